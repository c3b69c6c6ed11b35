using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

/// <summary>
/// Moves one feature card: the fly-in from the side, the idle float, the lift while hovered or focused, and the
/// pick (the chosen card swells towards the centre, the others slide away). Everything runs on real time, so the
/// cards move whatever the game's time scale. Distances are canvas units relative to the card's home position.
/// </summary>
public sealed class FeatureCardFX : Component, IUpdatable, IPointerHoverHandler
{
    public const float ChosenSeconds = 0.62f;
    public const float OtherSeconds = 0.4f;
    public const float RestingBorder = 0.55f;

    private const float StartScale = 0.55f;
    private const float SwellSeconds = 0.1f;
    private const float FlySeconds = 0.42f;
    private const float SlideSeconds = 0.38f;

    public int cardIndex;
    public float enterDuration = 0.5f;
    public float enterStagger = 0.1f;
    public float enterSideOffset = 900f;
    public float enterRotation = 28f;
    public float enterDrop = 260f;
    public float floatAmp = 7f;
    public float floatSpeed = 1.3f;
    public float hoverScale = 1.1f;
    public float hoverLift = 16f;
    public float selectedScale = 1.45f;
    public float unselectedSlide = 220f;
    public Color borderColor = new(0f, 0.85f, 1f, 0.55f);

    /// <summary>Drawn in the border colour at the border alpha (optional).</summary>
    public UIElement? outline;

    /// <summary>Its fill glows once the border alpha passes the resting value (optional).</summary>
    public UIImage? glowBorder;

    /// <summary>Its focus counts as hovering, so keyboard and gamepad players see the same lift (optional).</summary>
    public UISelectable? button;

    private enum Phase { Idle, Entering, Picked }

    private RectTransform? _rect;
    private CanvasGroup? _group;
    private Vector2 _home;
    private Phase _phase;
    private bool _pointerInside;
    private float _elapsed;
    private bool _chosen;
    private Vector2 _pickFrom;
    private float _pickFromScale;
    private float _border = RestingBorder;

    public bool IsEntering => _phase == Phase.Entering;

    /// <summary>
    /// Lifted: the card holds the visible keyboard focus, or the pointer rests on it while no focus shows. The
    /// pointer entering a card moves the focus there, so only one card is ever lifted.
    /// </summary>
    public bool IsHovering => _phase == Phase.Idle &&
        (UIEventSystem.FocusVisible ? button is { IsFocused: true } : _pointerInside);

    public float Border => _border;

    public Vector2 Home => _home;

    private float IdleOffset => cardIndex * 0.9f;

    protected override void OnCreate()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _home = _rect.AnchoredPosition;
        if (glowBorder is not null) glowBorder.Color = glowBorder.Color.WithAlpha(0f);
    }

    protected override void OnEnable()
    {
        _phase = Phase.Idle;
        _pointerInside = false;
        Place(_home, 0f, 1f);
        if (_group is not null) _group.Alpha = 1f;
        SetBorder(RestingBorder);
    }

    public void OnPointerEnter(UIPointer pointer)
    {
        _pointerInside = true;
        if (_phase == Phase.Idle && button is { IsInteractable: true } b) b.Focus();
    }

    public void OnPointerExit(UIPointer pointer) => _pointerInside = false;

    public void PlayEnter()
    {
        _phase = Phase.Entering;
        _elapsed = -enterStagger * Math.Abs(cardIndex - 1);
        Place(EnterStart, -enterRotation * Side, StartScale);
        if (_group is not null) _group.Alpha = 1f;
        SetBorder(0.1f);
    }

    /// <summary>Starts the pick motion; returns the real seconds it needs (0 for a hidden card).</summary>
    public float PlaySelect(bool isChosen)
    {
        if (!IsActiveAndEnabled || _rect is null) return 0f;
        _phase = Phase.Picked;
        _chosen = isChosen;
        _elapsed = 0f;
        _pickFrom = _rect.AnchoredPosition;
        _pickFromScale = Transform.LocalScale.X;
        return isChosen ? ChosenSeconds : OtherSeconds;
    }

    public void SetBorderColor(Color color)
    {
        borderColor = color;
        SetBorder(_border);
    }

    public void SetBorder(float alpha)
    {
        _border = alpha;
        if (outline is not null) outline.OutlineColor = borderColor.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        if (glowBorder is not null) glowBorder.Color = borderColor.WithAlpha(Math.Clamp((alpha - RestingBorder) * 0.6f, 0f, 1f));
    }

    public void Update()
    {
        if (_rect is null) return;
        var dt = Time.UnscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Entering: UpdateEnter(dt); break;
            case Phase.Picked: UpdatePick(dt); break;
            default: UpdateIdle(); break;
        }
    }

    // −1 for the left card, +1 for the right one; the middle card comes in slightly from the left.
    private float Side => cardIndex switch { 0 => -1f, 2 => 1f, _ => -0.4f };

    private Vector2 EnterStart => _home + new Vector2(Side * enterSideOffset, enterDrop);

    private void UpdateEnter(float dt)
    {
        _elapsed += dt;
        var p = Math.Clamp(_elapsed / enterDuration, 0f, 1f);
        if (p >= 1f)
        {
            _phase = Phase.Idle;
            Place(_home, 0f, 1f);
            SetBorder(RestingBorder);
            return;
        }
        var q = p - 1f;
        var e = Math.Clamp(1f + 2.70158f * q * q * q + 1.70158f * q * q, 0f, 1f);
        var arc = (cardIndex == 1 ? 90f : -140f) * MathF.Sin(MathF.PI * p);
        var position = Vector2.Lerp(EnterStart, _home, e) + new Vector2(0f, arc);
        var rotation = float.Lerp(-enterRotation * Side, 0f, Math.Clamp(1.3f * p, 0f, 1f));
        var scale = float.Lerp(StartScale, 1f, Math.Clamp(1.5f * p, 0f, 1f));
        Place(position, rotation, scale);
        SetBorder(0.1f + 0.45f * p);
    }

    private void UpdateIdle()
    {
        var now = Time.UnscaledTime;
        var hovering = IsHovering;
        var target = _home + new Vector2(0f, (hovering ? hoverLift : 0f) + floatAmp * MathF.Sin((now + IdleOffset) * floatSpeed));
        var position = Vector2.Lerp(_rect!.AnchoredPosition, target, 0.25f);
        var scale = float.Lerp(Transform.LocalScale.X, hovering ? hoverScale : 1f, 0.2f);
        var tilt = hovering ? 2.5f * MathF.Sin(3.5f * now) : 0f;
        var rotation = float.Lerp(Transform.LocalRotation, tilt, 0.15f);
        Place(position, rotation, scale);
        if (hovering) SetBorder(0.85f + 0.35f * MathF.Sin(7f * now));
        else if (_border != RestingBorder) SetBorder(RestingBorder);
    }

    private void UpdatePick(float dt)
    {
        _elapsed += dt;
        if (_chosen)
        {
            if (_elapsed < SwellSeconds)
            {
                var s = _elapsed / SwellSeconds;
                Place(_pickFrom, Transform.LocalRotation, float.Lerp(_pickFromScale, 1.2f, s));
                SetBorder(float.Lerp(RestingBorder, 1.4f, s));
                return;
            }
            var p = Math.Clamp((_elapsed - SwellSeconds) / FlySeconds, 0f, 1f);
            var e = 1f - MathF.Pow(1f - p, 2.2f);
            Place(Vector2.Lerp(_pickFrom, new Vector2(0f, 40f), e), float.Lerp(Transform.LocalRotation, 0f, e),
                float.Lerp(1.2f, selectedScale, e));
            if (_group is not null) _group.Alpha = 1f - 0.7f * e;
            SetBorder((1f - e) * 1.4f);
            return;
        }

        var t = Math.Clamp(_elapsed / SlideSeconds, 0f, 1f);
        var w = 1f - (1f - t) * (1f - t);
        var slide = new Vector2(_home.X >= 0f ? unselectedSlide : -unselectedSlide, -60f);
        Place(_pickFrom + slide * w, Transform.LocalRotation, float.Lerp(_pickFromScale, 0.85f, w));
        if (_group is not null) _group.Alpha = 1f - w;
    }

    private void Place(Vector2 position, float rotation, float scale)
    {
        if (_rect is null) return;
        _rect.AnchoredPosition = position;
        Transform.LocalRotation = rotation;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
