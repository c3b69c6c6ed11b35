namespace Nimbrel.Engine.Storage;

/// <summary>
/// The game's stored preferences. Forwards to the current <see cref="PreferenceStore"/>; unless one was set with
/// <see cref="Use"/>, the store at <see cref="PreferenceStore.DefaultPath"/> is opened on first use and claims the
/// data folder for this process.
/// </summary>
public static class Prefs
{
    private static PreferenceStore? _current;
    private static bool _ownsCurrent;

    /// <summary>The store every call goes to.</summary>
    public static PreferenceStore Current
    {
        get
        {
            if (_current is null)
            {
                _current = PreferenceStore.OpenExclusive(PreferenceStore.DefaultPath());
                _ownsCurrent = true;
            }

            return _current;
        }
    }

    /// <summary>Makes <paramref name="store"/> current; null returns to the lazily opened default store.</summary>
    public static void Use(PreferenceStore? store)
    {
        if (_ownsCurrent && !ReferenceEquals(_current, store)) _current?.Dispose();
        _ownsCurrent = false;
        _current = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Writes the current store to disk; false when it could only be kept in memory.</summary>
    public static bool Save() => Current.Save();
}
