using System;
using Nimbrel.Engine.Rendering;

namespace Nimbrel.Engine.UI;

/// <summary>
/// A sprite, or a plain colour when <see cref="Sprite"/> is null, drawn over the rect: stretched, nine-sliced, or
/// partly revealed by <see cref="FillAmount"/> (bars, cooldown sweeps).
/// </summary>
public sealed class UIImage : UIElement
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a solid rect of <see cref="UIElement.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the image covers its rect.</summary>
    public UIImageType Type { get; set; } = UIImageType.Simple;

    /// <summary>For filled images: the revealed part, clamped to 0..1 (NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>For filled images: bar or sweep.</summary>
    public UIFillMethod FillMethod { get; set; } = UIFillMethod.Horizontal;

    /// <summary>For filled images: where the fill starts.</summary>
    public UIFillOrigin FillOrigin { get; set; } = UIFillOrigin.Left;

    /// <summary>For radial fills: sweep clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>For simple images with a sprite: keep the sprite's aspect ratio, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>For sliced images: the sprite's borders in texels.</summary>
    public UIBorder SliceBorder { get; set; }

    /// <summary>For sliced images: reference units per border texel.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>The fill origin the drawing uses: the configured one if it fits the method, else its default.</summary>
    public UIFillOrigin EffectiveFillOrigin => FillMethod switch
    {
        UIFillMethod.Horizontal => FillOrigin == UIFillOrigin.Right ? UIFillOrigin.Right : UIFillOrigin.Left,
        UIFillMethod.Vertical => FillOrigin == UIFillOrigin.Top ? UIFillOrigin.Top : UIFillOrigin.Bottom,
        _ => FillOrigin,
    };

    /// <summary>Makes the image a filled one with the given method and origin.</summary>
    public UIImage Filled(UIFillMethod method, UIFillOrigin origin, float amount = 1f)
    {
        Type = UIImageType.Filled;
        FillMethod = method;
        FillOrigin = origin;
        FillAmount = amount;
        return this;
    }
}
