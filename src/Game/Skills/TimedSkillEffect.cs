using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// The clock of a pooled skill effect that animates its sprite over <see cref="duration"/>: it restarts whenever the
/// object is enabled and hands each frame's progress (0 to 1) to <see cref="Animate"/>. Its pool releases it; without
/// a renderer to animate it releases itself.
/// </summary>
public abstract class TimedSkillEffect : Component, IUpdatable
{
    public float duration;
    public Color color = Color.White;

    private SpriteRenderer? _renderer;
    private float _elapsed;
    private bool _running;

    protected TimedSkillEffect(float durationSeconds) => duration = durationSeconds;

    protected override void OnEnable()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _elapsed = 0f;
        _running = true;
        if (_renderer is not null) Begin(_renderer);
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
        Animate(_renderer, Math.Clamp(_elapsed / MathF.Max(duration, 0.0001f), 0f, 1f));
    }

    /// <summary>Called when the effect starts, with the state its user left on the object.</summary>
    protected virtual void Begin(SpriteRenderer renderer) { }

    /// <summary>Draws the frame at <paramref name="t"/>, from 0 at the start to 1 at the end.</summary>
    protected abstract void Animate(SpriteRenderer renderer, float t);
}
