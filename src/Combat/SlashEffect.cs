using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Combat;

/// <summary>
/// Animates a pooled slash, glow or ring each time its object becomes active: an execution slash, a sweep or a
/// ring, in that order of precedence. Runs on scaled time and releases the object to <see cref="EffectPool"/> at
/// the end (at once without a sprite renderer); deactivation stops it.
/// </summary>
public sealed class SlashEffect : Component, IUpdatable
{
    public const float RingDuration = 0.3f;
    public const float ExecutionDuration = 0.18f;

    public bool isExecutionSlash;
    public float ringStartScale = 0.5f;
    public float ringEndScale = 2.5f;
    public bool useSweepMode;
    public float sweepFromDeg = -32f;
    public float sweepToDeg = 32f;
    public float sweepDuration = 0.22f;
    public float sweepScale = 1f;

    private enum Mode { None, ReleaseNow, Ring, Sweep, Execution }

    private Mode _mode;
    private SpriteRenderer? _renderer;
    private Color _startColor;
    private float _startScaleX;
    private float _startScaleY;
    private float _startAngle;
    private float _elapsed;
    private float _duration;

    protected override void OnEnable()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer is null)
        {
            // Released on the next update rather than from inside the activation that enabled it.
            _mode = Mode.ReleaseNow;
            return;
        }

        _startColor = _renderer.Color;
        var scale = Transform.LocalScale;
        _startScaleX = scale.X;
        _startScaleY = scale.Y;
        _startAngle = Transform.LocalRotation;
        _elapsed = 0f;
        (_mode, _duration) = isExecutionSlash ? (Mode.Execution, ExecutionDuration)
            : useSweepMode ? (Mode.Sweep, MathF.Max(sweepDuration, 0.0001f))
            : (Mode.Ring, RingDuration);
        // The first drawn frame already shows the animation's start, not the scale it was handed.
        if (_mode == Mode.Ring) ApplyRing(0f);
        else if (_mode == Mode.Sweep) ApplySweep(0f);
    }

    protected override void OnDisable() => _mode = Mode.None;

    public void Update()
    {
        if (_mode == Mode.None) return;
        if (_mode == Mode.ReleaseNow || _renderer is null)
        {
            _mode = Mode.None;
            EffectPool.Release(GameObject);
            return;
        }

        _elapsed += Time.DeltaTime;
        var t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        switch (_mode)
        {
            case Mode.Ring: ApplyRing(t); break;
            case Mode.Sweep: ApplySweep(t); break;
            case Mode.Execution: ApplyExecution(t); break;
        }

        if (_elapsed < _duration) return;
        if (_mode == Mode.Sweep) Transform.LocalRotation = _startAngle;
        _mode = Mode.None;
        EffectPool.Release(GameObject);
    }

    private void ApplyRing(float t)
    {
        // The factors are relative to the sprite's own starting scale, so a round sprite stays round as it grows.
        var factor = ringStartScale + (ringEndScale - ringStartScale) * t;
        Transform.LocalScale = new System.Numerics.Vector3(factor * _startScaleX, factor * _startScaleY, 1f);
        float k;
        var alpha = _startColor.A;
        if (t < 0.2f) k = 1.8f - 0.3f * (t / 0.2f);
        else if (t <= 0.5f) k = 1.5f;
        else
        {
            var f = 2f * (t - 0.5f);
            k = 1.5f - f;
            alpha = _startColor.A * (1f - f);
        }
        SetColor(k, alpha);
    }

    private void ApplySweep(float t)
    {
        Transform.LocalRotation = _startAngle + sweepFromDeg + (sweepToDeg - sweepFromDeg) * (1f - MathF.Pow(1f - t, 2.2f));
        // sweepScale sets the width; the height keeps the proportion the sprite started with (the glow is squashed).
        var s = (1f + 0.12f * t) * sweepScale;
        var aspect = _startScaleX != 0f ? _startScaleY / _startScaleX : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(s, s * aspect, 1f);
        var k = t < 0.25f ? 1f + 0.6f * MathF.Min(4f * t, 1f) : 1.6f - 0.8f * MathF.Min((t - 0.25f) / 0.75f, 1f);
        var alpha = t < 0.6f ? _startColor.A : _startColor.A * (1f - (t - 0.6f) / 0.4f);
        SetColor(k, alpha);
    }

    private void ApplyExecution(float t)
    {
        if (t < 0.3f)
        {
            SetColor(1f + 1.5f * (t / 0.3f), _startColor.A);
            return;
        }
        var f = (t - 0.3f) / 0.7f;
        SetColor(2.5f - 2.2f * f, _startColor.A * (1f - f));
    }

    private void SetColor(float k, float alpha)
    {
        var c = _startColor;
        _renderer!.Color = new Color(MathF.Min(c.R * k, 1f), MathF.Min(c.G * k, 1f), MathF.Min(c.B * k, 1f), alpha);
    }
}
