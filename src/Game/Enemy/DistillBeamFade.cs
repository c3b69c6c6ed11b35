/*
 * Derives the beam's alpha each frame from the time since it was last enabled.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

/// <summary>Fades the devour beam from alpha 0.8 to 0 in 0.4 s and returns it to its pool.</summary>
public sealed class DistillBeamFade : Component, IUpdatable
{
    public const float FadeSeconds = 0.4f;
    public const float StartAlpha = 0.8f;

    private SpriteRenderer? _renderer;
    private float _elapsed;

    protected override void OnCreate() => _renderer = GetComponent<SpriteRenderer>();

    /// <summary>
    /// Without this, a reused beam would start past its end and be released on its first update.
    /// </summary>
    protected override void OnEnable() => _elapsed = 0f;

    public void Update()
    {
        _elapsed += Time.DeltaTime;
        var t = _elapsed / FadeSeconds;
        // Capping t stops a long frame making alpha negative; at 0.1 s, t is 0.25 and alpha 0.6.
        if (_renderer is not null) _renderer.Color = _renderer.Color.WithAlpha(StartAlpha * (1f - (t < 1f ? t : 1f)));
        if (t >= 1f) EffectPool.Release(GameObject);
    }
}
