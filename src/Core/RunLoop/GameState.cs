namespace NimbrelGame.Core.RunLoop;

/// <summary>Top-level state of the game; the numbers are fixed.</summary>
public enum GameState
{
    MainMenu = 0,
    Playing = 1,
    Paused = 2,
    Upgrading = 3,
    FeatureSelect = 4,
    Shopping = 5,
    GameOver = 6,
}
