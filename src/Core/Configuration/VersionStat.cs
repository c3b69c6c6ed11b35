namespace NimbrelGame.Core.Configuration;

/// <summary>One model version's base numbers in the <see cref="ModelVersionData"/> asset.</summary>
public struct VersionStat
{
    public float performanceIndex;
    public float usageCost;

    public VersionStat(float performanceIndex, float usageCost)
    {
        this.performanceIndex = performanceIndex;
        this.usageCost = usageCost;
    }
}
