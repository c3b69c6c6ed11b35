/*
 * Names the phases of each archetype and carries out the change from one to the next.
 * SwitchToPhase is the centre: it sets the phase state, announces it, tells listeners and then
 * starts the entry mechanics, in that order. PreparePhaseTexts joins the same texts beforehand, so
 * the two must be changed together.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

// Phase names, the phase change and the archetypes' last words.
public partial class BossEncounterController
{
    /// <summary>
    /// Each of these arrays needs three entries, since PhaseNameOf and PreparePhaseTexts index up
    /// to 2.
    /// </summary>
    private static readonly string[] LegacyPhaseNames = { "账单风暴", "高价防线", "定价崩塌" };
    private static readonly string[] Gpt55PhaseNames = { "思维链轨迹", "三路推理分支", "Thinking Budget" };
    private static readonly string[] SolPhaseNames = { "MCP 工具调用", "Computer Use", "百万上下文环" };
    private static readonly string[] FablePhaseNames = { "上下文护盾 I", "上下文护盾 II", "长程叙事体" };

    /// <summary>The name of <paramref name="phase"/> for this archetype; every phase past the second takes the last name.</summary>
    public string GetPhaseName(int phase) => PhaseNameOf(Archetype, phase);

    /// <summary>The name of <paramref name="phase"/> for <paramref name="archetype"/>; past the second, the last name.</summary>
    public static string PhaseNameOf(BossArchetype archetype, int phase)
        => PhaseNamesOf(archetype)[phase <= 0 ? 0 : phase == 1 ? 1 : 2];

    /// <summary>
    /// The seconds here are plain text and do not follow PhaseTwoInvulnerableSeconds, which sets
    /// the timer itself.
    /// </summary>
    private const string RebuildSuffix = " · 重构协议启动 · 10秒无敌";
    private const string QuoteSeparator = " · ";

    /// <summary>Joins ahead the announcements a boss of <paramref name="archetype"/> makes with these quotes.</summary>
    private static void PreparePhaseTexts(BossArchetype archetype, IReadOnlyList<string> quotes)
    {
        var names = PhaseNamesOf(archetype);
        BossPopupText.Join(names[2], RebuildSuffix);
        for (var phase = 1; phase <= 2; phase++)
        {
            // Phase 1 takes quotes[0] and phase 2 quotes[1]; with a single quote, phase 2 repeats
            // its own name, just as SwitchToPhase falls back.
            var quote = phase - 1 < quotes.Count ? quotes[phase - 1] : names[phase];
            BossPopupText.Join(names[phase], BossPopupText.Join(QuoteSeparator, quote));
        }
    }

    private static string[] PhaseNamesOf(BossArchetype archetype) => archetype switch
    {
        BossArchetype.Gpt55 => Gpt55PhaseNames,
        BossArchetype.Gpt56Sol => SolPhaseNames,
        BossArchetype.Fable5 => FablePhaseNames,
        _ => LegacyPhaseNames,
    };

    public static string DeathQuoteOf(BossArchetype archetype) => archetype switch
    {
        BossArchetype.Gpt55 => "深思不是停顿，开源也不是终点。",
        BossArchetype.Gpt56Sol => "工具仍在，新的调用者已经出现。",
        BossArchetype.Fable5 => "长程任务完成。下一轮继续。",
        _ => "这一轮，由开源拿下。",
    };

    /// <summary>
    /// Makes no comparison with the current phase, so each call repeats the popups, shakes and
    /// spawns.
    /// </summary>
    public void SwitchToPhase(int newPhase)
    {
        // State comes first: the popups below read PhaseName, and attack routines scale by
        // currentPhase whenever they step.
        currentPhase = newPhase;
        PhaseName = GetPhaseName(newPhase);

        if (newPhase == 2)
        {
            _phaseTwoInvulnTimer = PhaseTwoInvulnerableSeconds;
            Popup(BossPopupText.Join(PhaseName, RebuildSuffix), new Color(1f, 0.45f, 0.1f, 1f), 26);
            CameraShake.Shake(0.45f, 1f);
            SpawnPhaseTwoReinforcements();
        }

        if (Archetype == BossArchetype.Fable5) RaiseContextShieldForPhase(newPhase);

        // Phase 1 gives index 0; phase 0 gives -1 and falls back to the phase name.
        var quoteIndex = newPhase - 1;
        var quote = phaseQuotes is not null && quoteIndex >= 0 && quoteIndex < phaseQuotes.Count ? phaseQuotes[quoteIndex] : PhaseName;
        Popup(BossPopupText.Join(PhaseName, BossPopupText.Join(QuoteSeparator, quote)), new Color(1f, 0.55f, 0.1f, 1f), 22);
        CameraShake.Shake(0.3f, 0.8f);

        // Listeners are called after the phase-two reinforcements but before the entry mechanics,
        // so nodes spawned on entry are not there yet.
        OnPhaseChanged?.Invoke(this, currentPhase, PhaseName);
        RunPhaseEntryMechanics(newPhase);
    }
}
