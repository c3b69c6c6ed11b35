/*
 * Sweeps a red line and its trailing glow between two heights, reusing pooled objects. Create
 * leaves the sweep's values in static fields and asks the pool for an object; the pool's configure
 * callback, Arm, copies them into the instance and sizes both sprites. OnEnable restarts the
 * clock, and Update then moves and fades the line each frame until its duration is over and it
 * goes back to the pool.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// The judgment's red line sweeping from one height to another with a glow trailing behind it, fading in and out.
/// Pooled as "judgment_line"; it releases itself at the end (at once without its renderers).
/// </summary>
public sealed class JudgmentLineFX : Component, IUpdatable
{
    public const string PoolKey = "judgment_line";
    public const float DefaultDuration = 0.9f;

    /// <summary>How much of its alpha the arena-wide line keeps while reduced flashing is on.</summary>
    public const float ReducedFlashingAlpha = 0.45f;

    private const float LineAlpha = 0.95f;
    private const float TrailAlpha = 0.3f;
    private static readonly Color LineColor = new(1f, 0.16f, 0.1f, LineAlpha);
    private static readonly Color TrailColor = new(1f, 0.2f, 0.12f, TrailAlpha);
    private static readonly Func<GameObject> _make = Make;
    private static readonly Action<GameObject> _configure = static obj => obj.GetComponent<JudgmentLineFX>()?.Arm();
    private static Sprite? _lineSprite;

    /// <summary>
    /// Hand-over from Create to Arm, which lets the configure callback be one static delegate
    /// without captures. Arm has to copy the values before another Create overwrites them.
    /// </summary>
    private static float _nextCenterX, _nextStartY, _nextEndY, _nextHalfWidth, _nextDuration;

    private SpriteRenderer? _line;
    private SpriteRenderer? _trail;
    private float _centerX, _startY, _endY, _halfWidth, _duration, _trailHeight, _elapsed, _dim = 1f;
    private bool _running;

    public float StartY => _startY;

    public float EndY => _endY;

    /// <summary>Where the line is now.</summary>
    public float CurrentY => _line is null ? _startY : _line.Transform.Position.Y;

    public static JudgmentLineFX? Create(float centerX, float startY, float endY, float halfWidth, float duration = DefaultDuration)
    {
        (_nextCenterX, _nextStartY, _nextEndY, _nextHalfWidth, _nextDuration) = (centerX, startY, endY, halfWidth, duration);
        return EffectPool.Get(PoolKey, new Vector3(centerX, 0f, 0f), 0f, _make, _configure)?.GetComponent<JudgmentLineFX>();
    }

    /// <summary>
    /// Sets everything that depends on the cast, so nothing of the previous sweep survives reuse.
    /// The floor under the duration keeps Update's division valid when zero or less is passed.
    /// </summary>
    private void Arm()
    {
        (_centerX, _startY, _endY, _halfWidth, _duration) = (_nextCenterX, _nextStartY, _nextEndY, _nextHalfWidth, MathF.Max(_nextDuration, 0.0001f));
        _trailHeight = MathF.Abs(_endY - _startY) * 0.1f;
        // Read once per cast: switching the option during a sweep affects only later lines.
        _dim = GameOptions.FullScreenFlashesAllowed ? 1f : ReducedFlashingAlpha;
        // The line's square is 4 pixels at 32 per unit, so 0.125 units, and the factor 8 brings it
        // to one unit. A half-width of 10 gives a scale of 160, 20 units across; 1.76 gives a
        // height of 0.22.
        if (_line is not null) _line.Transform.LocalScale = new Vector3(_halfWidth * 2f * 8f, 1.76f, 1f);
        if (_trail is not null)
        {
            var size = _trail.Sprite is { } s ? s.Size : new Vector2(2.56f, 2.56f);
            _trail.Transform.LocalScale = new Vector3(2f * _halfWidth / MathF.Max(size.X, 0.0001f), _trailHeight / MathF.Max(size.Y, 0.0001f), 1f);
        }
        // Needs _trailHeight and _endY, so it comes after them. With the alpha at 0, the line
        // stays invisible until the first Update.
        PlaceAt(_startY);
        SetAlpha(0f);
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _running = true;
    }

    protected override void OnDisable() => _running = false;

    public void Update()
    {
        if (!_running) return;
        if (_line is null || _trail is null)
        {
            _running = false;
            EffectPool.Release(GameObject);
            return;
        }
        _elapsed += Time.DeltaTime;
        var t = _elapsed / _duration;
        if (t >= 1f)
        {
            _running = false;
            EffectPool.Release(GameObject);
            return;
        }
        PlaceAt(_startY + (_endY - _startY) * t);
        // Brightness rises from 0.2 at either end by 7 per unit of t, capped at 1: t = 0.1 gives
        // 0.9, and the line is at full strength from about t = 0.114 to 0.886.
        SetAlpha(MathF.Min(1f, MathF.Min(t, 1f - t) / 0.2f * 1.4f + 0.2f));
    }

    /// <summary>
    /// Places the children in world space; the root stays at height 0. The trail's centre lies half
    /// its height behind, so its edge touches the line: sweeping from 10 to -10 the trail is 2
    /// high, and at y = 4 it covers 4 to 6.
    /// </summary>
    private void PlaceAt(float y)
    {
        Transform.Position = new Vector3(_centerX, 0f, 0f);
        if (_line is not null) _line.Transform.Position = new Vector3(_centerX, y, 0f);
        // The trail hangs behind the line: above it on the way down, below it on the way up.
        var behind = _endY <= _startY ? 1f : -1f;
        if (_trail is not null) _trail.Transform.Position = new Vector3(_centerX, y + behind * _trailHeight * 0.5f, 0f);
    }

    private void SetAlpha(float factor)
    {
        if (_line is not null) _line.Color = LineColor with { A = LineAlpha * factor * _dim };
        if (_trail is not null) _trail.Color = TrailColor with { A = TrailAlpha * factor * _dim };
    }

    /// <summary>Builds <paramref name="count"/> idle lines with the arena.</summary>
    internal static void Prewarm(int count) => SkillEffects.Prewarm(PoolKey, count, _make);

    /// <summary>
    /// The line's order of 14 draws it over the trail's 13.
    /// </summary>
    private static GameObject Make()
    {
        var fx = SkillEffects.NewEffect<JudgmentLineFX>("JudgmentLine");
        fx._line = SkillEffects.AddSpriteChild(fx, "Line", SkillEffects.Square(ref _lineSprite, 4, 32f), 14, LineColor);
        fx._trail = SkillEffects.AddSpriteChild(fx, "Trail", SpriteFactory.CreateSoftGlowSprite(256, 100f), 13, TrailColor);
        return fx.GameObject;
    }
}
