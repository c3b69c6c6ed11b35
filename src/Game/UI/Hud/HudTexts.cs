using System;
using System.Collections.Generic;
using System.Globalization;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Enemy;

namespace NimbrelGame.UI.Hud;

/// <summary>The HUD's readouts as text, culture-invariant so every player sees the same digits. The readouts that
/// change during play are also written into the caller's buffer, number by number (see <see cref="ReadoutWriter"/>).</summary>
public static class HudTexts
{
    public const string EvolvedPrefix = "吞噬进化体 · ";
    public const string EvolvedPhase = "PHASE 1 · 能力暴涨";
    public const string EvolvedMechanic = "持续吞噬周围模型 · 击杀夺取全部资产";

    public const string BossFallbackName = "BOSS";
    public const string SolMechanic = "摧毁工具节点关闭攻击 · 注意指针点击预警";
    public const string FableRefillMechanic = "回填引导中 · F Token Bomb / 持续伤害打断";
    public const string ReasoningMechanic = "读取思维链路线 · 清除推理分支解除减伤";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private static readonly string?[] _fableChainLines = new string?[202];
    private static readonly Dictionary<(int Phase, string Name), string> _bossPhaseLines = new();
    private static readonly Dictionary<string, string> _priceLines = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Name, int Level), string> _modelLines = new();
    private static readonly BossArchetype[] Archetypes = Enum.GetValues<BossArchetype>();

    /// <summary>The model readout; a run shows each version once, so each line is made once.</summary>
    public static string Model(string name, int level)
    {
        if (!_modelLines.TryGetValue((name, level), out var line))
        {
            line = string.Create(Invariant, $"{name} Lv.{level}");
            _modelLines[(name, level)] = line;
        }
        return line;
    }

    public static string KillLine(float killLine) => string.Create(Invariant, $"斩杀线: {killLine:F2}");

    public static string Hp(int current, int max) => string.Create(Invariant, $"HP: {current}/{max}");

    /// <summary><see cref="Hp"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteHp(Span<char> destination, int current, int max) => WriteFraction(destination, "HP: ", current, max);

    /// <summary><see cref="KillLine"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteKillLine(Span<char> destination, float killLine)
    {
        var line = new ReadoutWriter(destination);
        line.Add("斩杀线: ");
        line.Add(killLine, "F2");
        return line.Written;
    }

    public static string Xp(int current, int required) => string.Create(Invariant, $"训练数据: {current}/{required}");

    /// <summary><see cref="Xp"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteXp(Span<char> destination, int current, int required) =>
        WriteFraction(destination, "训练数据: ", current, required);

    // "<label>current/whole", as the HP and training-data bars read.
    private static int WriteFraction(Span<char> destination, string label, int current, int whole)
    {
        var line = new ReadoutWriter(destination);
        line.Add(label);
        line.Add(current);
        line.Add("/");
        line.Add(whole);
        return line.Written;
    }

    public static string Gold(int gold) => string.Create(Invariant, $"金币: {gold}");

    /// <summary><see cref="Gold"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteGold(Span<char> destination, int gold)
    {
        var line = new ReadoutWriter(destination);
        line.Add("金币: ");
        line.Add(gold);
        return line.Written;
    }

    /// <summary>The price stage, never past the table's last stage.</summary>
    public static string Price(int stageIndex)
    {
        var last = GameConfig.PriceStageCount - 1;
        var index = stageIndex < 0 ? 0 : stageIndex > last ? last : stageIndex;
        var stage = GameConfig.GetPriceStage(index);
        // A run moves through a handful of stages; each line is made once.
        if (!_priceLines.TryGetValue(stage, out var line))
        {
            line = "行业均价: " + stage;
            _priceLines[stage] = line;
        }
        return line;
    }

    /// <summary>The chapter's name from the table, or its number when the table has no entry for it.</summary>
    public static string ChapterName(int chapter)
    {
        var names = GameConfig.ChapterNames;
        return chapter >= 0 && chapter < names.Count ? names[chapter] : string.Format(Invariant, "第{0}章", chapter + 1);
    }

    public static string Wave(int chapter, int wave) =>
        string.Format(Invariant, "{0}  ·  第 {1} 波", ChapterName(chapter), wave + 1);

    /// <summary><see cref="Wave"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteWave(Span<char> destination, int chapter, int wave)
    {
        var names = GameConfig.ChapterNames;
        var line = new ReadoutWriter(destination);
        if (chapter >= 0 && chapter < names.Count)
        {
            line.Add(names[chapter]);
        }
        else
        {
            line.Add("第");
            line.Add(chapter + 1);
            line.Add("章");
        }
        line.Add("  ·  第 ");
        line.Add(wave + 1);
        line.Add(" 波");
        return line.Written;
    }

    /// <param name="seconds">Whole seconds of run time; minutes are not capped at 59.</param>
    public static string Timer(int seconds, int kills, int executions) =>
        string.Create(Invariant, $"{seconds / 60}:{seconds % 60:00}  |  击杀 {kills}  ·  斩杀 {executions}");

    /// <summary><see cref="Timer"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteTimer(Span<char> destination, int seconds, int kills, int executions)
    {
        var line = new ReadoutWriter(destination);
        line.Add(seconds / 60);
        line.Add(":");
        line.Add(seconds % 60, "00");
        line.Add("  |  击杀 ");
        line.Add(kills);
        line.Add("  ·  斩杀 ");
        line.Add(executions);
        return line.Written;
    }

    public static string WeaponInfo(string weaponName, float dps) =>
        string.Create(Invariant, $"{weaponName}\n推理吞吐 DPS {dps:F0}");

    /// <summary><see cref="WeaponInfo"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteWeaponInfo(Span<char> destination, string weaponName, float dps)
    {
        var line = new ReadoutWriter(destination);
        line.Add(weaponName);
        line.Add("\n推理吞吐 DPS ");
        line.Add(dps, "F0");
        return line.Written;
    }

    public static string Combo(int combo) => string.Create(Invariant, $"推理连斩 × {combo}");

    /// <summary><see cref="Combo"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteCombo(Span<char> destination, int combo)
    {
        var line = new ReadoutWriter(destination);
        line.Add("推理连斩 × ");
        line.Add(combo);
        return line.Written;
    }

    /// <summary>The boss panel's name line for the devouring evolved rivals.</summary>
    public static string EvolvedName(string? displayName, int tracked)
    {
        var name = displayName ?? "?";
        return tracked >= 2 ? string.Format(Invariant, "吞噬进化体 · {0}（剩余 {1}）", name, tracked) : EvolvedPrefix + name;
    }

    /// <summary><see cref="EvolvedName"/> written into <paramref name="destination"/>; the number of characters, or -1 when it does not fit.</summary>
    public static int WriteEvolvedName(Span<char> destination, string? displayName, int tracked)
    {
        var line = new ReadoutWriter(destination);
        line.Add(EvolvedPrefix);
        line.Add(displayName ?? "?");
        if (tracked >= 2)
        {
            line.Add("（剩余 ");
            line.Add(tracked);
            line.Add("）");
        }
        return line.Written;
    }

    /// <summary>The boss panel's phase line, phases counted from 1; each line is made once.</summary>
    public static string BossPhase(int phase, string phaseName)
    {
        var key = (phase, phaseName);
        if (!_bossPhaseLines.TryGetValue(key, out var line))
        {
            line = string.Format(Invariant, "PHASE {0} · {1}", phase + 1, phaseName);
            _bossPhaseLines[key] = line;
        }
        return line;
    }

    /// <summary>
    /// PERF: makes the lines a run shows once each before it needs them (the price stages, the boss panel's phase
    /// lines of every archetype and the output chain's), so its frames only look them up.
    /// </summary>
    public static void PrepareLines()
    {
        for (var i = 0; i < GameConfig.PriceStageCount; i++) Price(i);
        for (var level = 1; level <= GameConfig.ModelVersionCount; level++) Model(GameConfig.GetModelName(level), level);
        foreach (var archetype in Archetypes)
        {
            for (var phase = 0; phase < 3; phase++) BossPhase(phase, BossEncounterController.PhaseNameOf(archetype, phase));
        }
        for (var points = 0; points <= 100; points++)
        {
            FableChainMechanic(points, false);
            FableChainMechanic(points, true);
        }
    }

    /// <summary>The long-narrative boss's output chain and whether its context shield holds.</summary>
    public static string FableChainMechanic(float chain, bool shieldUp)
    {
        // PERF: the chain moves every frame of a fight; its 101 × 2 lines are built once each.
        var points = float.IsNaN(chain) ? 0 : (int)MathF.Round(Math.Clamp(chain, 0f, 100f), MidpointRounding.AwayFromZero);
        var slot = points * 2 + (shieldUp ? 1 : 0);
        return _fableChainLines[slot] ??= string.Format(Invariant, "输出链 {0}/100 · 护盾{1}", points, shieldUp ? "在线" : "破裂");
    }
}
