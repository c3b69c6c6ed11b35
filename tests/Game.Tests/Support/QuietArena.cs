using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Support;

/// <summary>
/// The real "GameScene" with its spawner and the player's weapon switched off and the rivals of the first frames
/// gone, so a test places, hurts and kills rivals itself. The clock reads the seed, so daily runs replay.
/// </summary>
internal sealed class QuietArena : IDisposable
{
    private readonly IDisposable _clock;

    private QuietArena(int seed, Action<PreferenceStore> choose, DateTime? utcNow = null)
    {
        _clock = utcNow is { } now ? Clock.Override(() => now, () => seed) : Clock.Override(null, () => seed);
        EffectPool.ResetStatics();
        Host = TestHost.StartWith(GameScenes.Register, GameConfig.SceneGameScene, seed);
        // The run reads the stored choice when the game manager's first frame begins.
        choose(Host.Preferences);
        Host.Frames(2);
        Spawner = Host.Find<EnemySpawner>()!;
        Spawner.GameObject.SetActive(false);
        // Rivals the spawner placed in the first frames would stand in the way of the test's own.
        var early = new List<EnemyUnit>();
        GameObject.FindAll(early);
        foreach (var enemy in early) GameObject.Destroy(enemy.GameObject);
        Host.Frames();
        PlayerStats.Instance!.GetComponent<WeaponController>()!.Enabled = false;
    }

    public TestHost Host { get; }

    public EnemySpawner Spawner { get; }

    /// <summary>Opens the arena once <paramref name="choose"/> has stored the run's choices.</summary>
    public static QuietArena Open(int seed, Action<PreferenceStore> choose) => new(seed, choose);

    /// <summary>As <see cref="Open(int, Action{PreferenceStore})"/>, with the device clock pinned to
    /// <paramref name="utcNow"/> (the daily challenge's date).</summary>
    public static QuietArena Open(int seed, Action<PreferenceStore> choose, DateTime utcNow) => new(seed, choose, utcNow);

    public void Dispose()
    {
        Host.Dispose();
        EffectPool.ResetStatics();
        _clock.Dispose();
    }
}
