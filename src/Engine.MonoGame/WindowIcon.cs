using System;
using System.IO;
using System.Runtime.InteropServices;
using Nimbrel.Engine.Rendering;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Sets the window icon from engine pixels. MonoGame only reads an icon embedded as a file, so this talks to the SDL
/// library MonoGame has already loaded. The icon is cosmetic: any failure is logged once and ignored.
/// </summary>
public static class WindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on little-endian machines.
    private const uint PixelFormatRgba32 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Gives the SDL window <paramref name="windowHandle"/> the picture <paramref name="icon"/>; false if it could not.</summary>
    public static bool TryApply(IntPtr windowHandle, Texture icon)
    {
        if (windowHandle == IntPtr.Zero || !TryLoadSdl(out var sdl)) return false;
        try
        {
            var create = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(NativeLibrary.GetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom"));
            var set = Marshal.GetDelegateForFunctionPointer<SetIcon>(NativeLibrary.GetExport(sdl, "SDL_SetWindowIcon"));
            var free = Marshal.GetDelegateForFunctionPointer<FreeSurface>(NativeLibrary.GetExport(sdl, "SDL_FreeSurface"));
            var pixels = new byte[icon.Width * icon.Height * 4];
            icon.CopyToRgba32TopDown(pixels);
            var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var surface = create(pin.AddrOfPinnedObject(), icon.Width, icon.Height, 32, icon.Width * 4, PixelFormatRgba32);
                if (surface == IntPtr.Zero) return false;
                set(windowHandle, surface); // SDL copies the pixels into the window system's icon
                free(surface);
                return true;
            }
            finally
            {
                pin.Free();
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException or ArgumentException)
        {
            Log.Info($"[Host] Window icon not set: {e.Message}");
            return false;
        }
    }

    internal static bool TryLoadSdl(out IntPtr handle)
    {
        var (file, rid) = OperatingSystem.IsWindows() ? ("SDL2.dll", "win-x64")
            : OperatingSystem.IsMacOS() ? ("libSDL2-2.0.0.dylib", "osx")
            : ("libSDL2-2.0.so.0", RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64");
        // The same file MonoGame loaded, so both talk to one copy of SDL.
        var shipped = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);
        if (File.Exists(shipped) && NativeLibrary.TryLoad(shipped, out handle)) return true;
        if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, file), out handle)) return true;
        return NativeLibrary.TryLoad(file, out handle);
    }
}
