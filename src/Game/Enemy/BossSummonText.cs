using System.Collections.Generic;

namespace NimbrelGame.Enemy;

/// <summary>
/// The "label ×count" popups of boss summons and nodes, formatted once per label, count and strength: a fight
/// shows the same few texts again and again, and its frames should not build a new string each time.
/// </summary>
public static class BossSummonText
{
    private static readonly Dictionary<(string Label, int Count, bool Strong), string> Texts = new();

    public static string Get(string label, int count, bool strong)
    {
        var key = (label, count, strong);
        if (!Texts.TryGetValue(key, out var text))
        {
            text = strong ? $"{label} ×{count} · 强化态" : $"{label} ×{count}";
            Texts[key] = text;
        }
        return text;
    }
}
