namespace Nimbrel.Engine;

/// <summary>The output surface as the game sees it: size in pixels and the safe area (origin top-left).</summary>
public sealed class ScreenState
{
    private Rect? _safeArea;

    public int Width { get; private set; } = 1920;

    public int Height { get; private set; } = 1080;

    /// <summary>The part of the screen not covered by notches or rounded corners; the whole screen by default.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Set by the host when the drawable area changes. Non-positive sizes are ignored.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }
}
