using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Enemy;

// PERF: what a boss brings into its fight is built when the run learns which bosses it can bring, not on the frame
// the boss arrives or first calls for help.
public partial class BossEncounterController
{
    // A fight's peak of shots in flight (a last-phase spiral with the rings before it), and of lines and markers.
    public const int ShotPoolReserve = 192;
    public const int TelegraphPoolReserve = 8;

    // The names fights give their minions and mechanic nodes, which an execution's caption repeats.
    private static readonly string[] SummonedLabels =
    {
        Gpt55MiniLabel, FableMiniLabel, TeamGuardLabel, EliteSummoner.DefaultMinionLabel, ShellNodeLabel, ComputerNodeLabel,
        LegacyNodeLabel, FailedDeliveryNodeLabel, ReasoningNodeLabel,
    };

    /// <summary>
    /// Builds ahead what a boss of <paramref name="data"/> needs in its fight: the logos of the minions its
    /// archetype summons (a guard's own summoner included), the node ring, the popups of its summons, idle shots,
    /// lines and markers waiting in their pools, and the made sounds its fight plays. Costs nothing the second time.
    /// </summary>
    public static void Prepare(EnemyData data) => Prepare(data, null);

    /// <summary>
    /// As <see cref="Prepare(EnemyData)"/>, the minion logos begun into <paramref name="logoBuilds"/> for the caller
    /// to draw a slice at a time instead of drawn at once (each is a big texture and takes milliseconds).
    /// </summary>
    public static void Prepare(EnemyData data, Queue<CircleLogoBuild>? logoBuilds)
    {
        if (data is not { isBoss: true }) return;
        var archetype = ResolveArchetype(BossEncounterCatalog.Get(data.enemyId));
        BossPopupText.Join(ArrivalPrefix, data.displayName);
        PreparePhaseTexts(archetype, data.phaseQuotes is { Length: > 0 } quotes ? quotes : DefaultPhaseQuotes);
        EnemyEffects.WarmCaptions(SummonedLabels);
        var (nodes, minions) = ShellsFor(archetype);
        BossMinionShell.Reserve(node: true, nodes);
        BossMinionShell.Reserve(node: false, minions);
        WarmSummonTexts(archetype);
        switch (archetype)
        {
            case BossArchetype.Gpt55:
                WarmLogo(logoBuilds, Gpt55MiniLabel, Gpt55MiniColor);
                // The false safe zone's turn is heard; the sound is made on its first use.
                _ = AudioManager.RefillWarningClip;
                break;
            case BossArchetype.Gpt56Sol:
                WarmLogo(logoBuilds, TeamGuardLabel, TeamGuardColor);
                WarmLogo(logoBuilds, EliteSummoner.DefaultMinionLabel, EliteSummoner.DefaultMinionColor);
                BossPopupText.Join(EliteSummoner.DefaultMinionLabel, EliteSummoner.SummonSuffix);
                break;
            case BossArchetype.Fable5:
                WarmLogo(logoBuilds, FableMiniLabel, FableMiniColor);
                _ = AudioManager.RefillWarningClip;
                _ = AudioManager.ShieldBreakClip;
                break;
        }
        if (data.enemyId == TrueEndingBossId) _ = AudioManager.TrueEndingClip;
        SpriteFactory.CreateRingSprite(128, 32f);
        EffectPool.SetMaxIdle(ShotPoolKey, ShotPoolMaxIdle);
        Reserve(ShotPoolKey, CreateShotObject, ShotPoolReserve);
        Reserve(LineTelegraphPoolKey, CreateLineObject, TelegraphPoolReserve);
        Reserve(AreaMarkerPoolKey, CreateMarkerObject, TelegraphPoolReserve);
    }

    // The "label ×count" popups of every group the archetype brings in, at every size and strength.
    private static void WarmSummonTexts(BossArchetype archetype)
    {
        switch (archetype)
        {
            case BossArchetype.Gpt55:
                WarmSummonTexts(Gpt55MiniLabel);
                WarmSummonTexts(ReasoningNodeLabel);
                WarmSummonTexts(FailedDeliveryNodeLabel);
                break;
            case BossArchetype.Gpt56Sol:
                WarmSummonTexts(TeamGuardLabel);
                WarmSummonTexts(ShellNodeLabel);
                WarmSummonTexts(ComputerNodeLabel);
                break;
            case BossArchetype.Fable5:
                WarmSummonTexts(FableMiniLabel);
                break;
            default:
                WarmSummonTexts(LegacyNodeLabel);
                break;
        }
    }

    private static void WarmSummonTexts(string label)
    {
        for (var count = 1; count <= MaxMinionsPerType; count++)
        {
            BossSummonText.Get(label, count, false);
            BossSummonText.Get(label, count, true);
        }
    }

    // With a minion's logo come its announcements: a minion may feed and grow like any rival.
    private static void WarmLogo(Queue<CircleLogoBuild>? builds, string label, Color color)
    {
        EnemyData.WarmAnnouncements(label);
        if (builds is null) BossMinionFactory.WarmLogo(label, color);
        else if (BossMinionFactory.BeginLogo(label, color) is { } build) builds.Enqueue(build);
    }

    // Nodes and minions a fight keeps alive at once with a few resting between lives: six of a label at most, and
    // the tool boss's guards' own minions besides its guards.
    private static (int Nodes, int Minions) ShellsFor(BossArchetype archetype) => archetype switch
    {
        BossArchetype.Gpt55 => (12, 8),
        BossArchetype.Gpt56Sol => (6, 4 + EliteSummoner.GlobalLunaCap),
        BossArchetype.Fable5 => (0, 8),
        _ => (8, 0),
    };

    // Idle objects built as the pool's own factory would and left in the pool, as a returned one would be.
    private static void Reserve(string poolKey, Func<GameObject> create, int count)
    {
        for (var i = EffectPool.PooledCount(poolKey); i < count; i++)
        {
            var obj = create();
            obj.AddComponent<PooledEffect>().PoolKey = poolKey;
            EffectPool.Release(obj);
        }
    }
}
