using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

/// <summary>
/// The main menu's line about the stored progress: shown only when loading found something wrong with it, so the
/// player learns that progress is not being saved (or that part of it was damaged) before playing a run.
/// </summary>
public static class SaveNotice
{
    public const string UnreadableText = "存档文件无法读取：本次使用默认设置，进度不会保存";
    public const string InUseText = "另一个游戏窗口正在运行：本窗口的进度不会保存";
    public const string RepairedText = "存档中有部分数据已损坏并被跳过，其余进度已保留";
    public const string RepairedNotSavingText = "存档中有部分数据已损坏：本次进度不会保存";

    /// <summary>The notice for <paramref name="store"/>, or null when its progress loaded and saves normally.</summary>
    public static string? For(PreferenceStore store) => store.Status switch
    {
        PreferenceStatus.Unreadable => UnreadableText,
        PreferenceStatus.InUse => InUseText,
        PreferenceStatus.Repaired => store.SavingEnabled ? RepairedText : RepairedNotSavingText,
        _ => store.SavingEnabled ? null : UnreadableText,
    };

    /// <summary>Adds the notice along the top of <paramref name="parent"/> when there is one; null otherwise.</summary>
    public static UIText? Build(Transform parent)
    {
        var text = For(Prefs.Current);
        if (text is null) return null;
        return UIFactory.Text(parent, "SaveNotice", text, UIAnchor.Top, new Vector2(0f, -18f), new Vector2(1400f, 34f), 22f, MenuStyle.Hint);
    }
}
