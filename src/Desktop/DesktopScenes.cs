using Nimbrel.Engine.Scenes;
using NimbrelGame.Core;
using NimbrelGame.Desktop.Demo;

namespace NimbrelGame.Desktop;

/// <summary>
/// Every scene the executable can load, registered in this one place. The game's scenes ("MainMenu",
/// "GameScene") are added here when their builders exist; until then the program opens the demo.
/// </summary>
internal static class DesktopScenes
{
    /// <summary>Registers the demo and the game's scenes with <paramref name="scenes"/>.</summary>
    public static void Register(SceneSystem scenes)
    {
        scenes.Register(DemoScene.Name, DemoScene.Build);
        // The game registers GameConfig.SceneMainMenu and GameConfig.SceneGameScene with their builders here.
    }

    /// <summary>The scene to open: the demo when asked for, otherwise the main menu if it is registered, else the demo.</summary>
    public static string FirstScene(SceneSystem scenes, bool demo) =>
        !demo && scenes.IsRegistered(GameConfig.SceneMainMenu) ? GameConfig.SceneMainMenu : DemoScene.Name;
}
