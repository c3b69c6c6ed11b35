using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Skills;

/// <summary>
/// Swells a skill's glow during the first 40 % of <see cref="TimedSkillEffect.duration"/> and fades it during the
/// last 60 %, from the scale and alpha it had when enabled.
/// </summary>
public sealed class AreaPulse : TimedSkillEffect
{
    public float pulseTo = 2.2f;

    private Vector3 _startScale;
    private float _startAlpha;

    public AreaPulse() : base(0.3f) { }

    protected override void Begin(SpriteRenderer renderer)
    {
        _startScale = Transform.LocalScale;
        _startAlpha = renderer.Color.A;
    }

    protected override void Animate(SpriteRenderer renderer, float t)
    {
        var grow = t < 0.4f ? t / 0.4f : 1f;
        var fade = Math.Clamp((t - 0.4f) / 0.6f, 0f, 1f);
        Transform.LocalScale = new Vector3(
            _startScale.X + (pulseTo - _startScale.X) * grow,
            _startScale.Y + (pulseTo - _startScale.Y) * grow,
            _startScale.Z + (1f - _startScale.Z) * grow);
        renderer.Color = new Color(color.R, color.G, color.B, _startAlpha * (1f - fade));
    }
}
