using System;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Progression;
using NimbrelGame.UI;

namespace NimbrelGame.Desktop;

/// <summary>The screens <c>--open</c> can bring up at once, for looking at or timing one screen alone.</summary>
internal enum StartScreen
{
    GameOver,
    Features,
    Crowd,
    Pause,
    Shop,
    Settings,
}

/// <summary>Opens one screen as soon as the scene allows it (<c>--open</c>) through the same calls the game makes
/// itself. The crowd keeps the arena filled near the rival cap with the player unhurt, so it stays on for good.</summary>
internal sealed class ScreenAtStart : Component, IUpdatable
{
    // Short of the cap, so the spawner's own waves still find room and the crowd looks like a real one.
    private const int CrowdSize = GameConfig.MaxEnemies - 10;

    // Fixed, so the crowd is the same one on every run that is timed.
    private readonly RandomGenerator _random = new(1);
    private StartScreen _screen;
    private int _framesWaited;

    public static void Attach(StartScreen screen)
    {
        var obj = new GameObject(nameof(ScreenAtStart));
        obj.AddComponent(new ScreenAtStart { _screen = screen });
    }

    /// <summary>The scene a screen lives in: the settings are opened from the main menu, the rest in the arena.</summary>
    public static string SceneOf(StartScreen screen) =>
        screen == StartScreen.Settings ? GameConfig.SceneMainMenu : GameConfig.SceneGameScene;

    public void Update()
    {
        // A few frames first, so every panel has run its start-up and subscribed before the screen is asked for.
        if (++_framesWaited < 3) return;
        if (_screen == StartScreen.Settings)
        {
            // The menu may still be bringing its buttons in; the button is pressed until the panel shows.
            if (GameObject.FindFirst<MainMenuUI>() is not { settingsButton: { } settings, optionsPanel: { } options }) return;
            if (!options.IsOpen) settings.Click();
            else GameObject.Destroy(GameObject);
            return;
        }

        if (GameManager.Instance is not { } manager) return;
        switch (_screen)
        {
            case StartScreen.GameOver:
                if (manager.State != GameState.Playing) return;
                GameManager.NotifyPlayerDeath();
                break;
            case StartScreen.Features:
                if (manager.State != GameState.Playing || GameObject.FindFirst<FeatureSelectionUI>() is not { } choice) return;
                choice.ShowSelection();
                break;
            case StartScreen.Pause:
                if (manager.State != GameState.Playing) return;
                manager.SetState(GameState.Paused);
                break;
            case StartScreen.Shop:
                if (manager.State != GameState.Playing || GameObject.FindFirst<ShopSystem>() is not { } shop) return;
                shop.RequestOpenShop();
                break;
            case StartScreen.Crowd:
                FillCrowd(manager);
                return;
        }
        GameObject.Destroy(GameObject);
    }

    private void FillCrowd(GameManager manager)
    {
        if (!GameManager.IsLive(manager.State) || GameObject.FindFirst<EnemySpawner>() is not { } spawner) return;
        if (PlayerStats.Instance is { } stats) stats.DamageReduction = 1f;
        if (spawner.availableEnemies.Count == 0 || GameObject.FindWithTag("Player") is not { } player) return;
        var centre = player.Transform.Position;
        // A handful per frame: a full refill in one frame would be a stall of its own in the timings.
        for (var i = 0; i < 8 && spawner.GetActiveEnemyCount() < CrowdSize; i++)
        {
            var data = spawner.availableEnemies[_random.Range(0, spawner.availableEnemies.Count)];
            var angle = _random.Value * MathF.Tau;
            var distance = spawner.minSpawnDistance + _random.Value * (spawner.maxSpawnDistance - spawner.minSpawnDistance);
            spawner.SpawnAt(data, new Vector2(centre.X + MathF.Cos(angle) * distance, centre.Y + MathF.Sin(angle) * distance));
        }
    }
}
