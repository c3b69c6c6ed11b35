using System.Collections.Generic;

namespace NimbrelGame.Core.Runs;

/// <summary>The six run modifiers, in the order whose indices the challenge menu stores.</summary>
public static class RunModifierCatalog
{
    private static readonly RunModifierDefinition[] _all =
    {
        new(RunModifierType.TokenInflation, "Token 通胀", "敌人更贵但接触伤害提高。", 1.15f),
        new(RunModifierType.CapabilityInflation, "能力膨胀", "敌人能力值与生命提高。", 1.18f),
        new(RunModifierType.ClosedSourceDoubleShield, "闭源双盾", "精英额外获得一层闭源护盾。", 1.22f),
        new(RunModifierType.ToolStorm, "工具风暴", "工具节点和远程攻击出现得更频繁。", 1.2f),
        new(RunModifierType.ShortContext, "短上下文", "连击与 Fable 输出窗口更苛刻。", 1.25f),
        new(RunModifierType.ZeroShotBuild, "零样本构筑", "升级选项由种子固定且不可刷新。", 1.12f),
    };

    public static IReadOnlyList<RunModifierDefinition> All => _all;

    public static int Count => _all.Length;

    /// <summary>The entry of <paramref name="type"/>; the first entry for a type not in the table.</summary>
    public static RunModifierDefinition Get(RunModifierType type)
    {
        foreach (var modifier in _all)
        {
            if (modifier.type == type) return modifier;
        }

        return _all[0];
    }

    /// <summary>The entry at catalogue index <paramref name="index"/>, clamped into the catalogue.</summary>
    public static RunModifierDefinition GetClamped(int index)
        => _all[index < 0 ? 0 : index >= _all.Length ? _all.Length - 1 : index];
}
