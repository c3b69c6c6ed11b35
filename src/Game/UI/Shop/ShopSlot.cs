using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI.Shop;

/// <summary>
/// A row of the shop that answers a purchase in place: a short flash when it went through, a brief shake when it
/// was refused. Both run on real time, since the shop freezes the arena.
/// </summary>
public abstract class ShopSlot : Component, IUpdatable
{
    public const float FlashSeconds = 0.35f;
    public const float ShakeSeconds = 0.3f;
    public const float ShakePixels = 9f;
    private const float ShakeHertz = 22f;

    private static readonly Color FlashColor = new(1f, 1f, 1f, 0.4f);

    public UIButton? button;

    /// <summary>A clear overlay over the row that lights up for the flash.</summary>
    public UIImage? flash;

    private Vector2 _home;
    private float _flashLeft;
    private float _shakeLeft;

    public bool IsShaking => _shakeLeft > 0f;

    public bool IsFlashing => _flashLeft > 0f;

    public void Flash() => _flashLeft = FlashSeconds;

    public void Shake()
    {
        RememberHome();
        _shakeLeft = ShakeSeconds;
    }

    public void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_flashLeft > 0f)
        {
            _flashLeft = MathF.Max(_flashLeft - dt, 0f);
            if (flash is not null) flash.Color = FlashColor.WithAlpha(FlashColor.A * _flashLeft / FlashSeconds);
        }
        if (_shakeLeft > 0f)
        {
            _shakeLeft = MathF.Max(_shakeLeft - dt, 0f);
            var fade = _shakeLeft / ShakeSeconds;
            var offset = MathF.Sin((ShakeSeconds - _shakeLeft) * ShakeHertz * MathF.Tau) * ShakePixels * fade;
            if (Rect is { } rect) rect.AnchoredPosition = _home + new Vector2(offset, 0f);
        }
    }

    /// <summary>Ends both effects at once and puts the row back where it belongs (the panel is being hidden).</summary>
    public void StopFeedback()
    {
        _flashLeft = 0f;
        if (flash is not null) flash.Color = Color.Clear;
        if (_shakeLeft > 0f && Rect is { } rect) rect.AnchoredPosition = _home;
        _shakeLeft = 0f;
    }

    private RectTransform? Rect => GetComponent<RectTransform>();

    private void RememberHome()
    {
        if (_shakeLeft > 0f) return;
        if (Rect is { } rect) _home = rect.AnchoredPosition;
    }
}
