using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Spawning;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Bosses;

/// <summary>
/// A started run with one boss spawned by the real spawner above the player, and a record of the boss
/// encounter's announcements and events.
/// </summary>
internal sealed class BossArena : IDisposable
{
    private readonly Action<string, Vector3, Color, int> _onPopup;
    private readonly Action<BossEncounterController> _onStarted;
    private readonly Action<BossEncounterController> _onEnded;
    private readonly Action<BossEncounterController, int, string> _onPhase;

    private BossArena(SpawnArena arena)
    {
        Arena = arena;
        _onPopup = (text, _, _, _) => Popups.Add(text);
        _onStarted = b => Events.Add("started " + b.BossId);
        _onEnded = b => Events.Add("ended " + b.BossId);
        _onPhase = (_, phase, name) => Events.Add("phase " + phase + " " + name);
        GameManager.OnShowPopup += _onPopup;
        BossEncounterController.OnEncounterStarted += _onStarted;
        BossEncounterController.OnEncounterEnded += _onEnded;
        BossEncounterController.OnPhaseChanged += _onPhase;
    }

    public SpawnArena Arena { get; }
    public BossController Boss { get; private set; } = null!;
    public EnemyUnit Enemy => Boss.Enemy!;
    public GameManager Manager => Arena.Manager;
    public WaveManager Waves => Arena.Waves;
    public List<string> Popups { get; } = new();
    public List<string> Events { get; } = new();

    public static BossArena Start(string bossId, GameModeType mode = GameModeType.Story, bool shortContext = false)
    {
        var arena = new BossArena(SpawnArena.Start(mode));
        if (shortContext)
        {
            // A challenge run with the short-context modifier: store the pick and start the run again.
            Prefs.SetInt(RunRules.ChallengeModifierAKey, (int)RunModifierType.ShortContext);
            arena.Manager.StartGame();
        }
        // The player stands far below, so the boss spends the test walking and never reaches it.
        arena.Arena.Player.Transform.Position = new Vector3(0f, -40f, 0f);
        arena.Arena.Spawner.SpawnBoss(bossId);
        var enemies = arena.Arena.Enemies();
        var boss = enemies.Find(e => e.IsBoss) ?? throw new InvalidOperationException("no boss spawned");
        arena.Boss = boss.GetComponent<BossController>() ?? throw new InvalidOperationException("no boss layer");
        return arena;
    }

    public void Frames(int count = 1) => Arena.Host.Frames(count);

    public void Seconds(float seconds) => Arena.Host.Seconds(seconds);

    /// <summary>Sets the boss's health to a fraction of the maximum the encounter started with.</summary>
    public void SetHealth(float fraction) => Enemy.currentHealth = fraction * Enemy.RuntimeMaxHealth;

    /// <summary>A weapon hit; returns the health it took.</summary>
    public float Hit(float damage)
    {
        var before = Enemy.currentHealth;
        Enemy.TakeDamage(damage, false);
        return before - Enemy.currentHealth;
    }

    /// <summary>Hits <paramref name="damage"/> every <paramref name="interval"/> seconds for <paramref name="seconds"/>.</summary>
    public void HitSteadily(float seconds, float interval = 0.5f, float damage = 1f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += interval)
        {
            Hit(damage);
            Seconds(interval);
        }
    }

    public int Count(string popup) => Popups.FindAll(p => p == popup).Count;

    public void Dispose()
    {
        GameManager.OnShowPopup -= _onPopup;
        BossEncounterController.OnEncounterStarted -= _onStarted;
        BossEncounterController.OnEncounterEnded -= _onEnded;
        BossEncounterController.OnPhaseChanged -= _onPhase;
        Arena.Dispose();
    }
}
