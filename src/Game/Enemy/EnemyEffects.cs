using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

/// <summary>
/// Hit and death feedback of one enemy: the white hit flash, the hit punch and ring, and the death flash, ring,
/// particles and execution slash. The pooled effect objects are animated from here and go back to
/// <see cref="EffectPool"/> at the end of their animation (or by the pool's timer).
/// </summary>
public sealed class EnemyEffects : Component, IUpdatable
{
    public const string HitShockwaveKey = "HitShockwave";
    public const string DeathFlashKey = "DeathFlash";
    public const string DeathShockwaveKey = "DeathShockwave";
    public const string DeathParticlesKey = "DeathParticles";
    public const string ExecSlashKey = "ExecSlash";

    private const float FlashSeconds = 0.06f;
    private const float PunchSeconds = 0.12f;
    private const float PunchScale = 1.2f;

    private static readonly PrefixedText ExecutionCaptions = new("斩杀 · ");
    private static readonly Func<GameObject> CreateRingObject = static () => CreateSpriteObject("EnemyRing", SpriteFactory.CreateRingSprite(128, 32f));
    private static readonly Func<GameObject> CreateGlowObject = static () => CreateSpriteObject("EnemyGlowFx", SpriteFactory.CreateSoftGlowSprite(128, 32f));
    private static readonly Func<GameObject> CreateParticleObject = static () =>
    {
        var obj = new GameObject("DeathParticles");
        obj.SetActive(false);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.SortingLayerName = "Enemies";
        burst.SortingOrder = 10;
        burst.MaxParticles = 30;
        // Sizes its particle arrays with the object rather than at its first burst.
        burst.Emit(0, Vector2.Zero);
        return obj;
    };

    private readonly List<RingAnimation> _rings = new(8);
    private SpriteRenderer? _spriteRenderer;
    private Vector3 _punchBaseScale;
    private bool _punchBaseCaptured;
    private bool _isFlashing;
    private readonly FlashLimiter _flashLimiter = new();

    // Deaths come in bursts; with reduced flashing their flashes share one budget across all enemies.
    private static readonly FlashLimiter DeathFlashes = new();
    private float _flashTimer;
    private Color _restoreColor;
    private bool _isPunching;
    private float _punchElapsed;

    private struct RingAnimation
    {
        public string Key;
        public GameObject Obj;
        public SpriteRenderer? Renderer;
        public float StartScale;
        public float EndScale;
        public float Duration;
        public float Elapsed;
        public float StartAlpha;
    }

    /// <summary>Takes <paramref name="count"/> started objects of each hit and death effect out into <paramref name="held"/> (arena set-up).</summary>
    internal static void WarmPools(int count, List<GameObject> held)
    {
        EffectPool.TakeOut(HitShockwaveKey, count, CreateRingObject, held);
        EffectPool.TakeOut(DeathFlashKey, count, CreateGlowObject, held);
        EffectPool.TakeOut(DeathShockwaveKey, count, CreateRingObject, held);
        EffectPool.TakeOut(DeathParticlesKey, count, CreateParticleObject, held);
        EffectPool.TakeOut(ExecSlashKey, count, CreateGlowObject, held);
    }

    /// <summary>The execution captions of these rivals and of their copies, their promotion and evolution
    /// announcements, and the names a split or a copy of them is made with, made now rather than the first time
    /// each happens.</summary>
    internal static void WarmCaptions(IReadOnlyList<EnemyData> roster)
    {
        ExecutionCaptions.For(Enemy.MinionDisplayName);
        EnemyData.WarmAnnouncements(Enemy.MinionDisplayName);
        for (var i = 0; i < roster.Count; i++)
        {
            ExecutionCaptions.For(roster[i].displayName);
            ExecutionCaptions.For(roster[i].SplitDisplayName);
            _ = roster[i].PromotionText;
            _ = roster[i].EvolutionText;
            _ = roster[i].SplitObjectName;
            _ = roster[i].SplitEnemyId;
            _ = roster[i].CopyObjectName;
            // Split copies feed and grow too.
            EnemyData.WarmAnnouncements(roster[i].SplitDisplayName);
        }
    }

    /// <summary>The execution captions of rivals named <paramref name="names"/> (a boss's minions and nodes).</summary>
    internal static void WarmCaptions(ReadOnlySpan<string> names)
    {
        foreach (var name in names) ExecutionCaptions.For(name);
    }

    /// <summary>True during the white part of a hit flash.</summary>
    public bool IsFlashing => _isFlashing;

    /// <summary>Running ring, glow and slash animations.</summary>
    public int RunningAnimations => _rings.Count;

    protected override void OnCreate() => _spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnDisable() => StopAll();

    protected override void ResetForReuse()
    {
        _rings.Clear();
        _spriteRenderer = null;
        _punchBaseScale = Vector3.Zero;
        _punchBaseCaptured = false;
        _isFlashing = false;
        _flashLimiter.Reset();
        _flashTimer = 0f;
        _restoreColor = default;
        _isPunching = false;
        _punchElapsed = 0f;
    }

    /// <summary>Flash white, punch the body and ring it; the flash then restores <paramref name="restoreColor"/>.</summary>
    public void FlashHit(Color restoreColor)
    {
        if (_spriteRenderer is null) return;
        // A hit during a flash would otherwise read the white flash as the colour to restore and lose the tint.
        var restore = _isFlashing ? _restoreColor : restoreColor;
        var running = TakeRunningRing(HitShockwaveKey);
        StopAll();
        PauseUpdates(false);

        // With reduced flashing a hit past the budget still punches, without the white flash and ring.
        if (_flashLimiter.TryFlash(Time.UnscaledTime))
        {
            _isFlashing = true;
            _flashTimer = 0f;
            _restoreColor = restore;
            _spriteRenderer.Color = Color.White;
            SpawnRing(HitShockwaveKey, 0.28f, CreateRingObject, new Color(1f, 1f, 1f, 0.8f), 8, 0.08f, 0.35f, 0.18f, 1f, running);
        }
        else if (running is not null)
        {
            EffectPool.Release(running);
        }

        if (!_punchBaseCaptured)
        {
            _punchBaseScale = Transform.LocalScale;
            _punchBaseCaptured = true;
        }
        _isPunching = true;
        _punchElapsed = 0f;
        Transform.LocalScale = _punchBaseScale * PunchScale;
    }

    /// <summary>Death flash, ring and particles; executions add the red slash and the caption.</summary>
    public void SpawnDeathEffect(bool wasExecuted, EnemyData? data)
    {
        if (data is null) return;
        var spriteColor = GetSpriteColor();
        var flashColor = wasExecuted ? new Color(1f, 0.3f, 0.1f, 1f) : spriteColor.WithAlpha(1f);
        if (DeathFlashes.TryFlash(Time.UnscaledTime)) SpawnRing(DeathFlashKey, 0.35f, CreateGlowObject, flashColor, 9, 0.15f, 0.6f, 0.25f, 1f / 0.8f);
        var ringColor = wasExecuted ? new Color(1f, 0.2f, 0.1f, 1f) : new Color(1f, 1f, 1f, 0.9f);
        SpawnRing(DeathShockwaveKey, 0.5f, CreateRingObject, ringColor, 9, 0.15f, 0.8f, 0.4f, 1f);
        SpawnParticles(wasExecuted, spriteColor);
        if (!wasExecuted) return;

        SpawnRing(ExecSlashKey, 0.45f, CreateGlowObject, new Color(1f, 0.15f, 0.05f, 0.9f), 11, 0.2f, 0.7f, 0.35f, 1f);
        var height = MathF.Max(data.worldSize * 0.55f, 1f);
        ShowExecutionCaption(ExecutionCaptions.For(data.displayName), Transform.Position + new Vector3(0f, height, 0f));
    }

    /// <summary>Sets the body colour; during a hit flash it becomes the colour the flash restores.</summary>
    public void SetSpriteColor(Color color)
    {
        if (_isFlashing)
        {
            _restoreColor = color;
            return;
        }
        if (_spriteRenderer is not null) _spriteRenderer.Color = color;
    }

    /// <summary>The body colour (the colour under a running flash); white without a body sprite.</summary>
    public Color GetSpriteColor()
        => _spriteRenderer is null ? Color.White : _isFlashing ? _restoreColor : _spriteRenderer.Color;

    /// <summary>The rest scale the hit punch returns to.</summary>
    public void SetPunchBaseScale(Vector3 scale)
    {
        _punchBaseScale = scale;
        _punchBaseCaptured = true;
    }

    public void Update()
    {
        var dt = Time.DeltaTime;
        if (_isFlashing)
        {
            _flashTimer += dt;
            if (_flashTimer >= FlashSeconds)
            {
                _isFlashing = false;
                if (_spriteRenderer is not null) _spriteRenderer.Color = _restoreColor;
            }
        }

        if (_isPunching)
        {
            _punchElapsed += dt;
            var t = MathF.Min(_punchElapsed / PunchSeconds, 1f);
            var factor = PunchScale + (1f - PunchScale) * t * t;
            Transform.LocalScale = _punchBaseScale * factor;
            if (t >= 1f)
            {
                Transform.LocalScale = _punchBaseScale;
                _isPunching = false;
                _punchBaseCaptured = false;
            }
        }

        for (var i = _rings.Count - 1; i >= 0; i--)
        {
            var ring = _rings[i];
            ring.Elapsed += dt;
            var t = ring.Duration > 0f ? Math.Clamp(ring.Elapsed / ring.Duration, 0f, 1f) : 1f;
            if (ring.Obj.IsDestroyed || !ring.Obj.ActiveSelf)
            {
                _rings.RemoveAt(i);
                continue;
            }

            var s = ring.StartScale + (ring.EndScale - ring.StartScale) * t;
            ring.Obj.Transform.LocalScale = new Vector3(s, s, 1f);
            if (ring.Renderer is not null) ring.Renderer.Color = ring.Renderer.Color.WithAlpha((1f - t) * 0.8f * ring.StartAlpha);
            if (t >= 1f)
            {
                _rings.RemoveAt(i);
                EffectPool.Release(ring.Obj);
                continue;
            }
            _rings[i] = ring;
        }

        // PERF: most of a crowd shows nothing most of the time; idle, this waits out of the frame loop until a hit
        // or a death effect wakes it.
        if (!_isFlashing && !_isPunching && _rings.Count == 0) PauseUpdates(true);
    }

    // PERF: a new hit drops the running ring animations. The first ring of the given key among them is
    // handed back to start again in place; the others go back to their pool at once. Left hanging frozen until their
    // timers, a rival struck many times in one frame (a chain of brands going off) took a ring per hit, growing the
    // pool and the update list with the hits. A ring still animating has not been handed back by its timer yet.
    private GameObject? TakeRunningRing(string key)
    {
        GameObject? kept = null;
        for (var i = 0; i < _rings.Count; i++)
        {
            var ring = _rings[i];
            if (ring.Obj.IsDestroyed || !ring.Obj.ActiveSelf) continue;
            if (kept is null && ReferenceEquals(ring.Key, key)) kept = ring.Obj;
            else EffectPool.Release(ring.Obj);
        }
        return kept;
    }

    private void StopAll()
    {
        _rings.Clear();
        if (_isFlashing && _spriteRenderer is not null) _spriteRenderer.Color = _restoreColor;
        _isFlashing = false;
        if (_isPunching) Transform.LocalScale = _punchBaseScale;
        _isPunching = false;
    }

    /// <param name="alphaScale">Multiplies the ring animation's alpha of (1 − t) × 0.8 (1.25 gives 1 − t).</param>
    /// <param name="restart">A running ring of <paramref name="key"/> to start again in place of a new one.</param>
    private void SpawnRing(string key, float release, Func<GameObject> create, Color color, int order,
        float startScale, float endScale, float duration, float alphaScale, GameObject? restart = null)
    {
        GameObject? obj;
        if (restart?.GetComponent<PooledEffect>() is { } pooled)
        {
            obj = restart;
            obj.Transform.Position = Transform.Position;
            pooled.ArmTimer = release;
        }
        else
        {
            obj = EffectPool.Get(key, Transform.Position, release, create);
        }
        if (obj is null) return;
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr is null)
        {
            EffectPool.Release(obj);
            return;
        }

        sr.Color = color.WithAlpha(0.8f * alphaScale);
        sr.SortingOrder = order;
        obj.Transform.LocalScale = new Vector3(startScale, startScale, 1f);
        PauseUpdates(false);
        _rings.Add(new RingAnimation
        {
            Key = key,
            Obj = obj,
            Renderer = sr,
            StartScale = startScale,
            EndScale = endScale,
            Duration = duration,
            StartAlpha = alphaScale,
        });
    }

    private void SpawnParticles(bool wasExecuted, Color spriteColor)
    {
        var baseColor = wasExecuted ? new Color(1f, 0.2f, 0.1f, 1f) : spriteColor;
        var bright = wasExecuted
            ? new Color(1f, 0.6f, 0.2f, 1f)
            : new Color(MathF.Min(baseColor.R + 0.3f, 1f), MathF.Min(baseColor.G + 0.3f, 1f), MathF.Min(baseColor.B + 0.3f, 1f), 1f);
        var obj = EffectPool.Get(DeathParticlesKey, Transform.Position, 1.6f, CreateParticleObject);
        var burst = obj?.GetComponent<ParticleBurst>();
        if (burst is null) return;
        burst.Clear();
        burst.LifetimeMin = burst.LifetimeMax = 0.5f;
        burst.SpeedMin = burst.SpeedMax = 5f;
        // A burst that kicks upwards and falls back at 0.3 of gravity, out of a disc of radius 0.3.
        burst.Damping = 0f;
        burst.EmitRadius = 0.3f;
        burst.UpwardSpeedMin = 2f;
        burst.UpwardSpeedMax = 4f;
        burst.Gravity = new Vector2(0f, -9.81f * 0.3f);
        burst.StartSize = 0.25f;
        burst.EndSize = 0.025f;
        burst.StartColor = bright.WithAlpha(0.9f);
        burst.EndColor = new Color(baseColor.R * 0.3f, baseColor.G * 0.3f, baseColor.B * 0.3f, 0f);
        burst.Emit(30);
    }

    // An execution is always captioned, even behind a modal screen.
    private static void ShowExecutionCaption(string text, Vector3 position)
        => DamagePopup.Create(position, text, new Color(1f, 0.14f, 0.1f, 1f), 18, allowDuringModal: true, 1.5f);

    private static GameObject CreateSpriteObject(string name, Sprite sprite)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = "Enemies";
        sr.Material = MaterialFactory.SpriteUnlit;
        return obj;
    }
}
