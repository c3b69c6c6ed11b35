namespace Nimbrel.Engine.Rendering;

/// <summary>How a drawn colour combines with what is already on screen.</summary>
public enum BlendMode
{
    /// <summary>Ordinary transparency.</summary>
    Alpha,

    /// <summary>Adds light: glows, sparks and rings brighten what lies beneath.</summary>
    Additive,
}
