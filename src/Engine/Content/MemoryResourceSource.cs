/*
 * Holds resource files in a dictionary keyed by relative path, extension included; lookups are
 * case-sensitive.
 */
using System;
using System.Collections.Generic;

namespace Nimbrel.Engine.Content;

internal sealed class MemoryResourceSource : IResourceSource
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>
    /// A repeated path replaces the earlier content. The array is kept by reference, and ReadBytes
    /// returns that same array.
    /// </summary>
    public void Add(string relativePath, byte[] content) => _files[relativePath] = content;

    public string Describe(string relativePath) => "memory:" + relativePath;

    public bool Exists(string relativePath) => _files.ContainsKey(relativePath);

    public byte[] ReadBytes(string relativePath)
        => _files.TryGetValue(relativePath, out var bytes)
            ? bytes
            : throw new System.IO.FileNotFoundException(relativePath);

    public List<string> ListFiles(string relativeFolder, string extension)
    {
        var result = new List<string>();
        var prefix = relativeFolder.Length == 0 ? string.Empty : relativeFolder + "/";
        foreach (var key in _files.Keys)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // A '/' after the prefix means a subfolder: listing "EnemyData" keeps
            // "EnemyData/a.json" and skips "EnemyData/x/a.json".
            if (key.IndexOf('/', prefix.Length) >= 0) continue;
            if (key.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) result.Add(key);
        }

        return result;
    }
}
