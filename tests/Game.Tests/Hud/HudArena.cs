/*
 * Starts the game scene for the HUD tests and gives them its HUD, manager, player stats and
 * spawner. The clock override and the EffectPool reset come before the host starts, and Dispose
 * undoes them after the host is gone. A test holds the arena in a using declaration, because this
 * state is static and would otherwise reach the next test.
 */
using System;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using NimbrelGame.UI.Hud;

namespace NimbrelGame.Tests.Hud;

/// <summary>
/// The real "GameScene" with its HUD, the spawner switched off so only the test changes what the readouts show.
/// </summary>
internal sealed class HudArena : IDisposable
{
    private readonly IDisposable _clock;

    private HudArena(int seed)
    {
        _clock = Clock.Override(null, () => seed);
        EffectPool.ResetStatics();
        Host = TestHost.StartWith(GameScenes.Register, GameConfig.SceneGameScene, seed);
        // Stored before the two frames below run.
        Host.Preferences.SetInt(GameManager.SelectedModeKey, (int)GameModeType.Story);
        Spawner.GameObject.SetActive(false);
        Host.Frames(2);
    }

    public TestHost Host { get; }

    public HUDController Hud => Host.Find<HUDController>() ?? throw new InvalidOperationException("no HUD");

    public GameManager Manager => GameManager.Instance!;

    public PlayerStats Stats => PlayerStats.Instance!;

    /// <summary>
    /// The constructor deactivates the spawner's object, so a search without inactive objects would
    /// find nothing and throw.
    /// </summary>
    public EnemySpawner Spawner => GameObject.FindFirst<EnemySpawner>(includeInactive: true) ?? throw new InvalidOperationException("no spawner");

    public static HudArena Start(int seed = 7) => new(seed);

    /// <summary>A kill the way an enemy reports it.</summary>
    public static void ReportKill(bool executed)
    {
        // A bare tagged object is enough for the notification, and it is destroyed at once so that
        // kills leave no enemies behind.
        var enemy = new GameObject("Enemy") { Tag = "Enemy" };
        GameManager.NotifyEnemyKilled(enemy, executed);
        GameObject.Destroy(enemy);
    }

    public void Dispose()
    {
        Host.Dispose();
        EffectPool.ResetStatics();
        _clock.Dispose();
    }
}
