namespace Nimbrel.Engine.Rendering;

/// <summary>
/// How a renderer is shaded and blended. Materials are shared: <see cref="SpriteDefault"/>, <see cref="SpriteLit"/>
/// and <see cref="SpriteUnlit"/> cover the game; <see cref="UnlitAdditive"/> is the glow material.
/// </summary>
public sealed class Material
{
    /// <summary>Creates a material.</summary>
    public Material(string name, MaterialKind kind, BlendMode blend = BlendMode.Alpha)
    {
        Name = name;
        Kind = kind;
        Blend = blend;
    }

    /// <summary>Name for logs and debugging.</summary>
    public string Name { get; }

    /// <summary>Shading model.</summary>
    public MaterialKind Kind { get; }

    /// <summary>Blend mode.</summary>
    public BlendMode Blend { get; }

    /// <summary>The default sprite material (alpha blended).</summary>
    public static Material SpriteDefault { get; } = new("Sprite-Default", MaterialKind.Default);

    /// <summary>The lit sprite material (alpha blended, tinted by <see cref="Lighting.AmbientColor"/>).</summary>
    public static Material SpriteLit { get; } = new("Sprite-Lit", MaterialKind.Lit);

    /// <summary>The unlit sprite material (alpha blended, ignores lighting).</summary>
    public static Material SpriteUnlit { get; } = new("Sprite-Unlit", MaterialKind.Unlit);

    /// <summary>Unlit and additive: glows, sparks, rings.</summary>
    public static Material UnlitAdditive { get; } = new("Sprite-Unlit-Additive", MaterialKind.Unlit, BlendMode.Additive);

    /// <summary>The same shading with another blend mode (a new material).</summary>
    public Material WithBlend(BlendMode blend) => new(Name + "-" + blend, Kind, blend);

    /// <inheritdoc />
    public override string ToString() => Name;
}
