using System;
using System.Collections.Generic;
using System.IO;
using FontStashSharp;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// The shipped fonts (assets/Fonts) combined into one FontStashSharp font system: DejaVu Sans first, so Latin
/// glyphs come from it, then Droid Sans Fallback for Chinese and anything DejaVu lacks.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The font files, in lookup order.</summary>
    public static readonly string[] FontFiles = { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" };

    private readonly FontSystem _system;
    private readonly Dictionary<int, SpriteFontBase> _bySize = new();

    private FontLibrary(FontSystem system) => _system = system;

    /// <summary>The folder holding the fonts next to the program (assets/Fonts).</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");

    /// <summary>
    /// Loads the fonts found in <paramref name="folder"/>; a file that is missing, unreadable or not a font is skipped
    /// with one line naming it, and the others carry the text.
    /// </summary>
    public static FontLibrary Load(string folder)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 1024,
            TextureHeight = 1024,
            PremultiplyAlpha = true,
        });
        var loaded = 0;
        foreach (var file in FontFiles)
        {
            var path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                Log.Warning($"Font missing: {path}");
                continue;
            }

            if (TryAdd(system, path)) loaded++;
        }

        if (loaded == 0) Log.Error("No fonts could be loaded; the game runs without text.");
        return new FontLibrary(system) { HasFonts = loaded > 0 };
    }

    private static bool TryAdd(FontSystem system, string path)
    {
        try
        {
            // A FIFO or device under a font's name would block the read for ever.
            if (Storage.FileKind.IsSpecial(path))
            {
                Log.Warning($"Font skipped, not a regular file: {path}");
                return false;
            }

            var bytes = File.ReadAllBytes(path);
            if (FontFileCheck.FindProblem(bytes) is { } problem)
            {
                Log.Warning($"Font skipped, could not be loaded: {path} ({problem})");
                return false;
            }

            system.AddFont(bytes);
            return true;
        }
        catch (Exception e)
        {
            // The font parser reports a damaged file with a plain Exception ("stbtt_InitFont failed"), so nothing
            // narrower would catch it; a bad font must never stop the game from starting.
            Log.Warning($"Font skipped, could not be loaded: {path} ({e.Message})");
            return false;
        }
    }

    /// <summary>True when at least one font loaded.</summary>
    public bool HasFonts { get; private init; }

    /// <summary>The font at a whole pixel size (at least 4); sizes are cached.</summary>
    public SpriteFontBase Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (!_bySize.TryGetValue(pixelSize, out var font))
        {
            font = _system.GetFont(pixelSize);
            _bySize.Add(pixelSize, font);
        }

        return font;
    }

    /// <inheritdoc />
    public void Dispose() => _system.Dispose();
}
