using System;
using Nimbrel.Engine;

namespace NimbrelGame.Core.Presentation;

/// <summary>The rewarded-advertisement hook. No provider is built in: the reward is granted at once.</summary>
public static class AdService
{
    /// <summary>
    /// Logs the placement and calls <paramref name="onRewarded"/> at once. <paramref name="onFailed"/> is never
    /// called; it is kept for a real provider with the same callbacks.
    /// </summary>
    public static void ShowRewardedAd(string placement, Action? onRewarded, Action? onFailed)
    {
        Log.Info("[AdService] 激励广告占位：直接发放奖励（placement=" + placement + "）");
        onRewarded?.Invoke();
    }
}
