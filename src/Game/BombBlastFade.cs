using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame;

/// <summary>
/// Grows a pooled glow or ring from <see cref="startScale"/> to <see cref="endScale"/> (uniform) over
/// <see cref="duration"/> scaled seconds while its alpha falls from the colour it was given to 0, then returns it
/// to <see cref="EffectPool"/>. Restarts each time its object is activated.
/// </summary>
public sealed class BombBlastFade : Component, IUpdatable
{
    public float startScale = 1f;
    public float endScale = 1f;
    public float duration = 0.4f;

    private SpriteRenderer? _renderer;
    private Color _startColor;
    private float _elapsed;
    private bool _running;

    /// <summary>Fraction of the animation done, 0..1.</summary>
    public float Progress => duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;

    protected override void OnEnable()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _startColor = _renderer?.Color ?? Color.White;
        _elapsed = 0f;
        _running = true;
        Apply(0f);
    }

    protected override void OnDisable() => _running = false;

    public void Update()
    {
        if (!_running) return;
        _elapsed += Time.DeltaTime;
        var t = duration > 0f ? _elapsed / duration : 1f;
        Apply(t);
        if (_elapsed < duration) return;
        _running = false;
        EffectPool.Release(GameObject);
    }

    private void Apply(float t)
    {
        var s = startScale + (endScale - startScale) * Math.Clamp(t, 0f, 1f);
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (_renderer is not null) _renderer.Color = _startColor with { A = MathF.Max(1f - t, 0f) * _startColor.A };
    }
}
