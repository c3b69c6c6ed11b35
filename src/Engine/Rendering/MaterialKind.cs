namespace Nimbrel.Engine.Rendering;

/// <summary>The three sprite materials the game knows.</summary>
public enum MaterialKind
{
    /// <summary>The engine's default sprite look: texture × tint, alpha blended.</summary>
    Default,

    /// <summary>Lit sprites: tinted additionally by the scene's ambient light colour.</summary>
    Lit,

    /// <summary>Unlit sprites: texture × tint, ignoring lighting; used by effects and glows.</summary>
    Unlit,
}
