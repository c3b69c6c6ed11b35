namespace Nimbrel.Engine.Rendering;

/// <summary>Horizontal placement of text relative to its anchor point.</summary>
public enum TextAlignment
{
    /// <summary>The anchor is at the left end of each line.</summary>
    Left,

    /// <summary>The anchor is at the middle of each line.</summary>
    Center,

    /// <summary>The anchor is at the right end of each line.</summary>
    Right,
}
