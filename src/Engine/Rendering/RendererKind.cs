namespace Nimbrel.Engine.Rendering;

/// <summary>What a <see cref="Renderer"/> is, so the backend can dispatch without type tests.</summary>
public enum RendererKind
{
    /// <summary>A <see cref="SpriteRenderer"/>.</summary>
    Sprite,

    /// <summary>A <see cref="TrailRenderer"/>.</summary>
    Trail,

    /// <summary>A <see cref="ParticleBurst"/>.</summary>
    Particles,

    /// <summary>A <see cref="WorldText"/>.</summary>
    Text,
}
