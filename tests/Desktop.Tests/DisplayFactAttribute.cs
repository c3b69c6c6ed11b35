using System;
using System.IO;
using Xunit;

namespace NimbrelGame.Desktop.Tests;

/// <summary>A fact that needs an X display to open a real window; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!TryFindDisplay(out var reason)) Skip = reason;
    }

    /// <summary>True when DISPLAY names an X server that is there (a local socket, or any remote host).</summary>
    public static bool TryFindDisplay(out string reason)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "No display: DISPLAY is not set (run under Xvfb, as .ci/run does).";
            return false;
        }

        // ":99" or ":99.0" is a local server listening on /tmp/.X11-unix/X99.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                reason = $"No display: no X server is listening for DISPLAY={display}.";
                return false;
            }
        }

        reason = string.Empty;
        return true;
    }
}
