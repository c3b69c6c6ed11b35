/*
 * Picks what a boss does on each attack and what it brings in when a phase begins.
 * RunAttackPattern hands over by Archetype to one Execute method, which reads currentPhase and the
 * attack number _attackPattern and chooses by remainder, so the order of attacks is fixed and
 * repeats. The attacks chosen either act at once or start a routine that plays out over later
 * frames. SwitchToPhase drives the other half: on phase 2 it calls SpawnPhaseTwoReinforcements,
 * and later, for phases 1 and 2, RunPhaseEntryMechanics does its work.
 */
using Nimbrel.Engine;

namespace NimbrelGame.Enemy;

// Which attack each archetype makes, by phase and by the attack's number, and what each phase brings in.
public partial class BossEncounterController
{
    /// <summary>
    /// Prepare warms captions and summon popups from these same constants, so a new label belongs
    /// in SummonedLabels and WarmSummonTexts too.
    /// </summary>
    public const string LegacyNodeLabel = "账单小怪";
    public const string FailedDeliveryNodeLabel = "任务交付失败兽";
    public const string ReasoningNodeLabel = "推理分支";

    private static readonly Color LegacyNodeColor = new(0.8f, 0.3f, 1f, 1f);
    private static readonly Color FailedDeliveryNodeColor = new(0.9f, 0.28f, 0.48f, 1f);
    private static readonly Color ReasoningNodeColor = new(0.65f, 0.35f, 1f, 1f);

    /// <summary>Sets the time to the next attack; tests and benchmarks hold the clock to time chosen attacks alone.</summary>
    internal void DelayNextAttack(float seconds) => _attackTimer = seconds;

    partial void RunAttackPattern()
    {
        switch (Archetype)
        {
            case BossArchetype.Gpt55:
                ExecuteGpt55Pattern();
                break;
            case BossArchetype.Gpt56Sol:
                ExecuteSolPattern();
                break;
            case BossArchetype.Fable5:
                ExecuteFablePattern();
                break;
            // Legacy lands here, as would an archetype without a case of its own.
            default:
                ExecuteLegacyPattern();
                break;
        }
    }

    private void ExecuteLegacyPattern()
    {
        var n = _attackPattern;
        if (currentPhase <= 0)
        {
            PerformBillStorm();
            return;
        }
        // Attacks 3, 6, 9 bring nodes, three in phase 1 and four in phase 2; the rest flash, then
        // fire 10 shots at speed 5 in phase 1 or 12 at speed 6 in phase 2.
        if (n % 3 == 0) SpawnMechanicNodes(currentPhase + 2, LegacyNodeLabel, LegacyNodeColor);
        else TelegraphThenFire(0.45f, TelegraphFollowUp.RadialVolley, 8 + 2 * currentPhase, 4f + currentPhase);
    }

    private void ExecuteGpt55Pattern()
    {
        var n = _attackPattern;
        // The summon comes on top of the phase's attack and does not replace it. In the last phase
        // a multiple of four is also even, so attack 4 brings minis, a volley and a false safe
        // zone together.
        if (n % 4 == 0) SummonGpt55Minis(2, PhaseSummonMult);
        switch (currentPhase)
        {
            case 0:
                FireThinkingTrajectory(3, 0.8f);
                break;
            case 1:
                TelegraphThenFire(0.65f, TelegraphFollowUp.RadialVolley, 10, 5f);
                break;
            default:
                if (n % 2 == 1)
                {
                    SpawnMechanicNodes(2, FailedDeliveryNodeLabel, FailedDeliveryNodeColor);
                    FireThinkingTrajectory(4, 0.55f);
                }
                else
                {
                    FireRadialProjectiles(12, 5.5f);
                    CreateFalseSafeZone();
                }
                break;
        }
    }

    // A switched-off tool skips its attack; the attack clock runs on as usual.
    private void ExecuteSolPattern()
    {
        var n = _attackPattern;
        // Guards are tried whether or not the tools are on, so attack 3 in phase 1 may bring
        // guards even when its click is skipped.
        if (currentPhase >= 1 && n % 3 == 0) TryResummonGuards();
        var shellOn = !(_solShellDisabledTimer > 0f);
        var computerOn = !(_solComputerDisabledTimer > 0f);
        switch (currentPhase)
        {
            case 0:
                if (shellOn) TelegraphThenFire(0.7f, TelegraphFollowUp.AimedShot, 1, 7f);
                break;
            case 1:
                if (computerOn) ComputerUseClick();
                break;
            default:
                // Even attacks need the shell and odd ones the computer, so one disabled tool
                // silences half of this phase's attacks and the other half goes on.
                if (n % 2 == 0)
                {
                    if (shellOn) FireContextRingWithGap(18, 3);
                }
                else if (computerOn)
                {
                    ComputerUseClick();
                }
                break;
        }
    }

    private void ExecuteFablePattern()
    {
        var n = _attackPattern;
        // Summons run on a cycle of four and attacks on a cycle of five, so the pairing shifts
        // each time: attack 4 summons beside the finale slot, attack 8 beside the spiral, and the
        // whole repeats after 20.
        if (n % 4 == 0) SummonFableMinis(currentPhase + 2, PhaseSummonMult);
        switch (n % 5)
        {
            case 0:
                FireContextRingWithGap(14 + 2 * currentPhase, 3);
                break;
            case 1:
                TelegraphThenFire(0.75f, TelegraphFollowUp.AimedShot, 1, 6f + currentPhase);
                break;
            case 2:
                CreateFalseSafeZone();
                break;
            case 3:
                CastNarrativeSpiral();
                break;
            default:
                // The finale waits for phase 1; before that this slot repeats the false safe zone,
                // which then makes up two attacks in five.
                if (currentPhase >= 1) CastChapterFinale();
                else CreateFalseSafeZone();
                break;
        }
    }

    partial void RunPhaseEntryMechanics(int phase)
    {
        // Past this check the phase is 1 or 2, which is why the Gpt56Sol case without a condition
        // below can only mean phase 2. A pair with no case, such as Legacy in either phase, brings
        // in nothing.
        if (phase != 1 && phase != 2) return;
        switch (Archetype)
        {
            case BossArchetype.Gpt55 when phase == 1:
                SpawnMechanicNodes(3, ReasoningNodeLabel, ReasoningNodeColor);
                break;
            case BossArchetype.Gpt56Sol when phase == 1:
                SpawnSolToolNodes(1);
                SpawnTeamGuards(2, 1f);
                break;
            case BossArchetype.Gpt56Sol:
                // The phase-2 guards came with the reinforcements; the computer nodes follow them.
                SpawnSolToolNodes(2);
                break;
            case BossArchetype.Fable5 when phase == 1:
                CastEchoRings();
                SummonMinions(FableMiniLabel, 2, 115f, 180f, 3.4f, FableMiniColor, EnemyBehaviorType.RangedAttack,
                    EnemySpecialSkill.ToolCall, 1f);
                break;
        }
    }

    /// <summary>
    /// Runs before the phase's announcement and its entry mechanics, so the guards are there before
    /// the computer nodes.
    /// </summary>
    partial void SpawnPhaseTwoReinforcements()
    {
        if (Archetype == BossArchetype.Gpt56Sol) SpawnTeamGuards(2, 2f);
        else SummonPhaseTwoEliteBurst();
    }
}
