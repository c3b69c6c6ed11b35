using System;
using Nimbrel.Engine;
using NimbrelGame.Core.Options;

namespace NimbrelGame.Enemy;

// The body's warning before an attack: a light pulse towards white, worked out from the body's rest colour.
public partial class BossEncounterController
{
    private float _telegraphRemaining;
    private float _telegraphElapsed;
    private bool _telegraphing;
    private EnemyEffects? _effects;

    /// <summary>True while the body flashes its warning.</summary>
    public bool IsTelegraphing => _telegraphing;

    private void StartBodyTelegraph(float delay)
    {
        if (!(delay > 0f)) return;
        if (!_telegraphing) _telegraphElapsed = 0f;
        _telegraphing = true;
        _telegraphRemaining = MathF.Max(_telegraphRemaining, delay);
    }

    // The tint is worked out from the body's rest colour every frame, so overlapping telegraphs, a hit flash or a
    // kill-state change during one never leave the body stuck in a warning shade.
    private void StepBodyTelegraph(float dt)
    {
        if (!_telegraphing) return;
        _telegraphRemaining -= dt;
        _telegraphElapsed += dt;
        if (_telegraphRemaining <= 0f)
        {
            EndBodyTelegraph();
            return;
        }
        var rest = RestBodyColor();
        // Reduced flashing holds a steady half-strength tint instead of pulsing three times a second.
        var p = GameOptions.ReducedFlashing ? 0.5f : PingPong(_telegraphElapsed * 6f, 1f);
        var k = 0.3f * p;
        var white = Color.White;
        SetBodyColor(new Color(
            rest.R + (white.R - rest.R) * k,
            rest.G + (white.G - rest.G) * k,
            rest.B + (white.B - rest.B) * k,
            rest.A + (white.A - rest.A) * k));
    }

    private void EndBodyTelegraph()
    {
        _telegraphing = false;
        _telegraphRemaining = 0f;
        SetBodyColor(RestBodyColor());
    }

    private Color RestBodyColor()
    {
        var data = _enemy?.data;
        if (data is null || data.combatSprite is not null) return Color.White;
        return Enemy.TintFor(_enemy!.killState, data.spriteColor);
    }

    private void SetBodyColor(Color color)
    {
        _effects ??= _enemy?.GetComponent<EnemyEffects>();
        _effects?.SetSpriteColor(color);
    }

    private static float PingPong(float t, float length)
    {
        var m = t % (2f * length);
        return m <= length ? m : 2f * length - m;
    }
}
