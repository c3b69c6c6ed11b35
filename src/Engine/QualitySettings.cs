namespace Nimbrel.Engine;

/// <summary>Rendering quality the game may ask for; the desktop host applies what it can.</summary>
public sealed class QualitySettings
{
    /// <summary>0 = no vertical sync, 1 = every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second to aim for; 0 or less means the host's default.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scale of the render target relative to the window, clamped by the host.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Multisample count (0, 2, 4, 8).</summary>
    public int AntiAliasing { get; set; }
}
