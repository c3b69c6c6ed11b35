using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// The real "GameScene", built by the game's own scene builder through the simulator's session, brought to a
/// crowded steady state: an endless run with the circling bot, an invulnerable player firing the fastest
/// multi-shot card so the projectile pool stays busy, and the arena filled to a given number of enemies, past
/// the spawner's cap if asked. The shots hit for a hundredth of their damage, so the crowd stays the size asked
/// for: every hit still lands, shows its number and checks the kill line, and executions still kill.
/// </summary>
internal sealed class GameArena : IDisposable
{
    // The top Ascend card: six shots per volley, more than two volleys a second.
    public const string BusyWeaponId = "GPU_ASCEND_920_001";

    // Long enough for every list and pool that grows with play (sound records, effect pools) to reach its size.
    private const int WarmUpFrames = 3600;

    private const float DamageScale = 0.01f;

    private readonly EnemySpawner _spawner;

    public GameArena(int enemies, int seed = 7)
    {
        Enemies = enemies;
        Session = new SimSession(
            new SimOptions
            {
                Mode = GameModeType.Endless, Seed = seed, Bot = SimBots.Circle, Invulnerable = true, Record = false,
            },
            PreferenceStore.InMemory());
        _spawner = GameObject.FindFirst<EnemySpawner>()
                   ?? throw new InvalidOperationException("the game scene has no enemy spawner");
        var weapons = GameObject.FindFirst<WeaponController>()
                      ?? throw new InvalidOperationException("the game scene has no weapon controller");
        var weapon = WeaponData.Load(BusyWeaponId)
                     ?? throw new InvalidOperationException($"no weapon '{BusyWeaponId}'");
        weapons.EquipWeapon(weapon);
        Session.Player!.DamageMultiplier *= DamageScale;

        // Let the spawner fill the arena the way it does in play, then crowd it past the cap if asked.
        Session.RunUntil(() => _spawner.GetActiveEnemyCount() >= Math.Min(enemies, GameConfig.MaxEnemies), 120);
        TopUp();
        // Pools, lists and caches grow to their working size here, not in the measured frames.
        Session.Step(WarmUpFrames);
        TopUp();
    }

    public SimSession Session { get; }

    public int Enemies { get; }

    public int ActiveEnemies => _spawner.GetActiveEnemyCount();

    /// <summary>Spawns regular enemies around the player until <see cref="Enemies"/> are in the arena. Past the
    /// cap the spawn ring widens with the count, so a bigger crowd is as dense as the capped one and the figures
    /// compare cost per enemy, not a tighter pile-up.</summary>
    public void TopUp()
    {
        var (near, far) = (_spawner.minSpawnDistance, _spawner.maxSpawnDistance);
        var scale = Math.Max(Enemies / (float)GameConfig.MaxEnemies, 1f);
        _spawner.maxSpawnDistance = MathF.Sqrt(near * near + (far * far - near * near) * scale);
        for (var guard = 0; _spawner.GetActiveEnemyCount() < Enemies && guard < Enemies * 2; guard++)
        {
            _spawner.SpawnEnemy();
        }
        _spawner.maxSpawnDistance = far;
    }

    public void Dispose() => Session.Dispose();
}
