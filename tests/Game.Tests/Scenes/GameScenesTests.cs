/*
 * Drives the registered scenes through a round trip, from menu to game and back, and checks which
 * singletons exist at each stop. The run picks up its mode from the stored preferences, and the
 * player singleton lives just as long as the game scene.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.Scenes;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using Xunit;

namespace NimbrelGame.Tests.Scenes;

public sealed class GameScenesTests
{
    [Fact]
    public void The_menu_waits_and_loading_the_game_scene_starts_a_run_with_a_tagged_player()
    {
        using var host = TestHost.StartWith(GameScenes.Register, GameConfig.SceneMainMenu);
        host.Frames(2);
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
        Assert.Null(PlayerStats.Instance);

        // The mode has to be stored before the scene loads, because the new run's CurrentMode is
        // expected to match it two frames later.
        host.Preferences.SetInt(GameManager.SelectedModeKey, (int)GameModeType.Endless);
        SceneManager.LoadScene(GameConfig.SceneGameScene);
        host.Frames(2);

        var manager = GameManager.Instance!;
        Assert.Equal((GameState.Playing, GameModeType.Endless), (manager.State, manager.CurrentMode));
        Assert.Equal(WavePhase.Combat, manager.Waves!.Phase);
        Assert.True(manager.GameTimer > 0f);
        var player = GameObject.FindWithTag(GameScenes.PlayerTag);
        Assert.NotNull(player);
        Assert.Same(PlayerStats.Instance, player!.GetComponent<PlayerStats>());

        // Going back destroys the run's objects and their singletons with them.
        SceneManager.LoadScene(GameConfig.SceneMainMenu);
        host.Frames(1);
        Assert.Null(PlayerStats.Instance);
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
    }
}
