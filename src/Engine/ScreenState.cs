using System;

namespace Nimbrel.Engine;

/// <summary>The output surface as the game sees it: size in pixels and the safe area (origin top-left).</summary>
public sealed class ScreenState
{
    private Rect? _safeArea;
    private bool _fullScreen;

    public int Width { get; private set; } = 1920;

    public int Height { get; private set; } = 1080;

    /// <summary>The part of the screen not covered by notches or rounded corners; the whole screen by default.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>
    /// Whether the game wants the window fullscreen. The game sets it (from its options) and the desktop host follows;
    /// the host sets it too when the player toggles fullscreen with its own keys. Headless it only records the wish.
    /// </summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            try { FullScreenChanged?.Invoke(value); }
            catch (Exception e) { Log.Error($"A fullscreen handler failed: {e}"); }
        }
    }

    /// <summary>Raised after <see cref="FullScreen"/> changed, with the new value.</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>Set by the host when the drawable area changes. Non-positive sizes are ignored.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }
}
