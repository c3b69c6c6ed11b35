using System;
using Nimbrel.Engine.Scenes;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.UI;

namespace NimbrelGame.Scenes;

/// <summary>
/// The game's scenes, built in code. The desktop executable and the simulator both register them here, so they
/// play the same scenes.
/// </summary>
public static class GameScenes
{
    public const string PlayerTag = "Player";
    public const string PlayerLayer = "Player";

    /// <summary>Registers "MainMenu" and "GameScene".</summary>
    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(GameConfig.SceneMainMenu, BuildMainMenu);
        scenes.Register(GameConfig.SceneGameScene, BuildGameScene);
    }

    /// <summary>The main menu: its game manager waits in <see cref="GameState.MainMenu"/>.</summary>
    public static void BuildMainMenu(Scene scene) => MainMenuScene.Build(scene);

    /// <summary>The arena: camera, background, the player with its weapon, the spawner and the run's services.</summary>
    public static void BuildGameScene(Scene scene)
    {
        _ = scene;
        GameSceneBuilder.Build();
        UI.Hud.HudBuilder.Build();
        FeatureSelectionUI.Build();
        RunMenusScreen.Build();
        UI.Shop.ShopUI.Build();
    }
}
