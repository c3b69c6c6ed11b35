using System.Collections.Generic;
using System.Text.Json;

namespace Nimbrel.Engine.Content;

/// <summary>
/// The game's resources by path. Forwards to the current <see cref="ResourceStore"/>; unless one was set with
/// <see cref="Use"/>, a store over <see cref="ResourceStore.DefaultRoot"/> is created on first use.
/// </summary>
public static class Resources
{
    private static ResourceStore? _current;

    /// <summary>The store every call goes to.</summary>
    public static ResourceStore Current => _current ??= ResourceStore.CreateDefault();

    /// <summary>Makes <paramref name="store"/> current; null returns to the default store.</summary>
    public static void Use(ResourceStore? store) => _current = store;

    /// <inheritdoc cref="ResourceStore.TryFindFile"/>
    public static bool TryFindFile(string path, IReadOnlyList<string> extensions, out string fullPath)
        => Current.TryFindFile(path, extensions, out fullPath);

    /// <inheritdoc cref="ResourceStore.LoadText(string)"/>
    public static string? LoadText(string path) => Current.LoadText(path);

    /// <inheritdoc cref="ResourceStore.LoadBytes"/>
    public static byte[]? LoadBytes(string path, params string[] extensions) => Current.LoadBytes(path, extensions);

    /// <inheritdoc cref="ResourceStore.LoadJson{T}"/>
    public static T? LoadJson<T>(string path, JsonSerializerOptions? options = null)
        where T : class
        => Current.LoadJson<T>(path, options);

    /// <inheritdoc cref="ResourceStore.LoadAllJson{T}"/>
    public static T[] LoadAllJson<T>(string folder, JsonSerializerOptions? options = null)
        where T : class
        => Current.LoadAllJson<T>(folder, options);

    /// <inheritdoc cref="ResourceStore.ListResources"/>
    public static IReadOnlyList<string> ListResources(string folder, string extension)
        => Current.ListResources(folder, extension);
}
