/*
 * Shows a pillar of light that flares, thins and fades, using pooled objects. Spawn leaves the
 * width in a static field for Configure, which resets the object's colour and dimensions; OnEnable
 * then takes that colour as the base, and Update feeds the elapsed share of the duration to Apply
 * until the beam is released.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// The routing storm's pillar of light: flares, narrows and fades over <see cref="duration"/>, then returns to
/// the pool ("moe_beam"); without a renderer it releases itself at once.
/// </summary>
public sealed class MoEBeamFX : Component, IUpdatable
{
    public const string PoolKey = "moe_beam";

    private static readonly Color BeamColor = new(0.45f, 0.95f, 1f, 0.9f);
    private static readonly Func<GameObject> _make = Make;
    private static readonly Action<GameObject> _configure = Configure;
    private static Sprite? _sprite;
    private static float _nextWidth;

    /// <summary>
    /// Configure writes all three again at each spawn, so a new height or duration has to be
    /// changed there as well.
    /// </summary>
    public float beamWidth = 0.55f;
    public float beamHeight = 15f;
    public float duration = 0.38f;

    private SpriteRenderer? _renderer;
    private Color _base;
    private float _height;
    private float _elapsed;
    private bool _running;

    public static GameObject? Spawn(Vector3 position, float width)
    {
        _nextWidth = width;
        // The pool's 0.5 seconds outlast the 0.38 of the animation, so the fade can finish first.
        return EffectPool.Get(PoolKey, position, 0.5f, _make, _configure);
    }

    /// <summary>
    /// Configure has to run before this: the colour read here becomes the base, and a reused beam
    /// would otherwise start from its faded one. Apply(0f) replaces the last use's scale before the
    /// first Update.
    /// </summary>
    protected override void OnEnable()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _base = _renderer?.Color ?? Color.White;
        _height = _renderer?.Sprite is { } s ? s.Size.Y : 0.125f;
        _elapsed = 0f;
        _running = true;
        Apply(0f);
    }

    protected override void OnDisable() => _running = false;

    public void Update()
    {
        if (!_running) return;
        if (_renderer is null)
        {
            _running = false;
            EffectPool.Release(GameObject);
            return;
        }
        _elapsed += Time.DeltaTime;
        if (_elapsed >= duration)
        {
            _running = false;
            EffectPool.Release(GameObject);
            return;
        }
        Apply(Math.Clamp(_elapsed / MathF.Max(duration, 0.0001f), 0f, 1f));
    }

    /// <summary>
    /// Width holds until t = 0.25 and then shrinks to 0 (half at 0.625), height loses a tenth, and
    /// alpha falls from 1 at 0.5 to 0 at the end. The gain k drops from 2.2 to 1.6 and then to 0.4;
    /// capped at 1 per channel, it turns the cyan base almost white at the start.
    /// </summary>
    private void Apply(float t)
    {
        if (_renderer is null) return;
        var w = t < 0.25f ? 1f : 1f - (t - 0.25f) / 0.75f;
        var h = MathF.Max(_height, 0.0001f);
        Transform.LocalScale = new Vector3(w * beamWidth / h, beamHeight * (1f - 0.1f * t) / h, 1f);
        var k = t < 0.2f ? 2.2f - 0.6f * (t / 0.2f) : 1.6f - 1.2f * (t - 0.2f) / 0.8f;
        var a = t < 0.5f ? 1f : 1f - 2f * (t - 0.5f);
        _renderer.Color = new Color(MathF.Min(1f, k * _base.R), MathF.Min(1f, k * _base.G), MathF.Min(1f, k * _base.B), _base.A * a);
    }

    /// <summary>Builds <paramref name="count"/> idle beams with the arena.</summary>
    internal static void Prewarm(int count) => SkillEffects.Prewarm(PoolKey, count, _make);

    private static GameObject Make()
    {
        var obj = new GameObject("MoEBeam");
        // Inactive before the components are added, so OnEnable doesn't run on a beam that isn't
        // configured yet.
        obj.SetActive(false);
        // The beams share one sprite, made again only when its texture has been destroyed.
        obj.AddComponent(new SpriteRenderer
        {
            Sprite = _sprite is { Texture.IsDestroyed: false } ? _sprite : _sprite = SpriteFactory.CreateSquareSprite(8, Color.White, 64f),
            SortingOrder = 7,
            Material = MaterialFactory.SpriteUnlit,
        });
        obj.AddComponent<MoEBeamFX>();
        return obj;
    }

    private static void Configure(GameObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } renderer) renderer.Color = BeamColor;
        if (obj.GetComponent<MoEBeamFX>() is not { } fx) return;
        fx.beamWidth = _nextWidth;
        fx.beamHeight = 15f;
        fx.duration = 0.38f;
    }
}
