using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// Swells a skill's glow during the first 40 % of <see cref="duration"/> and fades it during the last 60 %, from
/// the scale and alpha it had when enabled. Its pool releases it; without a renderer it releases itself.
/// </summary>
public sealed class AreaPulse : Component, IUpdatable
{
    public float duration = 0.3f;
    public float pulseTo = 2.2f;
    public Color color = Color.White;

    private SpriteRenderer? _renderer;
    private Vector3 _startScale;
    private float _startAlpha;
    private float _elapsed;
    private bool _running;

    protected override void OnEnable()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _startScale = Transform.LocalScale;
        _startAlpha = _renderer?.Color.A ?? 1f;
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
        var grow = t < 0.4f ? t / 0.4f : 1f;
        var fade = Math.Clamp((t - 0.4f) / 0.6f, 0f, 1f);
        Transform.LocalScale = new Vector3(
            _startScale.X + (pulseTo - _startScale.X) * grow,
            _startScale.Y + (pulseTo - _startScale.Y) * grow,
            _startScale.Z + (1f - _startScale.Z) * grow);
        _renderer.Color = new Color(color.R, color.G, color.B, _startAlpha * (1f - fade));
    }
}
