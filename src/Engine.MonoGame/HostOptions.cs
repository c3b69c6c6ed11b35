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

    /// <summary>Frame after which the scripted screenshot is taken (and, with <see cref="QuitAfterScreenshot"/>, the host exits).</summary>
    public int ScreenshotFrame { get; set; } = 120;

    /// <summary>Exit right after the scripted screenshot.</summary>
    public bool QuitAfterScreenshot { get; set; } = true;

    /// <summary>Exit after this many seconds of real time; 0 runs until the window closes.</summary>
    public float QuitAfterSeconds { get; set; }

    /// <summary>Log the frame rate every few seconds and the totals at exit.</summary>
    public bool ReportFrameRate { get; set; }
}
