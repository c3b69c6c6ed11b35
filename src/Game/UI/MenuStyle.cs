using Nimbrel.Engine;

namespace NimbrelGame.UI;

/// <summary>The colours and sizes the menus share, so every screen reads as one game.</summary>
internal static class MenuStyle
{
    public static readonly Color Backdrop = new(0.012f, 0.03f, 0.065f, 1f);
    public static readonly Color Grid = new(0f, 0.55f, 0.82f, 0.07f);
    public static readonly Color Shade = new(0f, 0.01f, 0.03f, 0.78f);
    public static readonly Color Card = new(0.02f, 0.06f, 0.12f, 0.94f);
    public static readonly Color CardEdge = new(0f, 0.65f, 0.95f, 0.55f);
    public static readonly Color TextBright = new(0.88f, 0.95f, 1f, 1f);
    public static readonly Color TextDim = new(0.55f, 0.66f, 0.78f, 1f);
    public static readonly Color Accent = new(0f, 0.85f, 1f, 1f);
    public static readonly Color Action = new(0f, 0.52f, 0.78f, 0.96f);
    public static readonly Color Secondary = new(0.035f, 0.1f, 0.18f, 0.86f);
    public static readonly Color Danger = new(0.55f, 0.12f, 0.16f, 0.96f);
    public static readonly Color Hint = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>Real seconds a control ignores confirms after it appears, so a held key or a stray click does not pick it.</summary>
    public const float AppearGuardSeconds = 0.3f;

    public const float BodySize = 24f;
    public const float ButtonTextSize = 26f;
}
