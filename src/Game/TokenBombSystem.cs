using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame;

/// <summary>
/// The player's grenade. F (or the touch bomb button through <see cref="ThrowBomb()"/>) lobs a token bomb at the
/// mouse's world point, or on touch devices at the nearest enemy (else ahead of the movement), as the pad's left
/// shoulder always does; it flies in a
/// straight line and explodes on arrival for the weapon's shot damage times <see cref="damageMultiplier"/> in
/// <see cref="explosionRadius"/> (see <see cref="TokenBombBlast"/>). The cooldown and the key run only while
/// playing; a bomb in flight keeps flying on scaled time in any state. Lives on the player's object.
/// </summary>
public sealed class TokenBombSystem : Component, IUpdatable
{
    /// <summary>Shot damage used when there is no weapon to read it from.</summary>
    public const float FallbackDamage = 10f;

    public const float MobileTargetRange = 18f;
    public const int MobileTargetCandidates = 16;
    public const float MobileFallbackDistance = 5f;
    public const float SpinDegreesPerSecond = 720f;
    public const float TrailInterval = 0.03f;
    public const float MinThrowSpeed = 0.1f;

    public float cooldown = 15f;
    public float explosionRadius = 4f;
    public float throwSpeed = 12f;
    public float damageMultiplier = 3f;

    private static readonly Collider2D[] _targetBuffer = new Collider2D[MobileTargetCandidates];

    private readonly List<Flight> _flights = new(4);
    private float _cooldownTimer;
    private Camera? _mainCam;
    private PlayerStats? _playerStats;
    private WeaponController? _weaponController;

    /// <summary>Raised first thing when a bomb explodes: world position and blast radius.</summary>
    public static event Action<Vector3, float>? OnBombExploded;

    /// <summary>Seconds until the next bomb may be thrown.</summary>
    public float CooldownRemaining => _cooldownTimer;

    public float CooldownTotal => cooldown;

    /// <summary>Bombs thrown and not yet exploded.</summary>
    public int BombsInFlight => _flights.Count;

    protected override void OnCreate()
    {
        _mainCam = Camera.Main;
        _playerStats = GetComponent<PlayerStats>();
        _weaponController = GetComponent<WeaponController>();
        TokenBombBlast.Warm();
    }

    protected override void OnDestroy()
    {
        // Unfinished bombs are hidden rather than released: during a scene unload releasing would build a new pool
        // root that outlives the scene.
        for (var i = 0; i < _flights.Count; i++)
        {
            if (_flights[i].Bomb is { IsDestroyed: false } bomb) bomb.SetActive(false);
        }
        _flights.Clear();
    }

    public void Update()
    {
        StepFlights(Time.DeltaTime);

        if (GameManager.Instance is not { State: GameState.Playing }) return;
        if (_cooldownTimer > 0f) _cooldownTimer -= Time.DeltaTime;
        // A pad has no pointer: its left shoulder aims as a touch does.
        var pad = Input.GetButtonDown(GamepadButton.LeftShoulder);
        if ((pad || Input.GetKeyDown(Key.F)) && _cooldownTimer <= 0f) ThrowBomb(aimAtNearest: pad);
    }

    /// <summary>
    /// Throws a bomb now if there is a camera, and starts the cooldown. Callers check
    /// <see cref="CooldownRemaining"/> first.
    /// </summary>
    public void ThrowBomb() => ThrowBomb(aimAtNearest: false);

    /// <summary>As <see cref="ThrowBomb()"/>; <paramref name="aimAtNearest"/> aims as on touch devices (the nearest
    /// enemy, else ahead of the movement) whatever the platform.</summary>
    public void ThrowBomb(bool aimAtNearest)
    {
        var cam = MainCamera();
        if (cam is null) return;
        _cooldownTimer = cooldown;

        var own = Transform.Position;
        var start = new Vector3(own.X, own.Y, 0f);
        var target = PlatformInput.IsMobile || aimAtNearest ? MobileTarget(start) : MouseTarget(cam);
        var bomb = TokenBombBlast.SpawnBomb(start);
        var distance = Vector3.Distance(start, target);
        _flights.Add(new Flight
        {
            Bomb = bomb,
            Start = start,
            Target = target,
            LastPosition = start,
            Duration = distance / MathF.Max(throwSpeed, MinThrowSpeed),
            Damage = BombDamage(),
        });
        AudioManager.Instance?.PlayTokenFire();
    }

    /// <summary>The active weapon's shot damage (no critical roll or proc) times the bomb's multiplier.</summary>
    public float BombDamage()
    {
        var weapon = _weaponController is { IsDestroyed: false } wc ? wc.activeWeapon : null;
        IPlayerStats? stats = _playerStats is { IsDestroyed: false } ps ? ps : _weaponController?.playerStats;
        var shot = weapon is null ? FallbackDamage : weapon.damage * (stats?.GetFinalDamage() ?? 1f);
        return shot * damageMultiplier;
    }

    /// <summary>Raises <see cref="OnBombExploded"/>; the blast calls it before anything else.</summary>
    internal static void RaiseExploded(Vector3 position, float radius) => OnBombExploded?.Invoke(position, radius);

    private Camera? MainCamera() => _mainCam is { IsDestroyed: false } cam ? cam : _mainCam = Camera.Main;

    private static Vector3 MouseTarget(Camera cam)
    {
        var world = cam.ScreenToWorldPoint(Input.MousePosition);
        return new Vector3(world.X, world.Y, 0f);
    }

    /// <summary>The nearest living enemy within 18 units, else 5 units along the joystick (straight up when idle).</summary>
    private static Vector3 MobileTarget(Vector3 from)
    {
        var origin = new Vector2(from.X, from.Y);
        var count = Physics2D.OverlapCircle(origin, MobileTargetRange, _targetBuffer, Projectile.EnemyLayerMask);
        var best = Vector3.Zero;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var enemy = _targetBuffer[i].GetComponent<NimbrelGame.Enemy.Enemy>();
            if (enemy is null || enemy.IsDead) continue;
            var p = enemy.Transform.Position;
            var d = Vector2.DistanceSquared(origin, new Vector2(p.X, p.Y));
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = new Vector3(p.X, p.Y, 0f);
        }
        // The buffer is static: cleared so it does not keep dead enemies alive.
        Array.Clear(_targetBuffer, 0, count);
        if (bestDistance < float.MaxValue) return best;

        var move = PlayerController.ExternalMoveInput;
        var direction = move.LengthSquared() < 0.01f ? Vector2.UnitY : Vector2.Normalize(move);
        return from + new Vector3(direction * MobileFallbackDistance, 0f);
    }

    private void StepFlights(float dt)
    {
        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            var flight = _flights[i];
            var bomb = flight.Bomb is { IsDestroyed: false, ActiveSelf: true } b ? b : null;
            if (bomb is null || flight.Elapsed >= flight.Duration)
            {
                _flights.RemoveAt(i);
                EffectPool.Release(bomb);
                TokenBombBlast.Explode(flight.LastPosition, flight.Damage, explosionRadius);
                continue;
            }

            flight.Elapsed += dt;
            var t = flight.Duration > 0f ? Math.Clamp(flight.Elapsed / flight.Duration, 0f, 1f) : 1f;
            var p = flight.Start + (flight.Target - flight.Start) * t;
            p.Z = 0f;
            flight.LastPosition = p;
            bomb.Transform.Position = p;
            bomb.Transform.LocalRotation += SpinDegreesPerSecond * dt;
            // A puff each time the flight time passes a multiple of the trail interval.
            if (dt > flight.Elapsed % TrailInterval) TokenBombBlast.SpawnTrail(p);
            _flights[i] = flight;
        }
    }

    private struct Flight
    {
        public GameObject? Bomb;
        public Vector3 Start;
        public Vector3 Target;
        public Vector3 LastPosition;
        public float Duration;
        public float Elapsed;
        public float Damage;
    }
}
