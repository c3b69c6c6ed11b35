using Nimbrel.Engine;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Enemy;

// PERF: what a boss brings into its fight is built when the run learns which bosses it can bring, not on the frame
// the boss arrives or first calls for help.
public partial class BossEncounterController
{
    /// <summary>
    /// Builds ahead what a boss of <paramref name="data"/> needs in its fight: the logos of the minions its
    /// archetype summons (a guard's own summoner included) and the node ring. Costs nothing the second time.
    /// </summary>
    public static void Prepare(EnemyData data)
    {
        if (data is not { isBoss: true }) return;
        switch (ResolveArchetype(BossEncounterCatalog.Get(data.enemyId)))
        {
            case BossArchetype.Gpt55:
                BossMinionFactory.WarmLogo(Gpt55MiniLabel, Gpt55MiniColor);
                break;
            case BossArchetype.Gpt56Sol:
                BossMinionFactory.WarmLogo(TeamGuardLabel, TeamGuardColor);
                BossMinionFactory.WarmLogo(EliteSummoner.DefaultMinionLabel, EliteSummoner.DefaultMinionColor);
                break;
            case BossArchetype.Fable5:
                BossMinionFactory.WarmLogo(FableMiniLabel, FableMiniColor);
                break;
        }
        SpriteFactory.CreateRingSprite(128, 32f);
    }
}
