/*
 * Builds the run's popup texts and sends them out through OnShowPopup. Reset calls
 * PrepareAnnouncements once Rules is set and before its first popup, which fills the static line
 * caches that later runs share. The Show methods then read the current mode, chapter and wave, so
 * callers must update those first. A line missing from its cache is formatted on demand.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.RunLoop;

// The wave manager's in-world announcements, at fixed world points.
public sealed partial class WaveManager
{
    private static readonly string[] StoryChapterTitles = { "便宜也能用", "性能追平", "MoE 觉醒", "预览版压力测试", "斩杀线降临" };

    /// <summary>
    /// Heights differ because Reset raises the chapter and wave popups back to back, at 3 and 2.
    /// </summary>
    private static readonly Vector3 ChapterPosition = new(0f, 3f, 0f);
    private static readonly Vector3 WavePosition = new(0f, 2f, 0f);
    private static readonly Vector3 BossPosition = new(0f, 2.5f, 0f);
    private static readonly Color ChapterColor = new(0f, 0.85f, 1f, 1f);
    private static readonly Color WaveColor = new(0.5f, 0.8f, 1f, 1f);
    private static readonly Color BossColor = new(1f, 0.25f, 0.2f, 1f);
    private static readonly Color IntermissionColor = new(0.2f, 0.9f, 1f, 1f);
    private static readonly Color FinaleColor = new(1f, 0.84f, 0.15f, 1f);
    private static readonly Color ModifierColor = new(1f, 0.55f, 0.15f, 1f);

    /// <summary>Waves whose announcement is made with the run; a later wave's is formatted when it comes.</summary>
    public const int PreparedWaveLines = 64;

    // PERF: the lines a run announces, made when it starts (and kept for the next), so a wave or a boss arriving
    // mid-fight formats no string.
    private static readonly string?[] WaveLines = new string?[PreparedWaveLines];
    private static readonly string?[] BossRushWaveLines = new string?[BossRushLength + 1];
    private static readonly string?[] IntermissionLines = new string?[BossRushLength + 1];
    private static readonly string?[] ChapterLines = new string?[StoryChapterTitles.Length];
    private static readonly Dictionary<string, string> BossLines = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list for PrepareAnnouncements, empty outside that call and reused between runs.
    /// </summary>
    private readonly List<string> _reachableBosses = new();

    private void PrepareAnnouncements()
    {
        for (var wave = 0; wave < PreparedWaveLines; wave++) WaveLines[wave] ??= FormatWaveLine(wave, bossRush: false);
        for (var wave = 0; wave < BossRushWaveLines.Length; wave++)
        {
            BossRushWaveLines[wave] ??= FormatWaveLine(wave, bossRush: true);
            IntermissionLines[wave] ??= FormatIntermissionLine(wave);
        }
        for (var chapter = 0; chapter < ChapterLines.Length; chapter++) ChapterLines[chapter] ??= FormatChapterLine(chapter);
        _reachableBosses.Clear();
        CollectReachableBosses(_reachableBosses);
        // Called only to fill the cache; the returned line is dropped.
        foreach (var id in _reachableBosses) BossLine(id);
        _reachableBosses.Clear();
    }

    /// <summary>
    /// Waves count from 0 but are shown from 1: wave 2 reads "3" in a normal run and "3/10" in a
    /// boss rush.
    /// </summary>
    private static string FormatWaveLine(int wave, bool bossRush)
    {
        var number = bossRush
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", wave + 1, BossRushLength)
            : (wave + 1).ToString(CultureInfo.InvariantCulture);
        return "波次 " + number + " 开始";
    }

    /// <summary>
    /// The caller has already advanced CurrentWave, so after the first boss wave is 1 and the text
    /// says 2/10. The 10 seconds are literal text: change them together with IntermissionSeconds.
    /// </summary>
    private static string FormatIntermissionLine(int wave) =>
        string.Format(CultureInfo.InvariantCulture, "战间整备 · 10秒 · 下一战 {0}/{1}", wave + 1, BossRushLength);

    private static string FormatChapterLine(int chapter) =>
        string.Format(CultureInfo.InvariantCulture, "第 {0} 章 · {1}", chapter + 1, StoryChapterTitles[chapter]);

    private static string BossLine(string bossId)
    {
        if (!BossLines.TryGetValue(bossId, out var line))
        {
            line = "终端首领接入 · " + bossId;
            BossLines[bossId] = line;
        }
        return line;
    }

    /// <summary>
    /// The uint casts turn -1 into 4294967295, so one comparison rejects both negative and too
    /// large indexes. An empty result tells the caller to format the line itself.
    /// </summary>
    private static string Prepared(string?[] lines, int index) =>
        (uint)index < (uint)lines.Length && lines[index] is { } line ? line : string.Empty;

    private void ShowChapterAnnouncement()
    {
        // Only the story has chapter titles; its last wave, 9, gives chapter 9 / 2 = 4, the last
        // title's index.
        if (Mode != GameModeType.Story || CurrentChapter < 0 || CurrentChapter >= StoryChapterTitles.Length) return;
        Popup(ChapterLines[CurrentChapter] ??= FormatChapterLine(CurrentChapter), ChapterPosition, ChapterColor, 28);
    }

    private void ShowWaveAnnouncement()
    {
        var bossRush = Mode == GameModeType.BossRush;
        var lines = bossRush ? BossRushWaveLines : WaveLines;
        var line = Prepared(lines, CurrentWave);
        // An endless run can pass the prepared lines: wave 64 is outside the array and is
        // formatted here as number 65.
        Popup(line.Length > 0 ? line : FormatWaveLine(CurrentWave, bossRush), WavePosition, WaveColor, 22);
    }

    private void ShowBossAnnouncement(string bossId) => Popup(BossLine(bossId), BossPosition, BossColor, 25);

    private void ShowIntermissionAnnouncement()
    {
        var line = Prepared(IntermissionLines, CurrentWave);
        Popup(line.Length > 0 ? line : FormatIntermissionLine(CurrentWave), WavePosition, IntermissionColor, 22);
    }

    private void ShowFinaleAnnouncement() => Popup("V4 Pro 解锁 · 真终局进入", ChapterPosition, FinaleColor, 28);

    /// <summary>
    /// Joins the names with " + ", so two modifiers A and B read "A + B". Reset calls this only
    /// when it requests no boss, which leaves BossPosition free for it.
    /// </summary>
    private void ShowModifierAnnouncement()
    {
        var modifiers = Rules?.definition.modifiers;
        if (modifiers is null || modifiers.Length == 0) return;
        var text = "修饰符：" + modifiers[0].displayName;
        for (var i = 1; i < modifiers.Length; i++) text += " + " + modifiers[i].displayName;
        Popup(text, BossPosition, ModifierColor, 22);
    }

    /// <summary>
    /// With no subscriber the popup is dropped, not queued; GameManager subscribes while it is
    /// enabled.
    /// </summary>
    private void Popup(string text, Vector3 position, Color color, int fontSize) =>
        OnShowPopup?.Invoke(text, position, color, fontSize);
}
