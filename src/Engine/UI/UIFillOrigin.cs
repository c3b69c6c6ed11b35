namespace Nimbrel.Engine.UI;

/// <summary>
/// Where a fill starts: for horizontal fills <see cref="Left"/> or <see cref="Right"/>, for vertical ones
/// <see cref="Bottom"/> or <see cref="Top"/>, for radial fills the edge whose middle the sweep starts from.
/// An origin that does not fit the method falls back to left (horizontal) or bottom (vertical).
/// </summary>
public enum UIFillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
