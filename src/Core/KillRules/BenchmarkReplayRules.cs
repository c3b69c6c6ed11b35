namespace NimbrelGame.Core.KillRules;

/// <summary>The benchmark replay between the V4 Flash preview and its release (performance 85/11 → 130/8).</summary>
public static class BenchmarkReplayRules
{
    public const int ProjectionCount = 18;
    public const int GuaranteedExecutions = 16;

    /// <summary>
    /// True when the enemy is executable against the release model (price &gt; 12, capability &lt; 104) but was
    /// not against the preview (capability &lt; 68 and price &gt; 16.5).
    /// </summary>
    public static bool IsPreviewToReleaseCrossing(float capability, float price)
        => price > 12f && capability < 104f && !(capability < 68f && price > 16.5f);
}
