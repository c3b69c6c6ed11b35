namespace NimbrelGame.Progression;

/// <summary>Kind of a level-up feature; the numbers are fixed.</summary>
public enum FeatureCategory
{
    Performance = 0,
    Cost = 1,
    Universal = 2,
}
