using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Desktop.Demo;
using NimbrelGame.Scenes;

namespace NimbrelGame.Desktop;

/// <summary>
/// Every scene the executable can load and the game's start-up hooks, registered in this one place: the game's
/// "MainMenu" and "GameScene" (shared with the simulator through <see cref="GameScenes"/>) and the demo.
/// </summary>
internal static class DesktopScenes
{
    /// <summary>Registers the scenes and start-up hooks with <paramref name="runtime"/> before it starts.</summary>
    public static void Register(EngineRuntime runtime)
    {
        PresentationHooks.Register(runtime.Hooks);
        runtime.Hooks.Add(RuntimeHookStage.AfterFirstSceneLoad, DamagePopup.InitStateListener);
        OptionsHooks.Register(runtime.Hooks);
        GameScenes.Register(runtime.Scenes);
        runtime.Scenes.Register(DemoScene.Name, DemoScene.Build);
        runtime.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
    }

    /// <summary>Puts the first scene's player (if it has one) at model version <paramref name="level"/>, capped at the top.</summary>
    public static void StartFirstRunAt(EngineRuntime runtime, int level) =>
        runtime.Hooks.Add(RuntimeHookStage.AfterFirstSceneLoad, () =>
        {
            if (NimbrelGame.Player.PlayerStats.Instance is { } stats)
                stats.InitializeModelLevelSilently(System.Math.Min(level, GameConfig.ModelVersionCount));
        });

    /// <summary>
    /// The scene to open: the showcase or the demo when asked for, otherwise the main menu if it is registered,
    /// else the demo.
    /// </summary>
    public static string FirstScene(Nimbrel.Engine.Scenes.SceneSystem scenes, bool demo, bool showcase = false) =>
        showcase ? ShowcaseScene.Name
        : !demo && scenes.IsRegistered(GameConfig.SceneMainMenu) ? GameConfig.SceneMainMenu
        : DemoScene.Name;
}
