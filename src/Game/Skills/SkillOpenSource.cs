using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Skills;

/// <summary>
/// Open-source shock: every enemy in the arena loses its shield and is slowed, and every one that can be is
/// branded. A branded enemy's death sets off a chain 0.4 s later that hurts and brands its neighbours, so a dense
/// crowd burns through in steps.
/// </summary>
public sealed class SkillOpenSource : SkillBase
{
    public const string BrandFormat = "开源烙印×{0}!";
    public const string NothingBrandedText = "代码全公开，友商全懵圈!";
    public const int ChainBufferSize = 24;

    private static readonly Color ShockColor = new(0f, 1f, 0.5f, 1f);
    private static readonly Color ChainColor = new(0.1f, 1f, 0.45f, 1f);
    private static readonly Collider2D[] _chainBuffer = new Collider2D[ChainBufferSize];
    // PERF: the shock has no cap; the buffer holds a full crowd with its bosses and summons, and grows when a
    // query fills it even so, as the projectile's splash does.
    private static Collider2D[] _shockBuffer = new Collider2D[2 * GameConfig.MaxEnemies];

    public float slowDuration = 5f;
    public float slowFactor = 0.3f;
    public float brandDuration = 6f;
    public float chainRadius = 3f;
    public float chainDamageRatio = 0.25f;
    public float chainInterval = 0.4f;

    // Every rival of a full crowd may be branded and die within one chain interval.
    private PendingChain[] _chains = new PendingChain[GameConfig.MaxEnemies];
    private readonly Stack<OpenSourceBrand> _freshBrands = new(GameConfig.MaxEnemies);
    private int _chainCount;
    private static readonly CountedText BrandTexts = new(BrandFormat);

    private struct PendingChain
    {
        public Vector3 Position;
        public float Radius;
        public float Wait;
    }

    /// <summary>Brands the last shock made.</summary>
    public int LastBrandCount { get; private set; }

    /// <summary>Chains waiting to go off.</summary>
    public int PendingChains => _chainCount;

    // PERF: a cast over a full crowd shows a count up to the crowd's size and marks every rival of it; those
    // texts and marks are made with the arena.
    protected override void OnCreate()
    {
        base.OnCreate();
        BrandTexts.Warm(GameConfig.MaxEnemies);
        OpenSourceMarkFX.Prewarm(GameConfig.MaxEnemies);
        // A rival keeps its brand through its pooled lives, so a full crowd needs one each, once.
        while (_freshBrands.Count < GameConfig.MaxEnemies) _freshBrands.Push(new OpenSourceBrand());
    }

    public override void Activate()
    {
        var p = Player?.Position ?? Transform.Position;
        var centre = new Vector2(p.X, p.Y);
        var count = Physics2D.OverlapCircle(centre, FullScreenRadius, _shockBuffer, SpriteFactory.EnemyLayerMask);
        while (count >= _shockBuffer.Length)
        {
            _shockBuffer = new Collider2D[_shockBuffer.Length * 2];
            count = Physics2D.OverlapCircle(centre, FullScreenRadius, _shockBuffer, SpriteFactory.EnemyLayerMask);
        }
        var brands = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = _shockBuffer[i];
            _shockBuffer[i] = null!;
            if (collider.IsDestroyed || collider.GameObject.GetComponent<ICombatTarget>() is not { } target) continue;
            target.BreakShield();
            if (target is not EnemyUnit enemy) continue;
            enemy.ApplySlow(slowFactor, slowDuration);
            brands += ApplyBrand(enemy);
        }
        LastBrandCount = brands;

        CreateShockwave(p, FullScreenRadius, ShockColor, 0.6f, 6);
        CreateAuraEffect(ShockColor, 3f, brandDuration, 3);
        DamagePopup.Create(p + new Vector3(0f, 3f, 0f), brands > 0 ? BrandTexts.Get(brands) : NothingBrandedText, ShockColor, 22, false, 1.5f);
    }

    /// <summary>Brands <paramref name="enemy"/>: 1, or 0 for a missing or dead enemy, a boss or one already branded.</summary>
    public int ApplyBrand(EnemyUnit? enemy)
    {
        if (enemy is null || enemy.IsDestroyed || enemy.data is null || enemy.IsBoss || enemy.IsDead) return 0;
        var brand = enemy.GetComponent<OpenSourceBrand>();
        if (brand is { IsBranded: true }) return 0;
        // A brand that ran out stays on its enemy, switched off, and is reused; so is the brand of a pooled
        // rival's earlier life, which starts over as a new one.
        if (brand is null)
        {
            var life = enemy.GameObject.Life;
            var spare = enemy.SpareBrand is { Brand: OpenSourceBrand kept } s && s.Life != life ? kept : null;
            brand = enemy.GameObject.AddComponent(spare ?? (_freshBrands.TryPop(out var fresh) ? fresh : new OpenSourceBrand()));
            enemy.SpareBrand = (brand, life);
        }
        brand.Setup(this, enemy, brandDuration, chainRadius, chainInterval);
        return 1;
    }

    /// <summary>Called by a brand whose enemy died: the neighbours are hit after <paramref name="interval"/>.</summary>
    internal void TriggerChain(Vector3 position, float radius, float interval)
    {
        if (!IsActiveAndEnabled) return;
        if (_chainCount == _chains.Length) Array.Resize(ref _chains, _chains.Length * 2);
        _chains[_chainCount++] = new PendingChain { Position = position, Radius = radius, Wait = interval };
    }

    protected override void Tick(float deltaTime)
    {
        // Chains set off by this frame's chains wait their own interval; new entries land after the current count.
        var i = 0;
        while (i < _chainCount)
        {
            _chains[i].Wait -= deltaTime;
            if (_chains[i].Wait > 0f)
            {
                i++;
                continue;
            }
            var chain = _chains[i];
            _chains[i] = _chains[--_chainCount];
            RunChain(chain.Position, chain.Radius);
        }
    }

    protected override void OnDisable() => _chainCount = 0;

    private void RunChain(Vector3 position, float radius)
    {
        var damage = (Player?.GetFinalDamage() ?? 10f) * chainDamageRatio;
        var count = Physics2D.OverlapCircle(new Vector2(position.X, position.Y), radius, _chainBuffer, SpriteFactory.EnemyLayerMask);
        for (var i = 0; i < count; i++)
        {
            var collider = _chainBuffer[i];
            _chainBuffer[i] = null!;
            if (collider.IsDestroyed || collider.GameObject.GetComponent<EnemyUnit>() is not { IsDead: false } enemy) continue;
            HitWithExecutionFlag(enemy, damage);
            ApplyBrand(enemy);
        }
        CreateAreaEffect(position, radius, ChainColor, 0.35f, 0.5f, 4);
        CreateShockwave(position, radius, ChainColor, 0.3f, 5);
    }
}
