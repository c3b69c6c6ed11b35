namespace Nimbrel.Engine;

/// <summary>Static access to the current runtime's <see cref="ScreenState"/>.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.Screen.Width;

    public static int Height => EngineRuntime.Current.Screen.Height;

    public static Rect SafeArea => EngineRuntime.Current.Screen.SafeArea;
}
