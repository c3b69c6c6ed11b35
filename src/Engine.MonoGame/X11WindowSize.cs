using System;
using System.Runtime.InteropServices;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// The size the X server really gives a window. SDL reports the size it asked for: after a switch to fullscreen on
/// an X server without a window manager it claims the display's size while the window keeps its old one. Anything
/// that fails here (not X11, no libX11) answers false and the caller keeps SDL's figure.
/// </summary>
internal static class X11WindowSize
{
    private const int SysWmX11 = 2;
    // SDL_SysWMinfo: SDL_version (3 bytes), the subsystem (int at 4), then a union whose X11 member is
    // { Display* display; Window window; } at 8 and 16; the union is 64 bytes.
    private const int InfoBytes = 8 + 64;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowWmInfo(IntPtr window, IntPtr info);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetGeometry(IntPtr display, UIntPtr drawable, out UIntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    private static GetWindowWmInfo? _wmInfo;
    private static GetGeometry? _geometry;
    private static bool _tried;

    /// <summary>The client size of the SDL window <paramref name="sdlWindow"/> as the X server has it.</summary>
    public static bool TryGet(IntPtr sdlWindow, out int width, out int height)
    {
        width = height = 0;
        if (sdlWindow == IntPtr.Zero || !OperatingSystem.IsLinux() || !Bind()) return false;
        var info = Marshal.AllocHGlobal(InfoBytes);
        try
        {
            for (var i = 0; i < InfoBytes; i++) Marshal.WriteByte(info, i, 0);
            Marshal.WriteByte(info, 0, 2);
            Marshal.WriteByte(info, 1, 0);
            Marshal.WriteByte(info, 2, 18);
            if (_wmInfo!(sdlWindow, info) == 0 || Marshal.ReadInt32(info, 4) != SysWmX11) return false;
            var display = Marshal.ReadIntPtr(info, 8);
            var window = (UIntPtr)(ulong)Marshal.ReadInt64(info, 16);
            if (display == IntPtr.Zero || window == UIntPtr.Zero) return false;
            if (_geometry!(display, window, out _, out _, out _, out var w, out var h, out _, out _) == 0) return false;
            width = (int)w;
            height = (int)h;
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
        finally
        {
            Marshal.FreeHGlobal(info);
        }
    }

    private static bool Bind()
    {
        if (_tried) return _wmInfo is not null && _geometry is not null;
        _tried = true;
        if (!WindowIcon.TryLoadSdl(out var sdl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_GetWindowWMInfo", out var wmInfo)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XGetGeometry", out var geometry)) return false;
        _wmInfo = Marshal.GetDelegateForFunctionPointer<GetWindowWmInfo>(wmInfo);
        _geometry = Marshal.GetDelegateForFunctionPointer<GetGeometry>(geometry);
        return true;
    }
}
