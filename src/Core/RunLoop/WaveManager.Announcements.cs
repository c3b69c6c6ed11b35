using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.RunLoop;

// The wave manager's in-world announcements, at fixed world points.
public sealed partial class WaveManager
{
    private static readonly string[] StoryChapterTitles = { "便宜也能用", "性能追平", "MoE 觉醒", "预览版压力测试", "斩杀线降临" };

    private static readonly Vector3 ChapterPosition = new(0f, 3f, 0f);
    private static readonly Vector3 WavePosition = new(0f, 2f, 0f);
    private static readonly Vector3 BossPosition = new(0f, 2.5f, 0f);
    private static readonly Color ChapterColor = new(0f, 0.85f, 1f, 1f);
    private static readonly Color WaveColor = new(0.5f, 0.8f, 1f, 1f);
    private static readonly Color BossColor = new(1f, 0.25f, 0.2f, 1f);
    private static readonly Color IntermissionColor = new(0.2f, 0.9f, 1f, 1f);
    private static readonly Color FinaleColor = new(1f, 0.84f, 0.15f, 1f);
    private static readonly Color ModifierColor = new(1f, 0.55f, 0.15f, 1f);

    private void ShowChapterAnnouncement()
    {
        if (Mode != GameModeType.Story || CurrentChapter < 0 || CurrentChapter >= StoryChapterTitles.Length) return;
        Popup(string.Format(CultureInfo.InvariantCulture, "第 {0} 章 · {1}", CurrentChapter + 1, StoryChapterTitles[CurrentChapter]),
            ChapterPosition, ChapterColor, 28);
    }

    private void ShowWaveAnnouncement()
    {
        var wave = Mode == GameModeType.BossRush
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", CurrentWave + 1, BossRushLength)
            : (CurrentWave + 1).ToString(CultureInfo.InvariantCulture);
        Popup("波次 " + wave + " 开始", WavePosition, WaveColor, 22);
    }

    private void ShowBossAnnouncement(string bossId) => Popup("终端首领接入 · " + bossId, BossPosition, BossColor, 25);

    private void ShowIntermissionAnnouncement() =>
        Popup(string.Format(CultureInfo.InvariantCulture, "战间整备 · 10秒 · 下一战 {0}/{1}", CurrentWave + 1, BossRushLength),
            WavePosition, IntermissionColor, 22);

    private void ShowFinaleAnnouncement() => Popup("V4 Pro 解锁 · 真终局进入", ChapterPosition, FinaleColor, 28);

    private void ShowModifierAnnouncement()
    {
        var modifiers = Rules?.definition.modifiers;
        if (modifiers is null || modifiers.Length == 0) return;
        var text = "修饰符：" + modifiers[0].displayName;
        for (var i = 1; i < modifiers.Length; i++) text += " + " + modifiers[i].displayName;
        Popup(text, BossPosition, ModifierColor, 22);
    }

    private void Popup(string text, Vector3 position, Color color, int fontSize) =>
        OnShowPopup?.Invoke(text, position, color, fontSize);
}
