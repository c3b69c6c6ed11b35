using System;
using System.Globalization;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.RunLoop;

// What outlives a run: best scores, the daily best, the true-ending flag and the device's free revive.
public sealed partial class GameManager
{
    /// <summary>True while the device's one free revive is unused.</summary>
    public static bool FreeReviveAvailable => Prefs.GetInt(ReviveFreeUsedKey, 0) == 0;

    public static string BestScoreKey(GameModeType mode) =>
        string.Format(CultureInfo.InvariantCulture, "best_score_{0}", (int)mode);

    public static string DailyBestKey(int dailySeed) =>
        string.Format(CultureInfo.InvariantCulture, "daily_best_{0}", dailySeed);

    public static int GetBestScore(GameModeType mode) => Prefs.GetInt(BestScoreKey(mode), 0);

    /// <summary>Raises the stored bests to the result's final score and stores the story's true ending, then saves.
    /// Only a story result unlocks the other modes: a daily run whose seeded boss is the last one also ends
    /// "true", and the daily challenge is open from the start.</summary>
    public static void PersistRunResult(RunResult? result)
    {
        if (result is null) return;
        RaiseStored(BestScoreKey(result.mode), result.finalScore);
        if (result.mode == GameModeType.DailyChallenge) RaiseStored(DailyBestKey(result.seed), result.finalScore);
        if (result.trueEnding && result.mode == GameModeType.Story) Prefs.SetInt(GameConfig.StoryTrueEndingKey, 1);
        Prefs.Save();
    }

    /// <summary>Uses up the device's free revive.</summary>
    public static void ConsumeFreeRevive()
    {
        Prefs.SetInt(ReviveFreeUsedKey, 1);
        Prefs.Save();
    }

    private static void RaiseStored(string key, int score) =>
        Prefs.SetInt(key, Math.Max(Prefs.GetInt(key, 0), score));
}
