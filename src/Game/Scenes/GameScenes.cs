using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Scenes;
using NimbrelGame.Core;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Player;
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

    private static readonly Color PlayerFill = new(0f, 0.5f, 0.85f, 1f);
    private static readonly Color PlayerBorder = new(0f, 0.95f, 1f, 1f);

    /// <summary>Registers "MainMenu" and "GameScene".</summary>
    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(GameConfig.SceneMainMenu, BuildMainMenu);
        scenes.Register(GameConfig.SceneGameScene, BuildGameScene);
    }

    /// <summary>The main menu: its game manager waits in <see cref="GameState.MainMenu"/>.</summary>
    public static void BuildMainMenu(Scene scene) => MainMenuScene.Build(scene);

    /// <summary>The arena. The game manager comes first: it starts the run when its first frame begins, before
    /// the player reads the run's mode.</summary>
    public static void BuildGameScene(Scene scene)
    {
        _ = scene;
        var manager = new GameObject("GameManager");
        manager.AddComponent<GameManager>();
        BuildPlayer();
        RunMenusScreen.Build();
    }

    private static GameObject BuildPlayer()
    {
        var player = new GameObject("Player") { Tag = PlayerTag };
        player.AddComponent<PlayerStats>();
        // A stand-in look until the player's own visual exists: the logo, one world unit across, scaled up.
        var visual = new GameObject("PlayerVisual", player.Transform);
        visual.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        visual.AddComponent(new SpriteRenderer
        {
            Sprite = CircleLogoFactory.CreateCircleLogo("N-BREL", PlayerFill, PlayerBorder, isBoss: false),
            SortingLayerName = PlayerLayer,
            SortingOrder = 5,
            Material = MaterialFactory.SpriteUnlit,
        });
        return player;
    }
}
