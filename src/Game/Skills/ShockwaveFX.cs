using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// Grows a skill's ring from 0.1 units to 2 × <see cref="maxRadius"/> across over <see cref="duration"/>, fading
/// as it goes and hidden for the last 5 %. Its pool releases it; without a renderer it releases itself.
/// </summary>
public sealed class ShockwaveFX : Component, IUpdatable
{
    public float maxRadius = 50f;
    public float duration = 0.5f;
    public Color color = Color.White;

    private SpriteRenderer? _renderer;
    private float _elapsed;
    private bool _running;

    protected override void OnEnable()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer is not null) _renderer.Enabled = true;
        _elapsed = 0f;
        _running = true;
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
        var t = Math.Clamp(_elapsed / MathF.Max(duration, 0.0001f), 0f, 1f);
        var diameter = 0.1f + (2f * maxRadius - 0.1f) * t;
        var s = SkillEffects.ScaleFor(_renderer.Sprite, diameter);
        Transform.LocalScale = new Vector3(s, s, 1f);
        _renderer.Color = new Color(color.R, color.G, color.B, color.A * (1f - t));
        if (t >= 0.95f) _renderer.Enabled = false;
    }
}
