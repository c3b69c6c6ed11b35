namespace Nimbrel.Engine.UI;

/// <summary>Inner margins of a layout group, in reference units.</summary>
public readonly record struct UIPadding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same margin on every side.</summary>
    public static UIPadding All(float units) => new(units, units, units, units);
}
