using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Skills;

/// <summary>
/// Grows a skill's ring from 0.1 units to 2 × <see cref="maxRadius"/> across over
/// <see cref="TimedSkillEffect.duration"/>, fading as it goes and hidden for the last 5 %.
/// </summary>
public sealed class ShockwaveFX : TimedSkillEffect
{
    public float maxRadius = 50f;

    public ShockwaveFX() : base(0.5f) { }

    protected override void Begin(SpriteRenderer renderer) => renderer.Enabled = true;

    protected override void Animate(SpriteRenderer renderer, float t)
    {
        var diameter = 0.1f + (2f * maxRadius - 0.1f) * t;
        var s = SkillEffects.ScaleFor(renderer.Sprite, diameter);
        Transform.LocalScale = new Vector3(s, s, 1f);
        renderer.Color = new Color(color.R, color.G, color.B, color.A * (1f - t));
        if (t >= 0.95f) renderer.Enabled = false;
    }
}
