using System;
using System.IO;
using Microsoft.Xna.Framework.Graphics;
using Nimbrel.Engine.Storage;

namespace Nimbrel.Engine.MonoGame;

/// <summary>Saves the back buffer as a PNG. Call after drawing and before the frame is presented.</summary>
public static class Screenshot
{
    /// <summary>Writes the current back buffer to <paramref name="path"/>; false (with a warning) on failure.</summary>
    public static bool SaveBackBuffer(GraphicsDevice device, string path)
    {
        try
        {
            var width = device.PresentationParameters.BackBufferWidth;
            var height = device.PresentationParameters.BackBufferHeight;
            var pixels = new byte[width * height * 4];
            device.GetBackBufferData(pixels);
            PngWriter.Save(path, width, height, pixels);
            Log.Info($"Screenshot saved: {Path.GetFullPath(path)} ({width}×{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"Screenshot failed: {e.Message}");
            return false;
        }
    }

    /// <summary>The folder F12 screenshots go to: "Screenshots" beside the stored preferences in the user's data folder.</summary>
    public static string DefaultFolder =>
        Path.Combine(Path.GetDirectoryName(PreferenceStore.DefaultPath()) ?? Directory.GetCurrentDirectory(), "Screenshots");

    /// <summary>A fresh file name in <see cref="DefaultFolder"/>, stamped with the local time and numbered by <paramref name="index"/>.</summary>
    public static string DefaultPath(int index) =>
        Path.Combine(DefaultFolder, FormattableString.Invariant($"nimbrel-{DateTime.Now:yyyyMMdd-HHmmss}-{index:D3}.png"));
}
