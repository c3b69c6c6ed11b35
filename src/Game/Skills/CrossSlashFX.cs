using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// The judgment's X-shaped slash, pooled as "exec_cross_slash": two blades at ±45° that flare and fade as an
/// execution slash does. One animator drives both blades, so the pool gets back the whole cross, blades included.
/// </summary>
public sealed class CrossSlashFX : Component, IUpdatable
{
    public const string PoolKey = "exec_cross_slash";
    public const float ReleaseSeconds = 0.4f;

    private static readonly Color BladeColor = new(1f, 0.25f, 0.15f, 0.95f);
    private static readonly Func<GameObject> _make = Make;
    private static readonly Action<GameObject> _configure = static obj => obj.GetComponent<CrossSlashFX>()?.Tint();

    private readonly SpriteRenderer?[] _blades = new SpriteRenderer?[2];
    private float _elapsed;
    private bool _running;

    /// <summary>A cross at <paramref name="position"/>, released after <see cref="ReleaseSeconds"/>.</summary>
    public static GameObject? Spawn(Vector3 position) => EffectPool.Get(PoolKey, position, ReleaseSeconds, _make, _configure);

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _running = true;
    }

    protected override void OnDisable() => _running = false;

    public void Update()
    {
        if (!_running) return;
        if (_blades[0] is null && _blades[1] is null)
        {
            _running = false;
            EffectPool.Release(GameObject);
            return;
        }
        _elapsed += Time.DeltaTime;
        var t = Math.Clamp(_elapsed / SlashEffect.ExecutionDuration, 0f, 1f);
        float k, alpha;
        if (t < 0.3f) (k, alpha) = (1f + 1.5f * (t / 0.3f), BladeColor.A);
        else
        {
            var f = (t - 0.3f) / 0.7f;
            (k, alpha) = (2.5f - 2.2f * f, BladeColor.A * (1f - f));
        }
        var c = new Color(MathF.Min(BladeColor.R * k, 1f), MathF.Min(BladeColor.G * k, 1f), MathF.Min(BladeColor.B * k, 1f), alpha);
        for (var i = 0; i < _blades.Length; i++)
        {
            if (_blades[i] is { } blade) blade.Color = c;
        }
        if (t >= 1f) _running = false;
    }

    private void Tint()
    {
        for (var i = 0; i < _blades.Length; i++)
        {
            if (_blades[i] is { IsDestroyed: true }) _blades[i] = null;
            if (_blades[i] is { } blade) blade.Color = BladeColor;
        }
    }

    /// <summary>Builds <paramref name="count"/> idle crosses with the arena.</summary>
    internal static void Prewarm(int count) => SkillEffects.Prewarm(PoolKey, count, _make);

    private static GameObject Make()
    {
        var obj = new GameObject("ExecCrossSlash");
        obj.SetActive(false);
        var fx = obj.AddComponent<CrossSlashFX>();
        var sprite = SpriteFactory.GetBladeSlashSprite();
        const float scaleX = 0.9f;
        var length = sprite.Size.X * scaleX;
        for (var i = 0; i < 2; i++)
        {
            var angle = i == 0 ? 45f : -45f;
            var blade = new GameObject("Blade" + i, obj.Transform);
            blade.Transform.LocalRotation = angle;
            // The blade grows from its left end; shifting it back by half its length centres the cross.
            var rad = angle * (MathF.PI / 180f);
            blade.Transform.LocalPosition = new Vector3(-MathF.Cos(rad) * length * 0.5f, -MathF.Sin(rad) * length * 0.5f, 0f);
            blade.Transform.LocalScale = new Vector3(scaleX, 2.5f, 1f);
            fx._blades[i] = blade.AddComponent(new SpriteRenderer
            {
                Sprite = sprite,
                SortingOrder = 12,
                Material = MaterialFactory.SpriteUnlit,
                Color = BladeColor,
            });
        }
        return obj;
    }
}
