using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Player;

/// <summary>
/// Moves the player's body, performs the dash, owns the hit gate every attacker claims before hurting the player,
/// applies contact damage from touching enemies and plays the hit feedback. Movement and timers run only in live
/// game states; the body's velocity and the arena clamp are applied at every physics step.
/// </summary>
public sealed class PlayerController : Component, IUpdatable, ICollisionHandler2D
{
    public const float InvincibilityDuration = GameConfig.InvincibilityDuration;
    public const float TrailInterval = 0.02f;

    private const float Acceleration = 18f;
    private const float ContactDamageFactor = 0.15f;
    private const int ContactDamageCap = 15;

    public float dashSpeed = 18f;
    public float dashDuration = 0.18f;
    public float dashCooldown = 2f;
    public float contactDamageCooldown = 0.8f;
    public float hitFlashDuration = 0.12f;
    public Color hitFlashColor = new(1f, 0.2f, 0.2f, 1f);

    private bool _isInvincible;
    private float _invincibilityTimer;
    private Vector2 _currentVelocity;
    private bool _isDashing;
    private float _dashTimer;
    private float _dashCooldownTimer;
    private Vector2 _dashDirection;
    private float _contactDamageTimer;
    private float _trailTimer;
    private bool _dashRequested;
    private bool _isFlashing;
    private readonly FlashLimiter _flashLimiter = new();
    private float _flashElapsed;
    private Color _flashBaseColor;

    private Rigidbody2D? _body;
    private PlayerStats? _stats;
    private SpriteRenderer? _spriteRenderer;
    private Action<float>? _fixedStep;
    private EngineRuntime? _runtime;

    // Looked up on first use: the visual that adds the sprite may come after this component.
    private SpriteRenderer? BodySprite => _spriteRenderer is { IsDestroyed: false }
        ? _spriteRenderer
        : _spriteRenderer = GetComponent<SpriteRenderer>() ?? GameObject.GetComponentInChildren<SpriteRenderer>();

    /// <summary>The move direction of the on-screen joystick; used while the keyboard and stick are idle.</summary>
    public static Vector2 ExternalMoveInput { get; set; }

    public float DashCooldownRemaining => _dashCooldownTimer;

    public float DashCooldownTotal => dashCooldown;

    public bool IsDashing => _isDashing;

    public bool IsInvincible => _isInvincible;

    /// <summary>Seconds until contact damage can hit again.</summary>
    public float ContactCooldownRemaining => _contactDamageTimer;

    public Vector2 CurrentVelocity => _currentVelocity;

    protected override void OnCreate()
    {
        _body = GetComponent<Rigidbody2D>();
        _stats = GetComponent<PlayerStats>();
        _fixedStep = OnPhysicsStep;
        PlayerEffect.Warm();
    }

    protected override void OnEnable()
    {
        // After the world's own step: the velocity feeds the next step, the clamp corrects the one just taken.
        _runtime = EngineRuntime.Current;
        _runtime.FixedStep += _fixedStep;
    }

    protected override void OnDisable()
    {
        if (_runtime is not null) _runtime.FixedStep -= _fixedStep;
        _runtime = null;
    }

    /// <summary>Asks for a dash on the next frame (the touch dash button).</summary>
    public void RequestDash() => _dashRequested = true;

    /// <summary>WASD, the arrow keys and the left stick; the joystick's input while they are idle.</summary>
    public Vector2 GetMoveInput()
    {
        var axis = Input.MoveAxis;
        return axis.LengthSquared() > 0.01f ? axis : ExternalMoveInput;
    }

    /// <summary>
    /// The hit gate: false while invulnerable or while the contact cooldown runs; otherwise the player becomes
    /// invulnerable for 0.5 s, the contact cooldown starts, and the caller may deal its damage.
    /// </summary>
    public bool TryTakeHit()
    {
        if (_isInvincible || _contactDamageTimer > 0f) return false;
        _isInvincible = true;
        _invincibilityTimer = InvincibilityDuration;
        _contactDamageTimer = contactDamageCooldown;
        return true;
    }

    /// <summary>Invulnerable for at least <paramref name="duration"/> seconds (the revive grants 3).</summary>
    public void GrantInvincibility(float duration)
    {
        _isInvincible = true;
        _invincibilityTimer = MathF.Max(_invincibilityTimer, duration);
    }

    /// <summary>The hit flash (unless one is running) and a red burst at <paramref name="hitPosition"/>.</summary>
    public void PlayHitFeedback(Vector3 hitPosition)
    {
        if (!_isFlashing && BodySprite is not null && _flashLimiter.TryFlash(Time.UnscaledTime))
        {
            _isFlashing = true;
            _flashElapsed = 0f;
            _flashBaseColor = BodySprite.Color;
        }
        PlayerEffect.Spawn(PlayerEffect.Kind.HitBurst, hitPosition, BodySprite, Transform);
    }

    public void Update()
    {
        var dt = Time.DeltaTime;
        UpdateFlash(dt);
        if (GameManager.Instance is not { } gm || !GameManager.IsLive(gm.State)) return;
        // A feature choice that freezes the arena freezes the player too: no dash is taken while nothing moves.
        if (gm.State == GameState.FeatureSelect && dt <= 0f) return;

        var move = GetMoveInput();
        var dashWanted = Input.GetKeyDown(Key.Space) || Input.GetButtonDown(GamepadButton.A) || _dashRequested;
        _dashRequested = false;

        if (dashWanted && _dashCooldownTimer <= 0f && !_isDashing)
        {
            var direction = Normalized(move);
            if (direction == Vector2.Zero) direction = Normalized(_currentVelocity);
            if (direction == Vector2.Zero) direction = Vector2.UnitY;
            StartDash(direction);
        }

        if (_isDashing)
        {
            _dashTimer -= dt;
            _dashCooldownTimer = dashCooldown;
            _trailTimer -= dt;
            if (_trailTimer <= 0f)
            {
                _trailTimer = TrailInterval;
                PlayerEffect.Spawn(PlayerEffect.Kind.DashTrail, Transform.Position, BodySprite, Transform);
            }
            if (_dashTimer <= 0f)
            {
                _isDashing = false;
                _currentVelocity = _dashDirection * FinalMoveSpeed() * 0.6f;
            }
        }
        else
        {
            var target = Normalized(move) * FinalMoveSpeed();
            var t = Math.Clamp(Acceleration * dt, 0f, 1f);
            _currentVelocity += (target - _currentVelocity) * t;
        }

        if (_dashCooldownTimer > 0f) _dashCooldownTimer -= dt;
        if (_contactDamageTimer > 0f) _contactDamageTimer -= dt;
        if (_isInvincible)
        {
            _invincibilityTimer -= dt;
            if (_invincibilityTimer <= 0f)
            {
                _invincibilityTimer = 0f;
                _isInvincible = false;
            }
        }

        if (_body is not null && !_body.IsDestroyed)
        {
            _body.Velocity = BodyVelocity();
        }
        else
        {
            // Without a body the controller moves the object itself.
            var v = BodyVelocity() * dt;
            Transform.Position = ClampToArena(Transform.Position + new Vector3(v.X, v.Y, 0f));
        }
    }

    public void OnCollisionEnter2D(in Collision2D collision) => ApplyContactDamage(collision);

    public void OnCollisionStay2D(in Collision2D collision) => ApplyContactDamage(collision);

    /// <summary>Contact damage for a capability: max(capability, 5) × 0.15, rounded half to even, at most 15.</summary>
    public static int ContactDamageFor(float contactCapability)
        => Math.Min(GameMath.RoundToInt(MathF.Max(contactCapability, 5f) * ContactDamageFactor), ContactDamageCap);

    private void StartDash(Vector2 direction)
    {
        _dashDirection = direction;
        _dashTimer = dashDuration;
        _dashCooldownTimer = dashCooldown;
        _isDashing = true;
        _trailTimer = 0f;
        _isInvincible = true;
        // A dash never cuts short a longer invulnerability (a revive's three seconds).
        _invincibilityTimer = MathF.Max(_invincibilityTimer, dashDuration + 0.1f);
        AudioManager.Instance?.PlayTokenFire();
        PlayerEffect.Spawn(PlayerEffect.Kind.DashShockwave, Transform.Position, BodySprite, Transform);
    }

    private void ApplyContactDamage(in Collision2D collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(Tags.Enemy)) return;
        var target = other.GetComponent<ICombatTarget>();
        if (target is null || !TryTakeHit()) return;
        var damage = ContactDamageFor(target.GetContactCapability());
        _stats?.TakeDamage(damage);
        EnemyUnit.Report(target as EnemyUnit, EnemyActivity.PlayerHit, amount: damage);
        var p = collision.ContactPoint;
        PlayHitFeedback(new Vector3(p.X, p.Y, 0f));
    }

    private void OnPhysicsStep(float step)
    {
        if (_body is null || _body.IsDestroyed || !IsActiveAndEnabled) return;
        _body.Velocity = BodyVelocity();
        var p = _body.Position;
        var clamped = new Vector2(
            Math.Clamp(p.X, GameConfig.ArenaMinX, GameConfig.ArenaMaxX),
            Math.Clamp(p.Y, GameConfig.ArenaMinY, GameConfig.ArenaMaxY));
        if (clamped != p) _body.Position = clamped;
    }

    private Vector2 BodyVelocity() => _isDashing ? _dashDirection * dashSpeed : _currentVelocity;

    private float FinalMoveSpeed() => _stats?.GetFinalMoveSpeed() ?? GameConfig.BaseMoveSpeed;

    private void UpdateFlash(float dt)
    {
        if (!_isFlashing || BodySprite is null) return;
        _flashElapsed += dt;
        var t = hitFlashDuration > 0f ? _flashElapsed / hitFlashDuration : 1f;
        if (t >= 1f)
        {
            BodySprite.Color = _flashBaseColor;
            _isFlashing = false;
            return;
        }
        BodySprite.Color = t < 0.5f
            ? Color.Lerp(_flashBaseColor, hitFlashColor, 2f * t)
            : Color.Lerp(hitFlashColor, _flashBaseColor, 2f * (t - 0.5f));
    }

    private static Vector3 ClampToArena(Vector3 p) => new(
        Math.Clamp(p.X, GameConfig.ArenaMinX, GameConfig.ArenaMaxX),
        Math.Clamp(p.Y, GameConfig.ArenaMinY, GameConfig.ArenaMaxY),
        p.Z);

    private static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector2.Zero;
    }

    /// <summary>
    /// One short player effect (hit burst, dash shockwave, dash trail), animated frame by frame on the player layer
    /// and destroyed at its end.
    /// </summary>
    private sealed class PlayerEffect : Component, IUpdatable
    {
        private const float Duration = 0.3f;

        public enum Kind { HitBurst, DashShockwave, DashTrail }

        private Kind _kind;
        private SpriteRenderer _renderer = null!;
        private float _elapsed;
        private float _startWidth;
        private float _endWidth;
        private float _startAlpha;
        private float _spriteWidth;

        private static readonly string[] PoolKeys = { "Player_HitBurst", "Player_DashShockwave", "Player_DashTrail" };

        private static readonly Func<GameObject>[] Factories =
        {
            static () => Make(Kind.HitBurst), static () => Make(Kind.DashShockwave), static () => Make(Kind.DashTrail),
        };

        // A hit burst per invulnerability, a shockwave per dash, and the trail copies of one dash still fading.
        private static readonly int[] WarmCounts = { 2, 2, 12 };

        /// <summary>Pools the effects with the player, so the first hit or dash of a run builds none.</summary>
        public static void Warm()
        {
            for (var i = 0; i < PoolKeys.Length; i++) EffectPool.Warm(PoolKeys[i], WarmCounts[i], Factories[i]);
        }

        // Built inactive, as the pool wants; Spawn configures it.
        private static GameObject Make(Kind kind)
        {
            var obj = new GameObject(kind.ToString());
            obj.SetActive(false);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.SortingLayerName = "Player";
            sr.Material = MaterialFactory.SpriteUnlit;
            obj.AddComponent<PlayerEffect>()._renderer = sr;
            return obj;
        }

        public static PlayerEffect? Spawn(Kind kind, Vector3 position, SpriteRenderer? playerSprite, Transform player)
        {
            Sprite sprite;
            Color color;
            int order;
            switch (kind)
            {
                case Kind.HitBurst:
                    (sprite, color, order) = (SpriteFactory.CreateSoftGlowSprite(128, 32f), new Color(1f, 0.15f, 0.15f, 0.8f), 8);
                    break;
                case Kind.DashShockwave:
                    (sprite, color, order) = (SpriteFactory.CreateRingSprite(128, 32f), new Color(0f, 0.85f, 1f, 0.7f), 3);
                    break;
                default:
                    if (playerSprite?.Sprite is null) return null;
                    (sprite, color, order) = (playerSprite.Sprite, new Color(0f, 0.9f, 1f, 0.4f), 4);
                    break;
            }

            // PERF: the effects come back from a pool, one key per kind, instead of a new object each time.
            var obj = EffectPool.Get(PoolKeys[(int)kind], position, 0f, Factories[(int)kind]);
            if (obj?.GetComponent<PlayerEffect>() is not { } effect) return null;
            var sr = effect._renderer;
            sr.Sprite = sprite;
            sr.Color = color;
            sr.SortingOrder = order;
            sr.FlipX = sr.FlipY = false;
            obj.Transform.LocalScale = Vector3.One;
            obj.Transform.Rotation = 0f;
            effect._kind = kind;
            effect._elapsed = 0f;
            effect._startAlpha = color.A;
            effect._spriteWidth = sprite.Size.X;
            switch (kind)
            {
                case Kind.HitBurst: effect.SetWidths(0.5f, 1.25f); break;
                case Kind.DashShockwave: effect.SetWidths(0.3f, 1.2f); break;
                default:
                    sr.FlipX = playerSprite!.FlipX;
                    sr.FlipY = playerSprite.FlipY;
                    var scale = playerSprite.Transform.LossyScale * 0.8f;
                    obj.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
                    obj.Transform.Rotation = player.Rotation;
                    break;
            }
            return effect;
        }

        public void Update()
        {
            _elapsed += Time.DeltaTime;
            var t = Math.Clamp(_elapsed / Duration, 0f, 1f);
            if (_kind == Kind.DashTrail)
            {
                Transform.LocalScale *= 0.96f;
                _renderer.Color = _renderer.Color.WithAlpha((1f - t) * _startAlpha);
            }
            else
            {
                ApplyWidth(_startWidth + (_endWidth - _startWidth) * t);
                _renderer.Color = _renderer.Color.WithAlpha((1f - t) * _startAlpha);
            }
            if (t >= 1f) EffectPool.Release(GameObject);
        }

        private void SetWidths(float start, float end)
        {
            _startWidth = start;
            _endWidth = end;
            ApplyWidth(start);
        }

        private void ApplyWidth(float width)
        {
            var s = _spriteWidth > 0f ? width / _spriteWidth : width;
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
