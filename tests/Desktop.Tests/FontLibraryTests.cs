/*
 * Checks that FontLibrary.Load copes with damaged font files. Each test fills its own temporary
 * folder through Place, with real fonts or spoilt ones, then loads that folder and looks at
 * HasFonts and the lines logged. The constructor adds the log sink before any load so that no line
 * is missed, and Dispose removes the sink and the folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nimbrel.Engine;
using Nimbrel.Engine.MonoGame;
using Xunit;

namespace NimbrelGame.Desktop.Tests;

public sealed class FontLibraryTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests, and test runs side by side, out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nimbrel-fonts-" + Guid.NewGuid().ToString("N"));
    // Only the font lines, under a lock: audio tests before this one may leave a device thread that still logs.
    private readonly List<LogEntry> _lines = new();
    private readonly IDisposable _sink;

    public FontLibraryTests()
    {
        Directory.CreateDirectory(_folder);
        _sink = Log.AddSink(e =>
        {
            if (!e.Message.StartsWith("Font", StringComparison.Ordinal) && !e.Message.StartsWith("No fonts", StringComparison.Ordinal)) return;
            lock (_lines) _lines.Add(e);
        });
    }

    public void Dispose()
    {
        _sink.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("junk", "good")]
    [InlineData("good", "junk")]
    [InlineData("empty", "good")]
    [InlineData("truncated", "good")]
    public void A_damaged_font_is_skipped_with_one_line_and_the_other_carries_the_text(string first, string second)
    {
        // The number is a position in FontLibrary.FontFiles, so each kind of damage can be tried
        // in the first or the second place.
        Place(0, first);
        Place(1, second);

        using var fonts = FontLibrary.Load(_folder);

        Assert.True(fonts.HasFonts);
        var line = Assert.Single(_lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The warning must name the file that is not good: with "good" first that is index 1,
        // otherwise index 0.
        Assert.Contains(FontLibrary.FontFiles[first == "good" ? 1 : 0], line.Message);
        // A width above zero for mixed Chinese and Latin text shows that the remaining font really
        // measures glyphs.
        Assert.True(fonts.Get(24).MeasureString("斩杀线 Kill").X > 0f);
    }

    [Fact]
    public void With_no_usable_font_the_library_still_loads_and_says_so_once()
    {
        Place(0, "junk");
        Place(1, "empty");

        using var fonts = FontLibrary.Load(_folder);

        Assert.False(fonts.HasFonts);
        // One warning for each of the two bad files, then a single error for having no font at
        // all.
        Assert.Equal(2, _lines.FindAll(e => e.Level == LogLevel.Warning).Count);
        Assert.Single(_lines, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Reads the shipped font whatever the kind, so the default folder must hold it even for "junk"
    /// and "empty".
    /// </summary>
    private void Place(int index, string kind)
    {
        var name = FontLibrary.FontFiles[index];
        var target = Path.Combine(_folder, name);
        var real = File.ReadAllBytes(Path.Combine(FontLibrary.DefaultFolder, name));
        switch (kind)
        {
            case "good":
                File.WriteAllBytes(target, real);
                break;
            case "junk":
                File.WriteAllText(target, "this is not a font, it is a text file renamed .ttf");
                break;
            case "empty":
                File.WriteAllBytes(target, Array.Empty<byte>());
                break;
            // Handles "truncated", and any other word too: the first 64 bytes of the real font, so
            // the file starts correctly and then breaks off.
            default:
                File.WriteAllBytes(target, real.AsSpan(0, 64).ToArray());
                break;
        }
    }
}
