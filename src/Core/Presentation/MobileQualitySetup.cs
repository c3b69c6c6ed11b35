using Nimbrel.Engine;

namespace NimbrelGame.Core.Presentation;

/// <summary>Tunes rendering once on touch devices, after the first scene has loaded.</summary>
public static class MobileQualitySetup
{
    /// <summary>On a touch device: render scale 1, 2× multisampling and no vertical sync. Elsewhere nothing changes.</summary>
    public static void Apply()
    {
        if (!PlatformInput.IsMobile) return;
        var quality = Application.Quality;
        // The engine's renderer offers both render scale and multisampling, so they are always set.
        quality.RenderScale = 1f;
        quality.AntiAliasing = 2;
        quality.VSyncCount = 0;
    }
}
