using System;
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

    /// <summary>
    /// Builds ahead what a boss of <paramref name="data"/> needs in its fight: the logos of the minions its
    /// archetype summons (a guard's own summoner included), the node ring, and idle shots, lines and markers
    /// waiting in their pools, and the made sounds its fight plays. Costs nothing the second time.
    /// </summary>
    public static void Prepare(EnemyData data)
    {
        if (data is not { isBoss: true }) return;
        switch (ResolveArchetype(BossEncounterCatalog.Get(data.enemyId)))
        {
            case BossArchetype.Gpt55:
                BossMinionFactory.WarmLogo(Gpt55MiniLabel, Gpt55MiniColor);
                // The false safe zone's turn is heard; the sound is made on its first use.
                _ = AudioManager.RefillWarningClip;
                break;
            case BossArchetype.Gpt56Sol:
                BossMinionFactory.WarmLogo(TeamGuardLabel, TeamGuardColor);
                BossMinionFactory.WarmLogo(EliteSummoner.DefaultMinionLabel, EliteSummoner.DefaultMinionColor);
                break;
            case BossArchetype.Fable5:
                BossMinionFactory.WarmLogo(FableMiniLabel, FableMiniColor);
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
