/*
 * Draws a pulsing shape and a turning ring that ride on a parent transform for a set time. Attach
 * takes an object from EffectPool, parents it, cancels the parent's scale and calls Begin, which
 * resets the clock and look left by the last use. Update then derives each frame from the elapsed
 * time and releases the object when that time is up; a caller can end it sooner through Release.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// The green hexagon and turning ring over a branded enemy. Pooled as "open_source_mark"; it returns itself
/// after its lifetime, fading over the last half second.
/// </summary>
public sealed class OpenSourceMarkFX : Component, IUpdatable
{
    public const string PoolKey = "open_source_mark";

    /// <summary>
    /// Update writes its own 0.85 and 0.55 alphas, so an alpha changed only here lasts until the
    /// first Update.
    /// </summary>
    private static readonly Color HexColor = new(0.2f, 1f, 0.55f, 0.85f);
    private static readonly Color RingColor = new(0.2f, 1f, 0.55f, 0.55f);
    private static readonly Func<GameObject> _make = Make;
    private static Sprite? _hexSprite;

    private SpriteRenderer? _hex;
    private SpriteRenderer? _ring;
    private float _lifetime;
    private float _elapsed;
    private float _baseScale;
    private bool _running;

    /// <summary>A mark under <paramref name="parent"/>, <paramref name="yOffset"/> world units above it.</summary>
    public static GameObject? Attach(Transform parent, float yOffset, float worldSize, float lifetime)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var mark = EffectPool.Get(PoolKey, parent.Position, 0f, _make);
        if (mark is null) return null;
        mark.Transform.SetParent(parent);
        // Dividing by the parent's world scale keeps offset and size in world units: under a
        // parent of scale 2, an offset of 0.8 becomes 0.4 locally and the scale 0.5. The floor
        // avoids dividing by zero.
        var parentScale = MathF.Max(MathF.Abs(parent.LossyScale.X), 0.0001f);
        mark.Transform.LocalPosition = new Vector3(0f, yOffset / parentScale, 0f);
        mark.Transform.LocalScale = new Vector3(1f / parentScale, 1f / parentScale, 1f);
        mark.GetComponent<OpenSourceMarkFX>()?.Begin(worldSize, lifetime);
        return mark;
    }

    public static void Release(GameObject mark) => EffectPool.Release(mark);

    private void Begin(float worldSize, float lifetime)
    {
        _lifetime = lifetime;
        _elapsed = 0f;
        _running = true;
        if (_hex is not null)
        {
            _baseScale = SkillEffects.ScaleFor(_hex.Sprite, worldSize);
            _hex.Transform.LocalScale = new Vector3(_baseScale, _baseScale, 1f);
            _hex.Color = HexColor;
        }
        if (_ring is not null)
        {
            // The ring spans 2.4 times the mark's size, so a worldSize of 0.5 gives 1.2 units.
            var s = SkillEffects.ScaleFor(_ring.Sprite, 2.4f * worldSize);
            _ring.Transform.LocalScale = new Vector3(s, s, 1f);
            _ring.Transform.LocalRotation = 0f;
            _ring.Color = RingColor;
        }
    }

    /// <summary>
    /// A mark disabled from outside stays stopped until Begin runs again.
    /// </summary>
    protected override void OnDisable() => _running = false;

    public void Update()
    {
        if (!_running) return;
        _elapsed += Time.DeltaTime;
        // With neither sprite there is nothing to show, so the mark goes back on its first Update.
        if (_elapsed >= _lifetime || (_hex is null && _ring is null))
        {
            _running = false;
            EffectPool.Release(GameObject);
            return;
        }
        // Stays at 1 until half a second remains; with 0.25 s left it is 0.5.
        var fade = Math.Clamp((_lifetime - _elapsed) * 2f, 0f, 1f);
        if (_ring is not null)
        {
            _ring.Transform.LocalRotation = 90f * _elapsed;
            _ring.Color = RingColor with { A = 0.55f * fade };
        }
        if (_hex is not null)
        {
            // Scaling from _baseScale, not the current scale, keeps the 12 % swing from building
            // up.
            var s = _baseScale * (1f + 0.12f * MathF.Sin(6f * _elapsed));
            _hex.Transform.LocalScale = new Vector3(s, s, 1f);
            _hex.Color = HexColor with { A = 0.85f * fade };
        }
    }

    /// <summary>Builds <paramref name="count"/> idle marks with the arena.</summary>
    internal static void Prewarm(int count) => SkillEffects.Prewarm(PoolKey, count, _make);

    private static GameObject Make()
    {
        var fx = SkillEffects.NewEffect<OpenSourceMarkFX>("OpenSourceMark");
        fx._hex = SkillEffects.AddSpriteChild(fx, "Hex", SkillEffects.Square(ref _hexSprite, 6, 32f), 9, HexColor);
        fx._ring = SkillEffects.AddSpriteChild(fx, "Ring", SpriteFactory.CreateRingSprite(256, 100f), 9, RingColor);
        return fx.GameObject;
    }
}
