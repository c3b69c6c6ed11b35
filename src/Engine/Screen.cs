namespace Nimbrel.Engine;

/// <summary>Static access to the current runtime's <see cref="ScreenState"/>.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.Screen.Width;

    public static int Height => EngineRuntime.Current.Screen.Height;

    public static Rect SafeArea => EngineRuntime.Current.Screen.SafeArea;

    /// <summary>Whether the window is (to be) fullscreen; see <see cref="ScreenState.FullScreen"/>.</summary>
    public static bool FullScreen
    {
        get => EngineRuntime.Current.Screen.FullScreen;
        set => EngineRuntime.Current.Screen.FullScreen = value;
    }
}
