using System;
using System.Collections.Generic;
using System.IO;

namespace Nimbrel.Engine.Storage;

/// <summary>
/// A typed key-value store of ints, floats and strings, persisted as JSON on <see cref="Save"/>.
/// A key holds one value of one type; reading it as another type yields the default.
/// Nothing here throws, and nothing here writes over progress it could not read: a file that is not JSON is set
/// aside and the store starts empty; entries that cannot be read are dropped and the rest kept (the original is set
/// aside); a file that exists but cannot be read, or a data folder claimed by another copy of the game, turns saving
/// off for the session. Each of those is reported through <see cref="Log.Warning"/> and
/// <see cref="Status"/>.
/// </summary>
public sealed partial class PreferenceStore : IDisposable
{
    // PERF: room for every key the game stores, so a key first set mid-run (an unlock) does not grow the table then.
    private const int KeyCapacity = 128;

    private readonly Dictionary<string, PreferenceValue> _values = new(KeyCapacity, StringComparer.Ordinal);
    private bool _blocked;
    private bool _warnedWrite;
    private FileStream? _folderClaim;
    private PreferenceFile.Writer? _writer;
    private string? _tempPath;
    private string? _folder;
    private byte[]? _nativeTempPath;
    private byte[]? _nativePath;

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Number of stored keys.</summary>
    public int Count => _values.Count;

    /// <summary>What loading found; anything but <see cref="PreferenceStatus.Ok"/> deserves a word to the player.</summary>
    public PreferenceStatus Status { get; private set; }

    /// <summary>False when a save could write over progress this store could not read; saves then keep values in memory.</summary>
    public bool SavingEnabled => !_blocked;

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
    /// Opens the store and claims its folder for this process until <see cref="Dispose"/>. A second copy of the game
    /// that finds the claim taken still reads the file but does not save, so it cannot erase the first one's progress.
    /// </summary>
    public static PreferenceStore OpenExclusive(string path)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        if (!store.TryClaimFolder())
        {
            store.Block(PreferenceStatus.InUse,
                $"Preferences folder {Path.GetDirectoryName(store.FilePath)} is in use by another copy of the game; playing without saving.");
        }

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

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? string.Empty));

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes the store to its file through a temporary file in the same folder and a rename, so a crash
    /// mid-save leaves the previous file intact. Returns false (values stay in memory) when writing fails or saving
    /// is off. Saving stays off for the whole session: merging a session played on defaults back into a file that
    /// became readable later could lower a best score, so the next start reads the file afresh instead.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        if (_blocked) return false;
        return Write();
    }

    /// <summary>Releases the claim on the data folder, if this store holds one.</summary>
    public void Dispose()
    {
        _folderClaim?.Dispose();
        _folderClaim = null;
    }

    private void Put(string key, PreferenceValue value) => _values[key] = value;

    private bool Write()
    {
        // PERF: made once; an unlock saves mid-run, and a save must not allocate on the frame it happens.
        _tempPath ??= FilePath + ".tmp";
        _folder ??= Path.GetDirectoryName(FilePath) ?? string.Empty;
        _writer ??= new PreferenceFile.Writer();
        _nativeTempPath ??= PosixFile.NativePath(_tempPath);
        _nativePath ??= PosixFile.NativePath(FilePath!);
        try
        {
            if (_folder.Length > 0 && !Directory.Exists(_folder)) Directory.CreateDirectory(_folder);
            var bytes = _writer.Format(_values);
            if (PosixFile.TryReplace(_nativeTempPath, _nativePath, bytes)) return true;
            using (var handle = File.OpenHandle(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }

            File.Move(_tempPath, FilePath!, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(_tempPath);
            if (!_warnedWrite)
            {
                _warnedWrite = true;
                Log.Warning($"Preferences could not be saved to {FilePath} ({e.Message}); keeping them in memory.");
            }

            return false;
        }
    }

    private void Block(PreferenceStatus status, string warning)
    {
        _blocked = true;
        Status = status;
        Log.Warning(warning);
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
