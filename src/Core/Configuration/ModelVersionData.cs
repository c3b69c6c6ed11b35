namespace NimbrelGame.Core.Configuration;

/// <summary>
/// Optional designer asset "ModelVersionData" that replaces the built-in model-version table as a whole.
/// Lookups clamp levels and stages into the table; absent arrays read as "Unknown", 0 or the empty string.
/// </summary>
public sealed class ModelVersionData
{
    public string[]? modelNames;
    public string[]? modelArchitectures;
    public VersionStat[]? upgradePath;
    public string[]? priceStages;

    /// <summary>Number of model versions: the length of <see cref="upgradePath"/>.</summary>
    public int VersionCount => upgradePath?.Length ?? 0;

    public int PriceStageCount => priceStages?.Length ?? 0;

    public string GetModelName(int level) => VersionLookup.Text(modelNames, level);

    public string GetArchitecture(int level) => VersionLookup.Text(modelArchitectures, level);

    public float GetPerformanceIndex(int level) => VersionLookup.Stat(upgradePath, level).performanceIndex;

    public float GetUsageCost(int level) => VersionLookup.Stat(upgradePath, level).usageCost;

    public string GetPriceStage(int stageIndex) => VersionLookup.PriceLabel(priceStages, stageIndex);

    public float GetPriceNumericValue(int stageIndex) => VersionLookup.PriceValue(priceStages, stageIndex);
}
