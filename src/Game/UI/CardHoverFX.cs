using System;
using System.Collections;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Coroutines;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

/// <summary>
/// Hover and press feedback for a card: it grows and its glow brightens, animated in real time so cards react
/// while the game is frozen. The glow is the outline of the card (its own element's, else the first child's that
/// has one); a card without an outline gets its background tinted towards <see cref="glowColor"/> instead.
/// </summary>
public sealed class CardHoverFX : Component, IUpdatable, IPointerHoverHandler, IPointerPressHandler
{
    private const float RestingGlow = 0.2f;
    private const float PressDip = 0.97f;
    private const float PressHoldSeconds = 0.06f;

    public float hoverScale = 1.06f;
    public float glowIntensity = 0.85f;
    public Color glowColor = new(0f, 0.85f, 1f, 0.9f);
    public float animTime = 0.15f;

    private Vector3 _baseScale = Vector3.One;
    private bool _hasBase;
    private UIImage? _background;
    private UIElement? _outline;
    private float _fromFactor;
    private float _toFactor = 1f;
    private float _fromGlow;
    private float _toGlow = RestingGlow;
    private float _elapsed;
    private bool _animating;
    private Coroutine? _press;

    public UIImage? Background => _background;

    public UIElement? Outline => _outline;

    /// <summary>The glow now: the outline's alpha, else the background's alpha, else the resting glow.</summary>
    public float Glow => _outline is not null ? _outline.OutlineColor.A : _background is not null ? _background.Color.A : RestingGlow;

    protected override void OnCreate()
    {
        _baseScale = Transform.LocalScale;
        _hasBase = true;
        _background = GetComponent<UIImage>() ?? FindBackgroundChild();
        _outline = FindOutline();
        SetGlow(RestingGlow);
    }

    protected override void OnEnable()
    {
        _animating = false;
        Transform.LocalScale = _hasBase ? _baseScale : Vector3.One;
        SetGlow(RestingGlow);
    }

    protected override void OnDisable() => _press = null;

    public void OnPointerEnter(UIPointer pointer) => AnimateTo(hoverScale, glowIntensity);

    public void OnPointerExit(UIPointer pointer) => AnimateTo(1f, RestingGlow);

    public void OnPointerDown(UIPointer pointer)
    {
        if (_press is not null) StopCoroutine(_press);
        _animating = false;
        Transform.LocalScale = _baseScale * PressDip;
        _press = StartCoroutine(Release());
    }

    /// <summary>Sets the glow at once (see the class summary for where it shows).</summary>
    public void SetGlow(float alpha)
    {
        if (_outline is not null)
        {
            _outline.OutlineColor = glowColor.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        }
        else if (_background is not null)
        {
            var c = _background.Color;
            _background.Color = new Color(0.6f + 0.4f * glowColor.R, 0.6f + 0.4f * glowColor.G, 0.6f + 0.4f * glowColor.B, c.A);
        }
    }

    public void Update()
    {
        if (!_animating) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (animTime <= 0f || _elapsed >= animTime)
        {
            _animating = false;
            Apply(_toFactor, _toGlow);
            return;
        }
        var u = 1f - _elapsed / animTime;
        var w = Math.Clamp(1f - u * u, 0f, 1f);
        Apply(float.Lerp(_fromFactor, _toFactor, w), float.Lerp(_fromGlow, _toGlow, w));
    }

    private IEnumerator Release()
    {
        yield return new WaitForSecondsRealtime(PressHoldSeconds);
        _press = null;
        AnimateTo(hoverScale, glowIntensity);
    }

    private void AnimateTo(float factor, float glow)
    {
        _fromFactor = _baseScale.X != 0f ? Transform.LocalScale.X / _baseScale.X : 1f;
        _fromGlow = Glow;
        _toFactor = factor;
        _toGlow = glow;
        _elapsed = 0f;
        _animating = true;
    }

    private void Apply(float factor, float glow)
    {
        Transform.LocalScale = new Vector3(_baseScale.X * factor, _baseScale.Y * factor, _baseScale.Z);
        SetGlow(glow);
    }

    private UIImage? FindBackgroundChild()
    {
        foreach (var child in Transform.Children)
        {
            var name = child.GameObject.Name;
            if (!name.Contains("BG", StringComparison.Ordinal) && !name.Contains("bg", StringComparison.Ordinal) &&
                !name.Contains("Card", StringComparison.Ordinal)) continue;
            if (child.GameObject.GetComponent<UIImage>() is { } image) return image;
        }
        return null;
    }

    // An element counts as the card's outline when it draws one.
    private UIElement? FindOutline()
    {
        if (GetComponent<UIElement>() is { OutlineColor.A: > 0f } own) return own;
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<UIElement>() is { OutlineColor.A: > 0f } element) return element;
        }
        return null;
    }
}
