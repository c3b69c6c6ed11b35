using System.Collections.Generic;

namespace Nimbrel.Engine.Content;

/// <summary>Where resource files come from. Paths are already validated, relative and '/'-separated.</summary>
internal interface IResourceSource
{
    /// <summary>Describes where <paramref name="relativePath"/> lives: a full file path, or a memory key.</summary>
    string Describe(string relativePath);

    /// <summary>True when the file exists and lies inside the root (after resolving links).</summary>
    bool Exists(string relativePath);

    /// <summary>Reads the file; throws IO exceptions, which the store turns into log lines.</summary>
    byte[] ReadBytes(string relativePath);

    /// <summary>Relative paths of the files directly in <paramref name="relativeFolder"/> ending in <paramref name="extension"/>.</summary>
    List<string> ListFiles(string relativeFolder, string extension);
}
