using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.UI;

/// <summary>
/// Sprite sheets by resource path, loaded once and cached for the process: a sheet is a PNG and, under the same
/// path, a JSON list of named rectangles (pixels, y counted from the picture's top as image editors do). An absent or
/// unreadable sheet is cached as empty, so a missing icon costs one look-up.
/// </summary>
public static class IconLoader
{
    private static readonly Dictionary<string, IReadOnlyDictionary<string, Sprite>> _sheets = new(StringComparer.Ordinal);
    private static readonly IReadOnlyDictionary<string, Sprite> Empty = new Dictionary<string, Sprite>();

    /// <summary>The sheet's pictures by name; empty when the sheet is missing.</summary>
    public static IReadOnlyDictionary<string, Sprite> LoadAtlas(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return Empty;
        if (_sheets.TryGetValue(resourcePath, out var known)) return known;
        var sheet = Read(resourcePath);
        _sheets[resourcePath] = sheet;
        return sheet;
    }

    /// <summary>One picture of a sheet, or null.</summary>
    public static Sprite? GetSprite(string resourcePath, string spriteName) =>
        spriteName is not null && LoadAtlas(resourcePath).TryGetValue(spriteName, out var sprite) ? sprite : null;

    /// <summary>A whole picture as one sprite (through the texture cache), or null.</summary>
    public static Sprite? LoadPicture(string resourcePath)
    {
        var key = resourcePath + "#";
        if (_sheets.TryGetValue(key, out var known)) return known.TryGetValue(string.Empty, out var s) ? s : null;
        var texture = TextureLoader.Load(resourcePath);
        var single = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (texture is not null) single[string.Empty] = Sprite.Create(texture);
        _sheets[key] = single;
        return texture is null ? null : single[string.Empty];
    }

    /// <summary>Forgets every sheet.</summary>
    public static void ClearCache() => _sheets.Clear();

    private static IReadOnlyDictionary<string, Sprite> Read(string resourcePath)
    {
        var texture = TextureLoader.Load(resourcePath);
        var list = Resources.LoadJson<IconSheetDefinition>(resourcePath);
        if (texture is null || list?.sprites is null) return Empty;
        var result = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var entry in list.sprites)
        {
            if (entry is null || string.IsNullOrEmpty(entry.name) || entry.width <= 0 || entry.height <= 0) continue;
            if (entry.x < 0 || entry.y < 0 || entry.x + entry.width > texture.Width || entry.y + entry.height > texture.Height)
            {
                Log.Warning($"IconLoader: \"{entry.name}\" lies outside \"{resourcePath}\"");
                continue;
            }
            var rect = new PixelRect(entry.x, texture.Height - entry.y - entry.height, entry.width, entry.height);
            // A later entry of the same name replaces an earlier one.
            result[entry.name] = Sprite.Create(texture, rect, new System.Numerics.Vector2(0.5f, 0.5f));
            result[entry.name].Name = entry.name;
        }
        return result;
    }
}
