using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nimbrel.Engine.Content;

/// <summary>
/// Read-only resources addressed by a '/'-separated path without extension ("EnemyData/CHR_BOSS_001"),
/// resolved under a root folder. Paths are confined to the root.
/// Nothing throws across this API: a missing resource is null (silently; resources are often optional), a
/// malformed, unreadable or out-of-root one is null with one <see cref="Log.Error"/> line naming the path.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] _textExtensions = { ".json", ".txt" };
    private static readonly string[] _jsonExtensions = { ".json" };
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly IResourceSource _source;

    private ResourceStore(IResourceSource source, string? root)
    {
        _source = source;
        Root = root;
    }

    /// <summary>
    /// Options used when a load passes none: case-insensitive member names, public fields included, enums by
    /// name or number, comments and trailing commas allowed (designer-edited files).
    /// </summary>
    public static JsonSerializerOptions DefaultJsonOptions { get; } = CreateDefaultJsonOptions();

    /// <summary>Root folder (full path), or null for an in-memory store.</summary>
    public string? Root { get; }

    /// <summary>The folder the shipped assets are copied to: <c>AppContext.BaseDirectory/assets/Resources</c>.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    /// <summary>A store over <see cref="DefaultRoot"/>.</summary>
    public static ResourceStore CreateDefault() => Open(DefaultRoot);

    /// <summary>A store over the folder <paramref name="root"/> (which need not exist).</summary>
    public static ResourceStore Open(string root)
    {
        var source = new FolderResourceSource(root);
        return new ResourceStore(source, source.Root);
    }

    /// <summary>
    /// An in-memory store, mainly for tests. Keys are file paths with extension ("ModelVersionData.json",
    /// "EnemyData/CHR_ENEMY_01.json"); values are UTF-8 text.
    /// </summary>
    public static ResourceStore FromDictionary(IReadOnlyDictionary<string, string> textFiles)
    {
        var source = new MemoryResourceSource();
        foreach (var pair in textFiles) AddToMemory(source, pair.Key, Encoding.UTF8.GetBytes(pair.Value));
        return new ResourceStore(source, null);
    }

    /// <summary>An in-memory store of binary files; keys as in <see cref="FromDictionary"/>.</summary>
    public static ResourceStore FromBytes(IReadOnlyDictionary<string, byte[]> files)
    {
        var source = new MemoryResourceSource();
        foreach (var pair in files) AddToMemory(source, pair.Key, pair.Value);
        return new ResourceStore(source, null);
    }

    /// <summary>
    /// Finds the file of resource <paramref name="path"/> with the first of <paramref name="extensions"/> that
    /// exists (".png" or "png"); with no extensions, <paramref name="path"/> must name the file itself.
    /// <paramref name="fullPath"/> is the file's full path (a "memory:" address for in-memory stores).
    /// </summary>
    public bool TryFindFile(string path, IReadOnlyList<string> extensions, out string fullPath)
    {
        fullPath = string.Empty;
        if (!TryNormalize(path, out var relative)) return false;
        if (!TryLocate(relative, extensions, out var file)) return false;
        fullPath = _source.Describe(file);
        return true;
    }

    /// <summary>Text of a ".json" or ".txt" resource, or null.</summary>
    public string? LoadText(string path) => LoadText(path, _textExtensions);

    /// <summary>Text of the resource with one of <paramref name="extensions"/>, or null (strict UTF-8).</summary>
    public string? LoadText(string path, IReadOnlyList<string> extensions)
    {
        if (!TryRead(path, extensions, out var bytes, out _)) return null;
        try
        {
            return _strictUtf8.GetString(SkipBom(bytes));
        }
        catch (DecoderFallbackException)
        {
            Log.Error($"Resource \"{path}\" is not valid UTF-8 text.");
            return null;
        }
    }

    /// <summary>Bytes of the resource with one of <paramref name="extensions"/>, or null.</summary>
    public byte[]? LoadBytes(string path, params string[] extensions)
        => TryRead(path, extensions, out var bytes, out _) ? bytes : null;

    /// <summary>The ".json" resource deserialized as <typeparamref name="T"/>, or null when missing or malformed.</summary>
    public T? LoadJson<T>(string path, JsonSerializerOptions? options = null)
        where T : class
    {
        if (!TryRead(path, _jsonExtensions, out var bytes, out var file)) return null;
        return Deserialize<T>(path, file, bytes, options);
    }

    /// <summary>
    /// Every ".json" file directly in <paramref name="folder"/>, deserialized and ordered by file name
    /// (ordinal) so every device sees the same order. Malformed files are logged and skipped.
    /// </summary>
    public T[] LoadAllJson<T>(string folder, JsonSerializerOptions? options = null)
        where T : class
    {
        var paths = ListResources(folder, ".json");
        var result = new List<T>(paths.Count);
        foreach (var path in paths)
        {
            if (!TryRead(path, _jsonExtensions, out var bytes, out var file)) continue;
            var value = Deserialize<T>(path, file, bytes, options);
            if (value is not null) result.Add(value);
        }

        return result.ToArray();
    }

    /// <summary>
    /// Resource paths (without extension) of the files directly in <paramref name="folder"/> ending in
    /// <paramref name="extension"/>, ordered by file name. An empty folder string means the root.
    /// </summary>
    public IReadOnlyList<string> ListResources(string folder, string extension)
    {
        var ext = NormalizeExtension(extension);
        var relative = string.Empty;
        if (!string.IsNullOrEmpty(folder) && !TryNormalize(folder, out relative)) return Array.Empty<string>();
        List<string> files;
        try
        {
            files = _source.ListFiles(relative, ext);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource folder \"{folder}\" could not be listed: {e.Message}");
            return Array.Empty<string>();
        }

        files.Sort(StringComparer.Ordinal);
        var result = new string[files.Count];
        for (var i = 0; i < files.Count; i++) result[i] = files[i][..^ext.Length];
        return result;
    }

    private T? Deserialize<T>(string path, string file, byte[] bytes, JsonSerializerOptions? options)
        where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(SkipBom(bytes), options ?? DefaultJsonOptions);
            if (value is null) Log.Error($"Resource \"{path}\" ({_source.Describe(file)}) holds null.");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Resource \"{path}\" ({_source.Describe(file)}) is malformed: {e.Message}");
            return null;
        }
    }

    private bool TryRead(string path, IReadOnlyList<string> extensions, out byte[] bytes, out string file)
    {
        bytes = Array.Empty<byte>();
        file = string.Empty;
        if (!TryNormalize(path, out var relative)) return false;
        if (!TryLocate(relative, extensions, out file)) return false;
        try
        {
            bytes = _source.ReadBytes(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource \"{path}\" ({_source.Describe(file)}) could not be read: {e.Message}");
            return false;
        }
    }

    private bool TryLocate(string relative, IReadOnlyList<string> extensions, out string file)
    {
        try
        {
            if (extensions.Count == 0)
            {
                file = relative;
                return _source.Exists(relative);
            }

            for (var i = 0; i < extensions.Count; i++)
            {
                file = relative + NormalizeExtension(extensions[i]);
                if (_source.Exists(file)) return true;
            }

            // Also accept a path that already carries one of the extensions.
            for (var i = 0; i < extensions.Count; i++)
            {
                if (!relative.EndsWith(NormalizeExtension(extensions[i]), StringComparison.OrdinalIgnoreCase)) continue;
                file = relative;
                return _source.Exists(relative);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Resource \"{relative}\" could not be looked up: {e.Message}");
        }

        file = string.Empty;
        return false;
    }

    /// <summary>Validates a resource path and turns it into a '/'-separated relative path; logs and fails otherwise.</summary>
    private static bool TryNormalize(string path, out string relative)
    {
        relative = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Error("Resource path is empty.");
            return false;
        }

        var unified = path.Replace('\\', '/');
        if (unified[0] == '/' || unified.Contains(':') || unified.Contains('\0') || Path.IsPathRooted(unified))
        {
            Log.Error($"Resource path \"{path}\" is absolute or invalid; resources are addressed relative to the resource root.");
            return false;
        }

        var builder = new StringBuilder(unified.Length);
        foreach (var segment in unified.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..")
            {
                Log.Error($"Resource path \"{path}\" leaves the resource root.");
                return false;
            }

            if (builder.Length > 0) builder.Append('/');
            builder.Append(segment);
        }

        if (builder.Length == 0)
        {
            Log.Error($"Resource path \"{path}\" names no file.");
            return false;
        }

        relative = builder.ToString();
        return true;
    }

    private static void AddToMemory(MemoryResourceSource source, string key, byte[] content)
    {
        if (TryNormalize(key, out var relative)) source.Add(relative, content);
    }

    private static string NormalizeExtension(string extension)
        => extension.Length == 0 || extension[0] == '.' ? extension : "." + extension;

    private static ReadOnlySpan<byte> SkipBom(byte[] bytes)
        => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF
            ? bytes.AsSpan(3)
            : bytes;

    private static JsonSerializerOptions CreateDefaultJsonOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
