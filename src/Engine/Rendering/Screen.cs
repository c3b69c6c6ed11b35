namespace Nimbrel.Engine.Rendering;

/// <summary>
/// Size in pixels of the screen the game sees. The desktop host keeps this at the 1920 × 1080 reference screen and
/// letterboxes it into the window, so game code and UI never depend on the window size.
/// </summary>
public static class Screen
{
    /// <summary>The reference width in pixels.</summary>
    public const int ReferenceWidth = 1920;

    /// <summary>The reference height in pixels.</summary>
    public const int ReferenceHeight = 1080;

    /// <summary>Screen width in pixels; set by the host.</summary>
    public static int Width { get; private set; } = ReferenceWidth;

    /// <summary>Screen height in pixels; set by the host.</summary>
    public static int Height { get; private set; } = ReferenceHeight;

    /// <summary>Sets the screen size (values below 1 become 1). Hosts and tests call this.</summary>
    public static void SetSize(int width, int height)
    {
        Width = width < 1 ? 1 : width;
        Height = height < 1 ? 1 : height;
    }
}
