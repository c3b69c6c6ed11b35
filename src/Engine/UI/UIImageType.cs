namespace Nimbrel.Engine.UI;

/// <summary>How a <see cref="UIImage"/> covers its rect.</summary>
public enum UIImageType
{
    /// <summary>The sprite (or colour) stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (see <see cref="UIImage.SliceBorder"/>).</summary>
    Sliced,

    /// <summary>Only the <see cref="UIImage.FillAmount"/> part is drawn, by <see cref="UIImage.FillMethod"/>.</summary>
    Filled,
}
