using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

/// <summary>
/// Grows a button a little under the pointer and shrinks it while pressed, eased over <see cref="duration"/>
/// seconds of game time (so it rests while the game is frozen). Disabling restores the scale it had when created.
/// </summary>
public sealed class ButtonHoverScale : Component, IUpdatable, IPointerHoverHandler, IPointerPressHandler
{
    public float hoverScale = 1.08f;
    public float pressedScale = 0.95f;
    public float duration = 0.12f;

    private Vector3 _baseScale = Vector3.One;
    private Vector3 _from;
    private Vector3 _to;
    private float _t = 1f;
    private bool _animating;
    private bool _hovered;

    /// <summary>The scale the button had when this component was created.</summary>
    public Vector3 BaseScale => _baseScale;

    public bool IsAnimating => _animating;

    protected override void OnCreate() => _baseScale = Transform.LocalScale;

    public void OnPointerEnter(UIPointer pointer)
    {
        _hovered = true;
        // A control that cannot be chosen does not invite a click.
        if (GetComponent<UISelectable>() is { IsInteractable: false }) return;
        AnimateTo(_baseScale * hoverScale);
    }

    public void OnPointerExit(UIPointer pointer)
    {
        _hovered = false;
        AnimateTo(_baseScale);
    }

    public void OnPointerDown(UIPointer pointer)
    {
        if (GetComponent<UISelectable>() is not { IsInteractable: false }) AnimateTo(_baseScale * pressedScale);
    }

    // Released over the button it grows back to the hover size instead of staying pressed until the pointer leaves.
    public void OnPointerUp(UIPointer pointer)
    {
        if (_hovered && GetComponent<UISelectable>() is not { IsInteractable: false }) AnimateTo(_baseScale * hoverScale);
    }

    public void Update()
    {
        if (!_animating) return;
        _t += duration > 0f ? Time.DeltaTime / duration : 1f;
        if (_t >= 1f)
        {
            Transform.LocalScale = _to;
            _animating = false;
            return;
        }
        var t = Math.Clamp(_t, 0f, 1f);
        Transform.LocalScale = Vector3.Lerp(_from, _to, t * t * (3f - 2f * t));
    }

    protected override void OnDisable()
    {
        _animating = false;
        _hovered = false;
        Transform.LocalScale = _baseScale;
    }

    private void AnimateTo(Vector3 target)
    {
        _from = Transform.LocalScale;
        _to = new Vector3(target.X, target.Y, _baseScale.Z);
        _t = 0f;
        _animating = true;
    }
}
