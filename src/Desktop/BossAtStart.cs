using Nimbrel.Engine;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;

namespace NimbrelGame.Desktop;

/// <summary>Brings one boss into the arena as soon as the run plays, for looking at a single fight
/// (<c>--boss</c>): the player takes no damage, so the whole fight can be watched. Gone once the boss is called.</summary>
internal sealed class BossAtStart : Component, IUpdatable
{
    private string _bossId = string.Empty;

    public static void Attach(string bossId)
    {
        var obj = new GameObject(nameof(BossAtStart));
        obj.AddComponent(new BossAtStart { _bossId = bossId });
    }

    public void Update()
    {
        if (GameManager.Instance is not { State: GameState.Playing }) return;
        if (GameObject.FindFirst<EnemySpawner>() is not { } spawner) return;
        spawner.SpawnBoss(_bossId);
        // Farther off than the spawner's six units, so the first attacks can be watched before the boss arrives.
        if (GameObject.FindFirst<BossEncounterController>() is { Enemy: { } boss } && GameObject.FindWithTag("Player") is { } player)
        {
            boss.Transform.Position = player.Transform.Position + new System.Numerics.Vector3(0f, 14f, 0f);
        }
        if (NimbrelGame.Player.PlayerStats.Instance is { } stats) stats.DamageReduction = 1f;
        GameObject.Destroy(GameObject);
    }
}
