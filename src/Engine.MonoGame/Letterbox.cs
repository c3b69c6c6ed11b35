using System;
using System.Numerics;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Where the reference screen sits inside the window: the largest rectangle of the reference aspect ratio that fits,
/// centred, with bars on the other axis. Positions are window pixels, top-left origin.
/// </summary>
/// <param name="X">Left edge of the shown area in window pixels.</param>
/// <param name="Y">Top edge of the shown area in window pixels.</param>
/// <param name="Width">Width of the shown area in window pixels.</param>
/// <param name="Height">Height of the shown area in window pixels.</param>
/// <param name="Scale">Window pixels per reference pixel.</param>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    /// <summary>Width of the reference screen the game is laid out for.</summary>
    public const int ReferenceWidth = 1920;

    /// <summary>Height of the reference screen the game is laid out for.</summary>
    public const int ReferenceHeight = 1080;

    /// <summary>Fits the reference screen into a window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight, ReferenceWidth, ReferenceHeight);

    /// <summary>Fits a <paramref name="referenceWidth"/> × <paramref name="referenceHeight"/> screen into a window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int referenceWidth, int referenceHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = MathF.Min((float)windowWidth / referenceWidth, (float)windowHeight / referenceHeight);
        var width = Math.Clamp((int)MathF.Round(referenceWidth * scale), 1, windowWidth);
        var height = Math.Clamp((int)MathF.Round(referenceHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, scale);
    }

    /// <summary>A window pixel as a reference-screen pixel (may lie outside the screen, on a bar).</summary>
    public Vector2 WindowToReference(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    /// <summary>A reference-screen pixel as a window pixel.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) => new(X + reference.X * Scale, Y + reference.Y * Scale);
}
