using System;
using System.Collections.Generic;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.RunLoop;

// Which boss comes when, and what each boss death means per mode.
public sealed partial class WaveManager
{
    public const string StoryHighestChapterKey = "story_highest_chapter";

    private const string StoryFinalePenultimateBoss = "CHR_BOSS_009";
    private const string StoryFinaleBoss = "CHR_BOSS_010";
    private const string StoryChapterFourBoss = "CHR_BOSS_008";
    private const int StoryFinaleChapter = 4;
    private const int StoryFinaleWave = 8;
    private const int TopModelLevel = 6;
    private const int BossRushBonusPerSecond = 20;

    private static readonly float[] BossRushTargetSeconds = { 25f, 30f, 40f, 45f, 45f, 50f, 50f, 65f, 80f, 105f };

    public static string GetStoryBossId(int chapter) =>
        RunRules.StoryBossSequence[Math.Clamp(chapter, 0, StoryFinaleChapter)];

    public static string GetEndlessBossId(int cycle) => RunRules.BossRushSequence[PositiveModulo(cycle, RunRules.BossRushSequence.Count)];

    public static float GetBossRushTargetSeconds(int index) =>
        BossRushTargetSeconds[Math.Clamp(index, 0, BossRushTargetSeconds.Length - 1)];

    public string GetBossRushId(int index)
    {
        var sequence = Rules?.definition.bossSequence;
        if (sequence is null || sequence.Length == 0) return string.Empty;
        return sequence[Math.Clamp(index, 0, sequence.Length - 1)];
    }

    public string GetSeededBossId() =>
        RunRules.BossRushSequence[PositiveModulo(Rules?.definition.seed ?? 0, RunRules.BossRushSequence.Count)];

    /// <summary>
    /// Adds to <paramref name="into"/> every boss this run's mode can bring, each once, in the order they can
    /// first come; nothing before the run has its rules.
    /// </summary>
    public void CollectReachableBosses(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (Rules is null) return;
        switch (Mode)
        {
            case GameModeType.Story:
                AddDistinct(into, RunRules.StoryBossSequence);
                AddDistinct(into, StoryFinalePenultimateBoss);
                AddDistinct(into, StoryFinaleBoss);
                break;
            case GameModeType.Endless:
                AddDistinct(into, RunRules.BossRushSequence);
                break;
            case GameModeType.BossRush:
                AddDistinct(into, Rules.definition.bossSequence);
                break;
            default:
                AddDistinct(into, GetSeededBossId());
                break;
        }
    }

    private static void AddDistinct(List<string> into, IReadOnlyList<string> ids)
    {
        for (var i = 0; i < ids.Count; i++) AddDistinct(into, ids[i]);
    }

    private static void AddDistinct(List<string> into, string id)
    {
        if (!string.IsNullOrEmpty(id) && !into.Contains(id)) into.Add(id);
    }

    /// <summary>A boss died without naming itself.</summary>
    public void NotifyBossDied() => NotifyBossDiedWithId(string.Empty);

    /// <summary>A boss died: next wave, model version, intermission, true ending or victory, by mode.</summary>
    public void NotifyBossDiedWithId(string bossId)
    {
        if (!_bossAlive && Phase != WavePhase.BossCombat) return;
        bossId ??= string.Empty;
        _bossAlive = false;
        OnBossDefeated?.Invoke(bossId);
        if (Rules is null) return;
        MoveOnAfterBoss(bossId, rewarded: true);
    }

    // Next wave, model version, intermission or the run's end, by mode; an unrewarded fight (a boss that never
    // came) pays no rush bonus and never reaches the true ending.
    private void MoveOnAfterBoss(string bossId, bool rewarded)
    {
        switch (Mode)
        {
            case GameModeType.Story when !rewarded && bossId == StoryFinaleBoss:
                CompleteRun(true, false);
                break;
            case GameModeType.Story:
                HandleStoryBossDeath(bossId);
                break;
            case GameModeType.Endless:
                Phase = WavePhase.Combat;
                WaveTimer = 0f;
                break;
            case GameModeType.BossRush:
                HandleBossRushBossDeath(rewarded);
                break;
            default:
                // Only the story's finale is the true ending; a daily or challenge run that happens to draw its
                // boss last is an ordinary victory.
                CompleteRun(true, false);
                break;
        }
    }

    private void HandleBossRushBossDeath(bool rewarded)
    {
        var elapsed = Math.Max(_runSeconds - _bossStartTime, 0.0);
        var bonus = GameMath.RoundToInt(Math.Max(GetBossRushTargetSeconds(CurrentWave) - elapsed, 0.0) * BossRushBonusPerSecond);
        if (rewarded) GameManager.NotifyScoreBonus(bonus);
        CurrentWave++;
        if (CurrentWave >= BossRushLength)
        {
            CompleteRun(true, false);
            return;
        }
        Phase = WavePhase.Intermission;
        WaveTimer = 0f;
        _intermissionTimer = IntermissionSeconds;
        GameManager.NotifyRunIntermission(IntermissionHeal);
        OnWaveChanged?.Invoke(CurrentWave);
        ShowIntermissionAnnouncement();
    }

    private void HandleStoryBossDeath(string bossId)
    {
        Prefs.SetInt(StoryHighestChapterKey, Math.Max(Prefs.GetInt(StoryHighestChapterKey, 0), CurrentChapter + 1));
        // Saved at once: a player who quits after a chapter boss keeps the chapter.
        Prefs.Save();

        switch (bossId)
        {
            case StoryFinalePenultimateBoss:
                GameManager.NotifyStoryVersionRequested(TopModelLevel);
                ShowFinaleAnnouncement();
                RequestBoss(StoryFinaleBoss);
                break;
            case StoryChapterFourBoss:
                GameManager.NotifyStoryVersionRequested(RunRules.StoryVersionTargets[3]);
                CurrentChapter = StoryFinaleChapter;
                CurrentWave = StoryFinaleWave;
                OnChapterChanged?.Invoke(CurrentChapter);
                ShowChapterAnnouncement();
                OnWaveChanged?.Invoke(CurrentWave);
                RequestBoss(StoryFinalePenultimateBoss);
                break;
            case StoryFinaleBoss:
                Prefs.SetInt(GameConfig.StoryTrueEndingKey, 1);
                Prefs.Save();
                CompleteRun(true, true);
                break;
            default:
                if (CurrentChapter <= 2) GameManager.NotifyStoryVersionRequested(RunRules.StoryVersionTargets[CurrentChapter]);
                AdvanceWave();
                break;
        }
    }

    // |value| mod length without the overflow of Math.Abs(int.MinValue).
    private static int PositiveModulo(int value, int length) => (int)(Math.Abs((long)value) % length);
}
