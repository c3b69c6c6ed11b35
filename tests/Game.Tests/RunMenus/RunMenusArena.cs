using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using NimbrelGame.UI;

namespace NimbrelGame.Tests.RunMenus;

/// <summary>
/// The end-of-run and pause screens on the headless host: a small "GameScene" (the game manager, a player and a HUD
/// canvas beside the screens) or the real one, the real "MainMenu", and the verbs the tests script with.
/// </summary>
internal static class RunMenusArena
{
    public const float GuardSeconds = 0.35f;

    /// <summary>The small game scene: the run starts at once and nothing else acts in it.</summary>
    public static TestHost Start() => TestHost.StartWith(scenes =>
    {
        scenes.Register(GameConfig.SceneGameScene, BuildSmallGameScene);
        scenes.Register(GameConfig.SceneMainMenu, GameScenes.BuildMainMenu);
    }, GameConfig.SceneGameScene);

    /// <summary>The game's own scenes.</summary>
    public static TestHost StartReal() => TestHost.StartWith(GameScenes.Register, GameConfig.SceneGameScene);

    private static void BuildSmallGameScene(Scene scene)
    {
        _ = scene;
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("Player") { Tag = GameScenes.PlayerTag }.AddComponent<PlayerStats>();
        var hudCanvas = new GameObject("HudCanvas").AddComponent<Canvas>();
        var hud = new GameObject("HUD", hudCanvas.Transform);
        hud.AddComponent<RectTransform>().Stretch();
        RunMenusScreen.Build();
    }

    public static GameManager Manager => GameManager.Instance!;

    public static PlayerStats Stats => PlayerStats.Instance!;

    public static GameOverUI GameOver(this TestHost host) => host.Find<GameOverUI>()!;

    public static PauseMenuUI Pause(this TestHost host) => host.Find<PauseMenuUI>()!;

    public static void KillPlayer(this TestHost host)
    {
        Stats.TakeDamage(Stats.MaxHP * 10);
        host.Frames();
    }

    public static void ReportKills(int normal, int executed)
    {
        for (var i = 0; i < normal + executed; i++)
        {
            var enemy = new GameObject("Enemy") { Tag = "Enemy" };
            GameManager.NotifyEnemyKilled(enemy, i >= normal);
            GameObject.Destroy(enemy);
        }
    }

    /// <summary>Waits out the confirm guard of controls that just appeared.</summary>
    public static void WaitGuard(this TestHost host) => host.Seconds(GuardSeconds);

    /// <summary>Waits out the longer guard of the end-of-run panel.</summary>
    public static void WaitGameOverGuard(this TestHost host) => host.Seconds(GameOverUI.AppearGuardSeconds + 0.05f);

    /// <summary>Presses a gamepad button for exactly one frame.</summary>
    public static void TapPad(this TestHost host, GamepadButton button)
    {
        host.Input.SetGamepadButton(button, true);
        host.Frames();
        host.Input.SetGamepadButton(button, false);
        host.Frames();
    }

    /// <summary>Taps a key and runs the frame after it.</summary>
    public static void Press1(this TestHost host, Key key)
    {
        host.Tap(key);
        host.Frames(2);
    }

    /// <summary>Runs until a scene transition has loaded a scene and uncovered it again.</summary>
    public static bool FinishTransition(this TestHost host) =>
        host.Until(() => !SceneTransition.Instance.IsTransitioning, 5f);

    public static UISelectable? Focused => UIEventSystem.Focused;

    /// <summary>The screen centre of a control, for pointer clicks.</summary>
    public static Vector2 CentreOf(UISelectable control) => control.RectTransform.ScreenRect.Center;
}
