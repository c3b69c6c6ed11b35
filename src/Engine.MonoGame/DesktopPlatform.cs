/*
 * Hands a web address to the system's own opener program and reports whether that program could be
 * started.
 */
using System;
using System.Diagnostics;
using Nimbrel.Engine.Hosting;

namespace Nimbrel.Engine.MonoGame;

/// <summary>Platform services of the desktop: web addresses open in the system browser.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    /// <inheritdoc />
    public bool IsHeadless => false;

    /// <inheritdoc />
    public bool OpenUrl(Uri address)
    {
        try
        {
            // Any system other than Windows and macOS is expected to have xdg-open on its path; if
            // it is missing, the catch below logs it.
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            using var process = Process.Start(new ProcessStartInfo(opener, address.AbsoluteUri) { UseShellExecute = false });
            // True means the opener started, not that a page was shown.
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {address}: {e.Message}");
            return false;
        }
    }
}
