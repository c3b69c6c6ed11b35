/*
 * Serves resource files from one folder on disk. ResourceStore calls Exists first and reads just
 * the paths that passed, because ReadBytes repeats none of its checks. ListFiles gives paths in
 * file system order, and ResourceStore sorts them.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Nimbrel.Engine.Content;

internal sealed class FolderResourceSource : IResourceSource
{
    private readonly string _root;
    private readonly string _rootWithSeparator;

    public FolderResourceSource(string root)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        // The trailing separator keeps siblings out: with root /data/res, the path
        // /data/res2/a.json starts with the root's text but not with /data/res/.
        _rootWithSeparator = _root + Path.DirectorySeparatorChar;
    }

    public string Root => _root;

    public string Describe(string relativePath) => Path.Combine(_root, relativePath);

    public bool Exists(string relativePath)
    {
        var full = Describe(relativePath);
        if (!IsInside(full)) return false;
        var info = new FileInfo(full);
        if (!info.Exists) return false;
        if (info.LinkTarget is null) return true;
        // Follows a chain of links to its last target. A chain that ends at a missing file counts
        // as absent without a log line; one that ends outside the root is logged.
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        if (target is null || !target.Exists) return false;
        if (IsInside(Path.GetFullPath(target.FullName))) return true;
        Log.Error($"Resource file {full} links outside the resource root; ignored.");
        return false;
    }

    public byte[] ReadBytes(string relativePath) => File.ReadAllBytes(Describe(relativePath));

    public List<string> ListFiles(string relativeFolder, string extension)
    {
        var result = new List<string>();
        var folder = relativeFolder.Length == 0 ? _root : Path.Combine(_root, relativeFolder);
        if (!Directory.Exists(folder)) return result;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + extension, SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileName(file);
            // EnumerateFiles also matches longer extensions (".jsonc" for "*.json") on some platforms.
            if (!name.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) continue;
            // Joined with '/' on every platform and with the extension kept, since ResourceStore
            // cuts the extension off by length.
            result.Add(relativeFolder.Length == 0 ? name : relativeFolder + "/" + name);
        }

        return result;
    }

    public bool IsInside(string fullPath) => fullPath.StartsWith(_rootWithSeparator, StringComparison.Ordinal);
}
