using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Nimbrel.Engine.Storage;

/// <summary>
/// A typed key-value store of ints, floats and strings, persisted as JSON on <see cref="Save"/>.
/// A key holds one value of one type; reading it as another type yields the default.
/// Nothing here throws: a corrupt file is set aside and the store starts empty, and a failed save
/// keeps the values in memory. Each of those is reported once through <see cref="Log.Warning"/>.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private bool _warnedWrite;

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Number of stored keys.</summary>
    public int Count => _values.Count;

    /// <summary>A store that is never written to disk.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store backed by <paramref name="path"/>; a missing file gives an empty store.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    /// <summary>
    /// The default file: <c>$XDG_DATA_HOME/Nimbrel/prefs.json</c>, or <c>~/.local/share/Nimbrel/prefs.json</c>
    /// when XDG_DATA_HOME is unset, empty or relative (the XDG rule).
    /// </summary>
    public static string DefaultPath()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
            dataHome = Path.Combine(home, ".local", "share");
        }

        return Path.Combine(dataHome, "Nimbrel", "prefs.json");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => _values[key] = PreferenceValue.Of(value);

    public void SetFloat(string key, float value) => _values[key] = PreferenceValue.Of(value);

    public void SetString(string key, string value) => _values[key] = PreferenceValue.Of(value ?? string.Empty);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes the store to its file through a temporary file in the same folder and a rename, so a crash
    /// mid-save leaves the previous file intact. Returns false (values stay in memory) when writing fails.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        var tempPath = FilePath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                PreferenceFile.Write(stream, _values);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(tempPath);
            if (!_warnedWrite)
            {
                _warnedWrite = true;
                Log.Warning($"Preferences could not be saved to {FilePath} ({e.Message}); keeping them in memory.");
            }

            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences at {path} could not be read ({e.Message}); starting from defaults.");
            return;
        }

        if (PreferenceFile.TryRead(bytes, _values, out var problem)) return;

        _values.Clear();
        var aside = SetAside(path);
        Log.Warning(aside is null
            ? $"Preferences at {path} are unreadable ({problem}) and could not be moved aside; starting from defaults."
            : $"Preferences at {path} are unreadable ({problem}); moved to {aside} and starting from defaults.");
    }

    private static string? SetAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var candidate = path + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate);
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: a stray temp file is overwritten by the next save.
        }
    }
}
