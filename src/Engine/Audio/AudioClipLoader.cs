using System;
using System.Collections.Generic;
using System.IO;
using Nimbrel.Engine.Content;

namespace Nimbrel.Engine.Audio;

/// <summary>
/// Loads clips from the game's resources by path without extension ("Audio/SFX/KillExecution"), from a ".wav"
/// or else an ".ogg" file. Results, misses included, are cached per path for the current resource store, so
/// asking again every frame is cheap; a missing file is null with one warning, a malformed one null with one error.
/// </summary>
public static class AudioClipLoader
{
    private static readonly string[] _extensions = { ".wav", ".ogg" };
    private static readonly Dictionary<string, AudioClip?> _cache = new(StringComparer.Ordinal);
    private static readonly object _gate = new();
    private static ResourceStore? _cacheStore;

    /// <summary>The clip at <paramref name="resourcePath"/>, or null when it is missing or cannot be decoded.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) return null;
        var store = Resources.Current;
        lock (_gate)
        {
            if (!ReferenceEquals(store, _cacheStore))
            {
                _cache.Clear();
                _cacheStore = store;
            }

            if (_cache.TryGetValue(resourcePath, out var cached)) return cached;
            var clip = LoadUncached(store, resourcePath);
            _cache[resourcePath] = clip;
            return clip;
        }
    }

    /// <summary>Forgets every cached clip and miss (for example after resources were added on disk).</summary>
    public static void ClearCache()
    {
        lock (_gate) _cache.Clear();
    }

    private static AudioClip? LoadUncached(ResourceStore store, string path)
    {
        if (!store.TryFindFile(path, _extensions, out var file))
        {
            // Once per path: misses are cached too.
            Log.Warning($"Audio clip missing: {path} (.wav or .ogg); it stays silent.");
            return null;
        }
        var extension = Path.GetExtension(file);
        var bytes = store.LoadBytes(path, extension);
        if (bytes is null) return null;

        var name = ClipName(path);
        // The content decides, so a mislabelled file still plays; the extension only picks the error message.
        if (WavDecoder.LooksLikeWav(bytes)) return WavDecoder.Decode(bytes, name, file);
        if (OggDecoder.LooksLikeOgg(bytes)) return OggDecoder.Decode(bytes, name, file);
        return string.Equals(extension, ".ogg", StringComparison.OrdinalIgnoreCase)
            ? OggDecoder.Decode(bytes, name, file)
            : WavDecoder.Decode(bytes, name, file);
    }

    private static string ClipName(string path)
    {
        var unified = path.Replace('\\', '/').TrimEnd('/');
        var slash = unified.LastIndexOf('/');
        var last = slash >= 0 ? unified[(slash + 1)..] : unified;
        var ext = Path.GetExtension(last);
        return ext.Length > 0 && Array.Exists(_extensions, e => e.Equals(ext, StringComparison.OrdinalIgnoreCase))
            ? last[..^ext.Length]
            : last;
    }
}
