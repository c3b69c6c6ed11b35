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
        var root = UIFactory.Fill(canvas.Transform, "RunMenus");
        var gameOver = GameOverUI.Build(root.Transform);
        var pause = PauseMenuUI.Build(root.Transform);
        return (gameOver, pause);
    }
}
