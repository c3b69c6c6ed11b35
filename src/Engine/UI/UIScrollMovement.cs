namespace Nimbrel.Engine.UI;

/// <summary>What a <see cref="UIScrollView"/> does at the ends of its content.</summary>
public enum UIScrollMovement
{
    /// <summary>The content never leaves the viewport's edges; shorter content sits at the top (or left).</summary>
    Clamped,

    /// <summary>The content moves freely.</summary>
    Unrestricted,
}
