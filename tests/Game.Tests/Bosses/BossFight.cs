using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Tests.Support;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Bosses;

/// <summary>
/// A boss in the real arena with the real player (weapon off, no other rivals), and a record of what the boss
/// did to the player. <see cref="Start"/> parks the boss far away, holds it still and stops its attack clock, so a
/// test makes the attacks it wants itself.
/// </summary>
internal sealed class BossFight : IDisposable
{
    public static readonly Vector3 PlayerSpot = new(-30f, -30f, 0f);
    public static readonly Vector3 FarSpot = new(35f, 35f, 0f);

    private readonly QuietArena _arena;
    private readonly Action<string, Vector3, Color, int> _onPopup;
    private readonly Action<BossEncounterController, string, bool> _onStrike;
    private readonly Action<BossEncounterController, int> _onStruck;

    private BossFight(QuietArena arena)
    {
        _arena = arena;
        _onPopup = (text, _, _, _) => Popups.Add(text);
        _onStrike = (_, label, inside) => Strikes.Add((label, inside));
        _onStruck = (_, damage) => Struck.Add(damage);
        GameManager.OnShowPopup += _onPopup;
        BossEncounterController.OnAreaStrike += _onStrike;
        BossEncounterController.OnPlayerStruck += _onStruck;
    }

    public TestHost Host => _arena.Host;
    public BossController Boss { get; private set; } = null!;
    public EnemyUnit Enemy => Boss.Enemy!;
    public PlayerStats Player => PlayerStats.Instance!;
    public PlayerController Controller => Player.GetComponent<PlayerController>()!;
    public GameManager Manager => GameManager.Instance!;
    public List<string> Popups { get; } = new();
    public List<(string Label, bool Inside)> Strikes { get; } = new();
    public List<int> Struck { get; } = new();

    /// <summary>Boss <paramref name="bossId"/> parked far from the player and held still.</summary>
    public static BossFight Start(string bossId, int seed = 7)
    {
        var fight = new BossFight(QuietArena.Open(seed, _ => { }));
        fight.Player.Transform.Position = PlayerSpot;
        fight._arena.Spawner.SpawnBoss(bossId);
        fight.Boss = fight.Host.Find<BossController>() ?? throw new InvalidOperationException("no boss");
        fight.Enemy.Transform.Position = FarSpot;
        fight.Enemy.ApplySlow(0f, 1e6f);
        fight.Boss.DelayNextAttack(1e6f);
        fight.Popups.Clear();
        return fight;
    }

    public void Frames(int count = 1) => Host.Frames(count);

    public void Seconds(float seconds) => Host.Seconds(seconds);

    /// <summary>Moves the boss into <paramref name="phase"/> through its health thresholds.</summary>
    public void EnterPhase(int phase)
    {
        if (phase >= 1)
        {
            Enemy.currentHealth = (Boss.phase1HealthThreshold - 0.01f) * Enemy.RuntimeMaxHealth;
            Frames();
        }
        if (phase >= 2)
        {
            Enemy.currentHealth = (Boss.phase2HealthThreshold - 0.01f) * Enemy.RuntimeMaxHealth;
            Frames();
        }
    }

    public List<EnemyUnit> Spawned(string label)
    {
        var found = new List<EnemyUnit>();
        foreach (var obj in Boss.SpawnedObjects)
        {
            if (obj.IsDestroyed || obj.Name != label) continue;
            if (obj.GetComponent<EnemyUnit>() is { IsDead: false } e) found.Add(e);
        }
        return found;
    }

    /// <summary>The active pooled objects of <paramref name="poolKey"/> (shots, lines, markers).</summary>
    public List<GameObject> Active(string poolKey)
    {
        var all = new List<SpriteRenderer>();
        var found = new List<GameObject>();
        GameObject.FindAll(all);
        foreach (var sr in all)
        {
            if (sr.GameObject.Name == poolKey && sr.GameObject.ActiveInHierarchy) found.Add(sr.GameObject);
        }
        return found;
    }

    public int Count(string popup) => Popups.FindAll(p => p == popup).Count;

    public void Dispose()
    {
        GameManager.OnShowPopup -= _onPopup;
        BossEncounterController.OnAreaStrike -= _onStrike;
        BossEncounterController.OnPlayerStruck -= _onStruck;
        _arena.Dispose();
    }
}
