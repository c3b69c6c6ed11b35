namespace Nimbrel.Engine.UI;

/// <summary>Where a layout group puts children across its axis when it does not stretch them.</summary>
public enum UILayoutAlignment
{
    /// <summary>Left in a vertical list, top in a horizontal row.</summary>
    Start,

    Center,

    /// <summary>Right in a vertical list, bottom in a horizontal row.</summary>
    End,
}
