using System;
using System.Runtime.InteropServices;

namespace Nimbrel.Engine.Storage;

/// <summary>
/// Replaces a file through a temporary one and a rename with the runtime's own POSIX shims, which take raw
/// descriptors: unlike a FileStream or SafeFileHandle, a save then makes no object at all. Any failure just reports
/// false; the caller repeats the save through the managed file API, which has the full error handling and messages.
/// </summary>
internal static unsafe partial class PosixFile
{
    // The shim's own flag values (not the C library's), stable across the platforms it runs on.
    private const int WriteOnly = 0x0001;
    private const int CloseOnExec = 0x0010;
    private const int Create = 0x0020;
    private const int ExclusiveLock = 0x0002;
    private const int NoWait = 0x0004;

    // rw for everyone before the umask, as the managed API creates files.
    private const int CreateMode = 0x1B6;

    private static bool _unavailable = OperatingSystem.IsWindows();

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Open")]
    private static partial nint Open(byte* path, int flags, int mode);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FLock")]
    private static partial int FLock(nint fd, int operation);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FTruncate")]
    private static partial int FTruncate(nint fd, long length);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Write")]
    private static partial int Write(nint fd, byte* buffer, int count);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FSync")]
    private static partial int FSync(nint fd);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Close")]
    private static partial int Close(nint fd);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Rename")]
    private static partial int Rename(byte* from, byte* to);

    /// <summary>The NUL-terminated UTF-8 form the shims take, made once per path.</summary>
    public static byte[] NativePath(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="tempPath"/> (locked, as FileShare.None would, and
    /// flushed to disk) and renames it over <paramref name="path"/>. False when anything failed or the shims are
    /// missing; the temporary file may then be left behind.
    /// </summary>
    public static bool TryReplace(byte[] tempPath, byte[] path, ReadOnlySpan<byte> content)
    {
        if (_unavailable) return false;
        try
        {
            fixed (byte* temp = tempPath)
            fixed (byte* final = path)
            fixed (byte* data = content)
            {
                var fd = Open(temp, WriteOnly | Create | CloseOnExec, CreateMode);
                if (fd < 0) return false;
                // Truncated only once locked, so a copy that holds the lock never sees its file emptied.
                var written = FLock(fd, ExclusiveLock | NoWait) == 0 && FTruncate(fd, 0) == 0
                    && WriteAll(fd, data, content.Length) && FSync(fd) == 0;
                written &= Close(fd) == 0;
                return written && Rename(temp, final) == 0;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    private static bool WriteAll(nint fd, byte* data, int count)
    {
        while (count > 0)
        {
            var n = Write(fd, data, count);
            if (n <= 0) return false;
            data += n;
            count -= n;
        }

        return true;
    }
}
