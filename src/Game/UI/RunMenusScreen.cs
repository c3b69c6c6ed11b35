using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

/// <summary>
/// The game scene's end-of-run and pause screens on one canvas above the arena and its HUD, built hidden; each
/// shows itself when the game state calls for it.
/// </summary>
public static class RunMenusScreen
{
    /// <summary>Above the HUD, below the scene transition's cover.</summary>
    public const int CanvasSortOrder = 500;

    public static (GameOverUI GameOver, PauseMenuUI Pause) Build()
    {
        var canvas = UIFactory.Canvas("RunMenusCanvas", CanvasSortOrder);
        // The end of the run comes while the player may still be dashing; the pause menu freezes the arena, so it
        // takes every key again.
        canvas.GameObject.AddComponent(UIKeyPolicy.OverLiveRun());
        var root = UIFactory.Fill(canvas.Transform, "RunMenus");
        var gameOver = GameOverUI.Build(root.Transform);
        var pause = PauseMenuUI.Build(root.Transform);
        pause.GameObject.AddComponent(UIKeyPolicy.AllKeys());
        return (gameOver, pause);
    }
}
