/*
 * Starts the real game scene on a headless host for a chosen mode and seed, and counts what the
 * game manager's static events report while it plays. The constructor pins the clock's seed,
 * clears the static effect pools, subscribes the tallies and then starts the host; Dispose undoes
 * all of this. Tests create it through Start, step Host, and read the tallies and Manager.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Scenes;

namespace NimbrelGame.Tests.Scenes;

/// <summary>"GameScene" on the headless host with a pinned seed and a hub listener that tallies kills.</summary>
internal sealed class ArenaScene : IDisposable
{
    /// <summary>
    /// Disposed last, which ends the override of the clock's seed.
    /// </summary>
    private readonly IDisposable _clock;
    /// <summary>
    /// The handlers are kept in fields so that Dispose can remove the same delegates from the
    /// static events.
    /// </summary>
    private readonly Action<GameObject> _onKilled;
    private readonly Action<GameObject> _onExecuted;
    private readonly Action<EnemyDefeatedEvent> _onDetailed;
    private readonly Action<CombatDamageEvent> _onDamage;

    private ArenaScene(GameModeType mode, int seed)
    {
        _clock = Clock.Override(null, () => seed);
        // The pools are static and would otherwise carry effects over from an earlier scene into
        // this one.
        EffectPool.ResetStatics();
        // Keyed by the object's life: a pooled rival's object comes back for later rivals.
        _onKilled = e => Killed[(e, e.Life)] = Killed.GetValueOrDefault((e, e.Life)) + 1;
        _onExecuted = e => Executed[(e, e.Life)] = Executed.GetValueOrDefault((e, e.Life)) + 1;
        _onDetailed = e => Detailed[(e.Enemy, e.Enemy.Life)] = e;
        // Damage from other sources is ignored, so WeaponHits counts just the player's weapon.
        _onDamage = e => { if (e.Source == CombatDamageSource.PlayerWeapon) WeaponHits++; };
        // Subscribing before the host starts means that nothing reported from its first frame on
        // is missed.
        GameManager.OnEnemyKilled += _onKilled;
        GameManager.OnEnemyExecuted += _onExecuted;
        GameManager.OnEnemyDefeatedDetailed += _onDetailed;
        GameManager.OnCombatDamage += _onDamage;
        Host = TestHost.StartWith(GameScenes.Register, GameConfig.SceneGameScene, seed);
        // The run reads the stored choice when the game manager's first frame begins.
        Host.Preferences.SetInt(GameManager.SelectedModeKey, (int)mode);
    }

    public TestHost Host { get; }

    public GameManager Manager => GameManager.Instance!;

    /// <summary>
    /// Maps one life of an enemy object to the number of times its death was reported; 1 is the
    /// expected value.
    /// </summary>
    public Dictionary<(GameObject Obj, int Life), int> Killed { get; } = new();

    public Dictionary<(GameObject Obj, int Life), int> Executed { get; } = new();

    /// <summary>
    /// A repeated report for the same life overwrites the earlier event, so duplicates show up in
    /// Killed and not here.
    /// </summary>
    public Dictionary<(GameObject Obj, int Life), EnemyDefeatedEvent> Detailed { get; } = new();

    public int WeaponHits { get; private set; }

    public static ArenaScene Start(GameModeType mode, int seed = 2024) => new(mode, seed);

    /// <summary>
    /// The listeners go first, so nothing is tallied while the host shuts down. The pools are
    /// cleared after the scene that used them is gone.
    /// </summary>
    public void Dispose()
    {
        GameManager.OnEnemyKilled -= _onKilled;
        GameManager.OnEnemyExecuted -= _onExecuted;
        GameManager.OnEnemyDefeatedDetailed -= _onDetailed;
        GameManager.OnCombatDamage -= _onDamage;
        Host.Dispose();
        EffectPool.ResetStatics();
        _clock.Dispose();
    }
}
