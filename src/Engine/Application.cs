using System;

namespace Nimbrel.Engine;

/// <summary>Process-level services of the current runtime: quitting, focus, quality, opening web pages.</summary>
public static class Application
{
    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => EngineRuntime.Current.QuitRequested = true;

    public static bool IsQuitRequested => EngineRuntime.Current.QuitRequested;

    /// <summary>Whether the window has the keyboard focus (always true headless).</summary>
    public static bool IsFocused => EngineRuntime.Current.IsFocused;

    /// <summary>True on the headless host (tests, simulator).</summary>
    public static bool IsHeadless => EngineRuntime.Current.Platform.IsHeadless;

    public static QualitySettings Quality => EngineRuntime.Current.Quality;

    /// <summary>Opens an http or https address in the system browser. Anything else is refused with an error,
    /// so text from outside can never name a program or a local file.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"OpenUrl refused a non-web address: {url}");
            return false;
        }
        return EngineRuntime.Current.Platform.OpenUrl(uri);
    }
}
