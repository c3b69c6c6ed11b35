namespace Nimbrel.Engine.UI;

/// <summary>How a filled <see cref="UIImage"/> reveals itself as its fill amount grows.</summary>
public enum UIFillMethod
{
    /// <summary>A bar growing from the left or right edge.</summary>
    Horizontal,

    /// <summary>A bar growing from the bottom or top edge.</summary>
    Vertical,

    /// <summary>A pie sweep around the centre starting at the origin edge.</summary>
    Radial360,
}
