namespace Nimbrel.Engine.MonoGame;

/// <summary>How the desktop host opens its window and what it does for scripted runs (tests, screenshots).</summary>
public sealed class HostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Nimbrel: 斩杀线";

    /// <summary>Initial client width in pixels.</summary>
    public int WindowWidth { get; set; } = 1280;

    /// <summary>Initial client height in pixels.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>Start in borderless fullscreen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Where the scripted screenshot goes; none takes no scripted screenshot.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Real seconds after start at which the scripted screenshot is taken (and, with
    /// <see cref="QuitAfterScreenshot"/>, the host exits).</summary>
    public float ScreenshotAfterSeconds { get; set; } = 3f;

    /// <summary>Exit right after the scripted screenshot.</summary>
    public bool QuitAfterScreenshot { get; set; } = true;

    /// <summary>Exit after this many seconds of real time; 0 runs until the window closes.</summary>
    public float QuitAfterSeconds { get; set; }

    /// <summary>Log the frame rate and memory every few seconds and the totals at exit.</summary>
    public bool ReportFrameRate { get; set; }

    /// <summary>Cap the frame rate at the quality settings' target (60 by default); off runs as fast as drawing allows,
    /// for measurements.</summary>
    public bool LimitFrameRate { get; set; } = true;

    /// <summary>Open the sound device; off gives the silent backend without a warning.</summary>
    public bool Sound { get; set; } = true;

    /// <summary>The window icon (engine pixels, row 0 at the bottom); none keeps the system's.</summary>
    public Rendering.Texture? Icon { get; set; }
}
