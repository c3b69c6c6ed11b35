using System;
using System.Runtime.InteropServices;

namespace Nimbrel.Engine.Storage;

/// <summary>
/// Tells a regular file from a FIFO, socket or device, which must never be opened for reading: opening a FIFO
/// blocks until someone writes to it.
/// </summary>
internal static partial class FileKind
{
    // The runtime's own stat shim: its FileStatus starts with two int32 fields (flags, mode), a layout that
    // does not depend on the C library, unlike struct stat.
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int StatusBufferBytes = 256;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* status);

    /// <summary>True when <paramref name="path"/> names something other than a regular file (or a link to one).</summary>
    public static unsafe bool IsSpecial(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var status = stackalloc byte[StatusBufferBytes];
            if (Stat(path, status) != 0) return false;
            var mode = *(int*)(status + sizeof(int));
            return (mode & FileTypeMask) != RegularFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
