using System;
using System.Collections.Generic;
using Nimbrel.Engine.Content;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// Pictures by resource path ("Sprites/Logos/nimbrel_logo" is a PNG under the resources folder). A missing or
/// undecodable picture is none, never an exception; decoded textures are cached by path for the process.
/// </summary>
public static class TextureLoader
{
    private static readonly string[] _extensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga" };
    private static readonly Dictionary<string, Texture?> _cache = new(StringComparer.Ordinal);

    /// <summary>The texture at <paramref name="resourcePath"/>, or null when there is none.</summary>
    public static Texture? Load(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        if (_cache.TryGetValue(resourcePath, out var cached) && cached is { IsDestroyed: false }) return cached;

        var bytes = Resources.LoadBytes(resourcePath, _extensions);
        Texture? texture = null;
        if (bytes is not null)
        {
            texture = Texture.FromPng(bytes);
            if (texture is null) Log.Warning($"Picture '{resourcePath}' could not be decoded.");
            else texture.Name = resourcePath;
        }

        _cache[resourcePath] = texture;
        return texture;
    }

    /// <summary>Forgets the cache (after the resource store changed, or in tests).</summary>
    public static void ClearCache() => _cache.Clear();
}
