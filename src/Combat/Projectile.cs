using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Combat;

/// <summary>
/// A shot of the player's weapons: flies straight (or steers when homing) for its lifetime, damages the enemies its
/// trigger touches, executes an enemy that is on the executable side of the kill line at impact, may pierce or
/// splash, and goes back to the shared pool.
/// </summary>
public sealed class Projectile : Component, IUpdatable, ITriggerHandler2D
{
    public const float DefaultSpeed = 12f;
    public const float HomingSearchRadius = 8f;
    private const int MaxHitsKept = 8;

    private static readonly Collider2D[] _homingBuffer = new Collider2D[16];
    private static Collider2D[] _splashBuffer = new Collider2D[64];
    private static ObjectPool<Projectile>? _pool;
    private static Projectile? _poolTemplate;
    private static Transform? _poolParent;
    private static int _enemyLayerMask = -1;

    // PERF: room for the most hits a shot takes (the deepest pierce is six), so a pooled shot's first hit does not
    // make the set's storage.
    private readonly HashSet<int> _hitInstanceIDs = new(MaxHitsKept);
    private float _speed = DefaultSpeed;
    private float _lifetime = 3f;
    private int _pierceCount;
    private bool _hasSplash;
    private float _splashRadius = 1.5f;
    private bool _isHoming;
    private float _homingTurnSpeed = 8f;
    private Vector2 _direction;
    private float _damage;
    private bool _isCrit;
    private float _killLine;
    private float _playerPerformance;
    private float _playerUsageCost;
    private float _timer;
    private int _pierced;
    private bool _inFlight;
    private Rigidbody2D? _body;
    private TrailRenderer? _trail;

    public SpriteRenderer? spriteRenderer;

    /// <summary>Bit mask of the "Enemy" physics layer.</summary>
    public static int EnemyLayerMask => _enemyLayerMask >= 0 ? _enemyLayerMask : _enemyLayerMask = 1 << Layers.Enemy;

    /// <summary>Whether the shared pool exists and still belongs to a live scene.</summary>
    internal static bool HasPool =>
        _pool is not null && _poolTemplate is { IsDestroyed: false } && _poolParent is not { GameObject.IsDestroyed: true };

    internal static ObjectPool<Projectile>? Pool => HasPool ? _pool : null;

    /// <summary>World units per second.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>Seconds before the projectile returns itself.</summary>
    public float Lifetime { get => _lifetime; set => _lifetime = value; }

    /// <summary>Hits the projectile survives.</summary>
    public int PierceCount { get => _pierceCount; set => _pierceCount = Math.Max(value, 0); }

    public bool HasSplash { get => _hasSplash; set => _hasSplash = value; }

    public float SplashRadius => _splashRadius;

    public bool IsHoming { get => _isHoming; set => _isHoming = value; }

    public float Damage => _damage;

    public bool IsCrit => _isCrit;

    public Vector2 Direction => _direction;

    /// <summary>The player's kill line when the shot was fired.</summary>
    public float KillLine => _killLine;

    /// <summary>Creates the shared pool from <paramref name="template"/>, once per scene.</summary>
    public static void InitPool(Projectile? template, int poolSize, Transform? parent)
    {
        if (HasPool || template is null) return;
        _poolTemplate = template;
        _poolParent = parent;
        _pool = new ObjectPool<Projectile>(p => template.CreateCopy(p, active: false), poolSize, parent);
    }

    /// <summary>A pooled projectile placed and activated, or null when there is no pool.</summary>
    public static Projectile? Spawn(Vector3 position, float rotation)
    {
        var projectile = Pool?.Get(position, rotation);
        // Idle projectiles wait under the pool's parent (the player); in flight they must not move with it.
        if (projectile is not null && projectile.Transform.Parent is not null) projectile.Transform.SetParent(null);
        return projectile;
    }

    /// <summary>Arms the projectile for flight. The direction is used as given: its length scales the speed.</summary>
    public void Initialize(Vector2 dir, float damage, bool isCrit, float killLine, float performance, float usageCost)
    {
        _direction = dir;
        _damage = damage;
        _isCrit = isCrit;
        _killLine = killLine;
        _playerPerformance = performance;
        _playerUsageCost = usageCost;
        _inFlight = true;

        if (spriteRenderer is not null)
        {
            spriteRenderer.Color = isCrit ? new Color(1f, 0.84f, 0f, 1f) : new Color(0f, 0.7f, 0.85f, 1f);
        }
        PrepareTrail(isCrit);
        if (_body is not null)
        {
            _body.GravityScale = 0f;
            _body.Velocity = dir * _speed;
        }
        FaceDirection(dir);
    }

    /// <summary>Hands the projectile to the pool, or destroys it when there is none.</summary>
    public void ReturnToPool()
    {
        _inFlight = false;
        if (Pool is not { } pool)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        pool.Return(this);
        if (!IsDestroyed && _poolParent is not null && Transform.Parent != _poolParent) Transform.SetParent(_poolParent, false);
    }

    protected override void OnCreate()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        _body = GetComponent<Rigidbody2D>();
        if (_body is not null) _body.GravityScale = 0f;
    }

    protected override void OnEnable()
    {
        _timer = _lifetime;
        _pierced = 0;
        _hitInstanceIDs.Clear();
    }

    protected override void OnDisable() => _inFlight = false;

    public void Update()
    {
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
        {
            ReturnToPool();
            return;
        }
        if (_isHoming && _inFlight) Steer(Time.DeltaTime);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Several contacts can be reported in one physics step; only the first ones while in flight count.
        if (!_inFlight || other is null) return;
        var otherObject = other.GameObject;
        if (!otherObject.CompareTag(Tags.Enemy)) return;
        var target = otherObject.GetComponent<ICombatTarget>();
        if (target is null) return;
        if (!_hitInstanceIDs.Add(other.InstanceId)) return;

        var wasKillable = target.KillState == EnemyKillState.Killable;
        var doubleKillEligible = target.IsDoubleKillEligible(_playerPerformance, _playerUsageCost);
        var died = target.TakeDamage(_damage, wasKillable);
        var targetPosition = otherObject.Transform.Position;
        CombatFeedback.DamageNumber(target, targetPosition, _damage, _isCrit);
        if (died)
        {
            if (doubleKillEligible)
            {
                CombatFeedback.CelebrateExecution(targetPosition, doubleKill: true);
                DoubleExecutionNotice.Report();
            }
            else if (wasKillable) CombatFeedback.CelebrateExecution(targetPosition, doubleKill: false);
        }

        if (_pierceCount > 0 && _pierced < _pierceCount)
        {
            _pierced++;
            return;
        }
        if (_hasSplash) Splash(other);
        ReturnToPool();
    }

    public void OnTriggerStay2D(Collider2D other) { }

    public void OnTriggerExit2D(Collider2D other) { }

    /// <summary>A new projectile object with this one's look, collider and flight settings.</summary>
    internal Projectile CreateCopy(Transform? parent, bool active)
    {
        var copy = new GameObject(GameObject.Name, parent);
        copy.SetActive(active);
        copy.Layer = GameObject.Layer;
        copy.Tag = GameObject.Tag;
        copy.Transform.LocalScale = Transform.LocalScale;
        var sprite = GetComponent<SpriteRenderer>();
        SpriteRenderer? spriteCopy = null;
        if (sprite is not null)
        {
            spriteCopy = copy.AddComponent<SpriteRenderer>();
            spriteCopy.Sprite = sprite.Sprite;
            spriteCopy.Color = sprite.Color;
            spriteCopy.SortingLayerName = sprite.SortingLayerName;
            spriteCopy.SortingOrder = sprite.SortingOrder;
            spriteCopy.Material = sprite.Material;
        }
        var body = copy.AddComponent<Rigidbody2D>();
        var templateBody = GetComponent<Rigidbody2D>();
        if (templateBody is not null) body.BodyType = templateBody.BodyType;
        body.GravityScale = 0f;
        if (GetComponent<BoxCollider2D>() is { } box)
        {
            var boxCopy = copy.AddComponent<BoxCollider2D>();
            boxCopy.Size = box.Size;
            boxCopy.Offset = box.Offset;
            boxCopy.IsTrigger = true;
        }
        else
        {
            var circleCopy = copy.AddComponent<CircleCollider2D>();
            if (GetComponent<CircleCollider2D>() is { } circle)
            {
                circleCopy.Radius = circle.Radius;
                circleCopy.Offset = circle.Offset;
            }
            circleCopy.IsTrigger = true;
        }
        var projectile = copy.AddComponent<Projectile>();
        // PERF: built with the copy, so a pooled shot's first flight does not add it mid-fight.
        projectile._trail = copy.AddComponent<TrailRenderer>();
        projectile.spriteRenderer = spriteCopy;
        projectile._speed = _speed;
        projectile._lifetime = _lifetime;
        projectile._splashRadius = _splashRadius;
        projectile._homingTurnSpeed = _homingTurnSpeed;
        return projectile;
    }

    private void Steer(float deltaTime)
    {
        var origin = Transform.Position;
        var here = new Vector2(origin.X, origin.Y);
        var count = Physics2D.OverlapCircle(here, HomingSearchRadius, _homingBuffer, EnemyLayerMask);
        Collider2D? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var candidate = _homingBuffer[i];
            var p = candidate.Transform.Position;
            var d = Vector2.DistanceSquared(here, new Vector2(p.X, p.Y));
            if (d < best)
            {
                best = d;
                nearest = candidate;
            }
        }
        Array.Clear(_homingBuffer, 0, count);
        if (nearest is null) return;

        var targetPosition = nearest.Transform.Position;
        var toTarget = GameVectors.NormalizedOrZero(new Vector2(targetPosition.X, targetPosition.Y) - here);
        _direction += (toTarget - _direction) * Math.Clamp(_homingTurnSpeed * deltaTime, 0f, 1f);
        _direction = GameVectors.NormalizedOrZero(_direction);
        if (_body is not null) _body.Velocity = _direction * _speed;
        FaceDirection(_direction);
    }

    private void Splash(Collider2D struck)
    {
        var origin = Transform.Position;
        var center = new Vector2(origin.X, origin.Y);
        // PERF: one growing buffer instead of a result array per hit; the query is repeated only when it overflowed.
        var count = Physics2D.OverlapCircle(center, _splashRadius, _splashBuffer, EnemyLayerMask);
        while (count >= _splashBuffer.Length)
        {
            _splashBuffer = new Collider2D[_splashBuffer.Length * 2];
            count = Physics2D.OverlapCircle(center, _splashRadius, _splashBuffer, EnemyLayerMask);
        }
        var splashDamage = _damage * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var collider = _splashBuffer[i];
            _splashBuffer[i] = null!;
            if (collider == struck || collider.IsDestroyed) continue;
            collider.GameObject.GetComponent<ICombatTarget>()?.TakeDamage(splashDamage, false);
        }
    }

    private void PrepareTrail(bool isCrit)
    {
        _trail ??= GetComponent<TrailRenderer>() ?? GameObject.AddComponent<TrailRenderer>();
        _trail.Time = 0.3f;
        _trail.StartWidth = 0.25f;
        _trail.EndWidth = 0f;
        _trail.StartColor = isCrit ? new Color(1f, 0.84f, 0f, 0.6f) : new Color(0f, 0.7f, 0.85f, 0.6f);
        _trail.EndColor = new Color(0f, 0.3f, 0.5f, 0f);
        _trail.Material = MaterialFactory.SpriteUnlit;
        _trail.Clear();
    }

    private void FaceDirection(Vector2 dir)
    {
        Transform.Rotation = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI) - 90f;
    }
}
