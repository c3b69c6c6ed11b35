using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using StbImageSharp;
using Xunit;

namespace NimbrelGame.Desktop.Tests;

/// <summary>
/// Opens the real window on the demo scene, lets it run, and reads back the screenshot it saved: the letterbox bars,
/// the scene's background, a spread of colours from the sprites and effects, and the title's text pixels.
/// </summary>
public sealed class DemoSmokeTests : IDisposable
{
    // A 1280 × 800 window shows the 16:9 reference screen as 1280 × 720 with 40-pixel bars above and below.
    private const int Width = 1280;
    private const int Height = 800;
    private const int Bar = 40;
    private const float Scale = 1280f / 1920f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nimbrel-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [DisplayFact]
    public void Demo_screenshot_shows_the_scene_letterboxed_with_its_text()
    {
        var shot = Path.Combine(_folder, "demo.png");
        var run = DesktopProcess.Run(
            new[] { "--demo", "--screenshot", shot, "--after", "3", "--window", $"{Width}x{Height}" },
            TimeSpan.FromSeconds(90));

        Assert.False(run.TimedOut, "The demo did not quit after its screenshot:\n" + run.Output);
        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}:\n{run.Output}");
        Assert.True(File.Exists(shot), "No screenshot was written:\n" + run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // Bars are black; the reference screen starts right below the top bar with the camera's background.
        Assert.Equal((0, 0, 0), Pixel(image, Width / 2, Bar / 2));
        Assert.Equal((0, 0, 0), Pixel(image, Width / 2, Height - Bar / 2));
        var background = Pixel(image, 4, Bar + 4);
        Assert.True(background.R + background.G + background.B is > 10 and < 120, $"Background {background} is not the scene's dark blue.");

        Assert.True(CountColours(image) >= 40, "The picture has too few colours to hold the demo's sprites, glows and text.");

        // The title: "Nimbrel V4 Pro 剧情模式 …" in white at (60, 40) reference pixels, 56 pixels tall.
        var (x0, y0) = ((int)(60 * Scale), Bar + (int)(40 * Scale));
        var (x1, y1) = ((int)(1000 * Scale), Bar + (int)(104 * Scale));
        int bright = 0, dark = 0, total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (r > 200 && g > 200 && b > 200) bright++;
                if (r + g + b < 120) dark++;
                total++;
            }
        }

        Assert.True(bright > total / 50, $"Only {bright} of {total} pixels in the title region are text-coloured.");
        Assert.True(dark > total / 3, $"The title region is not text on a background ({dark} of {total} dark).");
    }

    [DisplayFact]
    public void Without_an_audio_device_the_demo_runs_silently_with_one_warning()
    {
        var run = DesktopProcess.Run(
            new[] { "--demo", "--quit-after", "2" }, TimeSpan.FromSeconds(90),
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });

        Assert.False(run.TimedOut, "The demo did not quit:\n" + run.Output);
        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}:\n{run.Output}");
        var warnings = run.Output.Split('\n').Count(line => line.Contains("[Audio]", StringComparison.Ordinal));
        Assert.True(warnings == 1, $"Expected one sound warning, got {warnings}:\n{run.Output}");
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    // Colours counted at 5 bits per channel, so antialiasing noise does not inflate the count.
    private static int CountColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3)
            seen.Add((image.Data[i] >> 3) << 10 | (image.Data[i + 1] >> 3) << 5 | image.Data[i + 2] >> 3);
        return seen.Count;
    }
}
