using System;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: the alphas of nested groups multiply into every graphic below, a
/// non-interactable group disables the selectables below, and a group that does not block raycasts lets pointers
/// through its whole subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private RectTransform? _rect;

    /// <summary>Opacity multiplier of the subtree, clamped to 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Whether selectables in the subtree react to input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics in the subtree can be hit by pointers.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _rect.Group = this;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (_rect is not null && _rect.Group == this) _rect.Group = null;
    }
}
