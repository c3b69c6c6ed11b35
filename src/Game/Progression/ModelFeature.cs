using Nimbrel.Engine;

namespace NimbrelGame.Progression;

/// <summary>A level-up feature: one designer-editable record that adds to one of the player's multipliers.</summary>
public sealed class ModelFeature
{
    public string featureId = "FEAT_001";
    public string displayName = "特性名称";
    public string description = "效果描述";
    public string memeQuote = "梗台词";
    public FeatureCategory category = FeatureCategory.Universal;
    public FeatureEffect effectType = FeatureEffect.AddPerformance;
    public float effectValue = 0.2f;

    /// <summary>The lowest model level at which the feature can be offered.</summary>
    public int unlockLevel = 1;

    /// <summary>The tag colour of the feature's category.</summary>
    public Color categoryColor => category switch
    {
        FeatureCategory.Performance => new Color(1f, 0.3f, 0.3f, 1f),
        FeatureCategory.Cost => new Color(0.3f, 1f, 0.3f, 1f),
        _ => new Color(0.3f, 0.5f, 1f, 1f),
    };
}
