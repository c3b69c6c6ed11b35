using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// The shared sprite materials. The engine always has its three sprite shadings, so none of these is ever
/// missing; each is looked up on first use and then shared.
/// </summary>
public static class MaterialFactory
{
    private static Material? _spriteDefault;
    private static Material? _spriteLit;
    private static Material? _spriteUnlit;

    /// <summary>The engine's default sprite material.</summary>
    public static Material SpriteDefault => _spriteDefault ??= Material.SpriteDefault;

    /// <summary>The lit sprite material (tinted by the scene's ambient light).</summary>
    public static Material SpriteLit => _spriteLit ??= Material.SpriteLit;

    /// <summary>The unlit, alpha-blended sprite material most effects use.</summary>
    public static Material SpriteUnlit => _spriteUnlit ??= Material.SpriteUnlit;
}
