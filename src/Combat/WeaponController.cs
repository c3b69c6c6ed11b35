/*
 * Runs the player's automatic fire loop and keeps track of which weapon is in hand. Update counts
 * down _fireTimer, looks for the nearest enemy around the player and hands it to Fire, which rolls
 * the damage once and passes it to CrescentStrike, FireVolley and FireAtExtraTargets in turn. The
 * last two launch their projectiles through SpawnProjectile, which reads the splash and homing
 * flags from activeWeapon. Enemy searches share the _overlap buffer, so a result holds only until
 * the next search.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Combat;

/// <summary>
/// The player's automatic weapon. While the run is live it fires the active weapon at the nearest enemy in attack
/// range: a crescent strike on one enemy in front, a volley shaped by the weapon's projectile type, and extra
/// projectiles at further enemies. Holds a primary and a secondary slot; Tab toggles between them.
/// </summary>
public sealed partial class WeaponController : Component, IUpdatable
{
    public const int PoolSize = 100;
    public const int MaxExtraTargets = 5;
    public const float NoTargetPollSeconds = 0.1f;
    public const float CritMultiplier = 1.5f;
    public const float MinAttackSpeed = 0.2f;
    public const float SpreadStepDegrees = 30f;
    public const float BeamSpeed = 20f;

    /// <summary>
    /// Shared result buffer for enemy queries, reused to avoid an allocation per search. It has 64
    /// slots, so a denser crowd is seen only in part.
    /// </summary>
    private readonly Collider2D[] _overlap = new Collider2D[64];
    private float _fireTimer;
    private bool _useSecondary;
    private Camera? _mainCam;

    public WeaponData? primaryWeapon;
    public WeaponData? secondaryWeapon;
    public WeaponData? activeWeapon;
    public Transform? firePoint;
    public Projectile? projectileTemplate;
    public IPlayerStats? playerStats;
    public readonly List<WeaponData> ownedWeapons = new();

    /// <summary>Bit mask of the "Enemy" physics layer.</summary>
    public static int EnemyLayerMask => Projectile.EnemyLayerMask;

    /// <summary>Seconds until the next shot may fire.</summary>
    public float FireTimer => _fireTimer;

    /// <summary>Shots per second: the weapon's rate at the player's attack speed (never below a fifth).</summary>
    public float GetAttackSpeedFactor()
    {
        if (activeWeapon is null) return 0f;
        var attackSpeed = playerStats?.FinalAttackSpeed ?? 1f;
        // For a weapon with 1.2 shots a second, attack speed 0.05 is raised to 0.2 and gives 0.24.
        // Update divides by this result, so fireRate has to be above zero.
        return activeWeapon.fireRate * Math.Max(attackSpeed, MinAttackSpeed);
    }

    public float GetEstimatedDPS()
    {
        if (activeWeapon is null || playerStats is null) return 0f;
        // Counts one full shot per firing; crits, the MoE doubling, the crescent and extra targets
        // are left out. Damage 8 with multiplier 1 at 1.2 shots a second gives 9.6.
        return activeWeapon.damage * playerStats.GetFinalDamage() * GetAttackSpeedFactor();
    }

    public string GetActiveWeaponName() => activeWeapon?.displayName ?? "无武器";

    // Definitions are loaded afresh on every request, so a weapon is known by its id, not by the object.
    public bool IsOwned(WeaponData? weapon) => weapon is not null && OwnedIndex(weapon) >= 0;

    /// <summary>
    /// True only for the weapon in hand; the one waiting in the other slot gives false.
    /// </summary>
    public bool IsEquipped(WeaponData? weapon) => SameWeapon(weapon, activeWeapon);

    /// <summary>
    /// Equips a bought weapon: the first one beside the primary goes to the secondary slot, a third replaces the
    /// primary, and the weapon just equipped becomes active. A weapon is owned once, however often it is bought.
    /// </summary>
    public void EquipWeapon(WeaponData? weapon)
    {
        if (weapon is null) return;
        if (OwnedIndex(weapon) < 0) ownedWeapons.Add(weapon);
        // With A as primary, buying B fills the secondary slot, C then replaces A, and buying B
        // again merely selects it. A stays in ownedWeapons after it is replaced.
        if (primaryWeapon is not null)
        {
            if (secondaryWeapon is null && !SameWeapon(weapon, primaryWeapon))
            {
                secondaryWeapon = weapon;
                SelectSlot(secondary: true);
                return;
            }
            if (SameWeapon(weapon, secondaryWeapon))
            {
                SelectSlot(secondary: true);
                return;
            }
        }
        primaryWeapon = weapon;
        SelectSlot(secondary: false);
    }

    private static bool SameWeapon(WeaponData? a, WeaponData? b) =>
        a is not null && b is not null && (ReferenceEquals(a, b) || string.Equals(a.weaponId, b.weaponId, StringComparison.Ordinal));

    private int OwnedIndex(WeaponData weapon)
    {
        for (var i = 0; i < ownedWeapons.Count; i++)
        {
            if (SameWeapon(ownedWeapons[i], weapon)) return i;
        }
        return -1;
    }

    protected override void OnCreate()
    {
        playerStats ??= GetComponent<IPlayerStats>();
        if (projectileTemplate is not null) Projectile.InitPool(projectileTemplate, PoolSize, Transform);
        CombatFeedback.Warm();
    }

    protected override void OnStart()
    {
        _mainCam = Camera.Main;
        primaryWeapon ??= WeaponData.LoadStarter();
        SelectSlot(secondary: false);
        if (primaryWeapon is not null && OwnedIndex(primaryWeapon) < 0) ownedWeapons.Add(primaryWeapon);
    }

    /// <summary>
    /// Idle fields are separate objects and would stay behind without this; those still open are
    /// destroyed when they finish.
    /// </summary>
    protected override void OnDestroy() => ReleaseBlackholes();

    public void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || !GameManager.IsLive(gm.State)) return;

        if (Input.GetKeyDown(Key.Tab) && secondaryWeapon is not null) SelectSlot(!_useSecondary);

        _fireTimer -= Time.DeltaTime;
        if (_fireTimer > 0f || activeWeapon is null || playerStats is null) return;

        var range = playerStats.GetFinalAttackRange();
        var own = Transform.Position;
        var origin = new Vector2(own.X, own.Y);
        var count = QueryEnemies(origin, range);
        var primaryIndex = NearestIndex(origin, 0, count);
        if (primaryIndex < 0)
        {
            _fireTimer = NoTargetPollSeconds;
            return;
        }
        var primaryTarget = _overlap[primaryIndex];
        ClearOverlap(count);

        // A rate of 1.2 at attack speed 1 waits about 0.83 seconds. The wait is assigned, not
        // added to what is left, so lateness is not made up and one update fires at most once.
        _fireTimer = 1f / GetAttackSpeedFactor();
        Fire(activeWeapon, playerStats, primaryTarget, range);
    }

    private void Fire(WeaponData weapon, IPlayerStats stats, Collider2D primaryTarget, float range)
    {
        var fp = FirePosition;
        var aim = AimDirection(fp, primaryTarget);
        CombatFeedback.PlayFire();

        var shotDamage = weapon.damage * stats.GetFinalDamage();
        // Rolled once, so crescent, volley and extra projectiles share the outcome. Damage 8 with
        // multiplier 1 becomes 12 on a crit, and 24 if the MoE roll also succeeds.
        var isCrit = stats.RollCrit();
        if (isCrit) shotDamage *= CritMultiplier;
        var moe = stats.MoEProcChance;
        if (moe > 0f && GameRandom.Value < moe) shotDamage *= 2f;

        CrescentStrike(fp, aim, shotDamage, isCrit, range, primaryTarget);

        // Only the volley is divided by projectileCount: 24 over three projectiles is 8 each,
        // while the crescent deals the full 24.
        var perProjectile = weapon.projectileCount >= 2 ? shotDamage / weapon.projectileCount : shotDamage;
        FireVolley(weapon, fp, aim, perProjectile, isCrit, range);
        FireAtExtraTargets(stats, fp, aim, shotDamage, isCrit, range, primaryTarget);
    }

    private void FireVolley(WeaponData weapon, Vector3 fp, Vector2 aim, float damage, bool isCrit, float range)
    {
        var count = weapon.projectileCount;
        switch (weapon.projectileType)
        {
            case ProjectileType.SingleShot:
                SpawnProjectile(fp, aim, damage, isCrit, 0, 0f);
                break;
            case ProjectileType.Spread:
            {
                // Three projectiles give an arc of 60 and a step of 30, hence -30, 0 and 30
                // degrees round the aim. One projectile gives arc 0, and the Max below keeps its
                // step from dividing by zero.
                var arc = (count - 1) * SpreadStepDegrees;
                var step = arc / Math.Max(count - 1, 1);
                for (var i = 0; i < count; i++)
                {
                    SpawnProjectile(fp, GameVectors.Rotate(aim, step * i - arc / 2f), damage, isCrit, 0, 0f);
                }
                break;
            }
            case ProjectileType.RapidFire:
                for (var i = 0; i < count; i++)
                {
                    SpawnProjectile(fp, aim + GameRandom.InsideUnitCircle * 0.1f, damage, isCrit, 0, 0f);
                }
                break;
            case ProjectileType.Piercing:
                SpawnProjectile(fp, aim, damage, isCrit, weapon.pierceCount, 0f);
                break;
            case ProjectileType.Homing:
                if (count < 2)
                {
                    SpawnProjectile(fp, aim, damage, isCrit, 0, 0f);
                    break;
                }
                for (var i = 0; i < count; i++)
                {
                    // The fan is 30 degrees wide whatever the count: three projectiles leave at
                    // -15, 0 and 15. Dividing by count - 1 is why a lone projectile is handled
                    // above.
                    var angle = 30f / (count - 1) * i - 15f;
                    SpawnProjectile(fp, GameVectors.Rotate(aim, angle), damage, isCrit, 0, 0f);
                }
                break;
            case ProjectileType.Beam:
                SpawnProjectile(fp, aim, damage, isCrit, weapon.pierceCount, BeamSpeed);
                break;
            case ProjectileType.OmniDirectional:
                for (var i = 0; i < count; i++)
                {
                    // Starts from world up, not from the aim. Dividing by count, not count - 1,
                    // keeps the last projectile off the first: four leave at 0, 90, 180 and 270
                    // degrees.
                    SpawnProjectile(fp, GameVectors.Rotate(Vector2.UnitY, 360f / count * i), damage, isCrit, 0, 0f);
                }
                break;
            case ProjectileType.Blackhole:
                SpawnBlackhole(fp, aim, damage, range);
                break;
            case ProjectileType.RotatingBeam:
            {
                // The ring turns half a circle per second of scaled time, so at 0.5 seconds two
                // projectiles leave at 90 and 270 degrees.
                var turn = Time.ScaledTime * 180f;
                for (var i = 0; i < count; i++)
                {
                    SpawnProjectile(fp, GameVectors.Rotate(Vector2.UnitY, turn + 360f / count * i), damage, isCrit, 0, 0f);
                }
                break;
            }
        }
    }

    private void FireAtExtraTargets(IPlayerStats stats, Vector3 fp, Vector2 aim, float shotDamage, bool isCrit,
        float range, Collider2D primaryTarget)
    {
        var n = stats.ExtraTargets + stats.AutoLockMulti;
        if (n < 1) return;
        n = Math.Min(n, MaxExtraTargets);
        var own = Transform.Position;
        var origin = new Vector2(own.X, own.Y);
        // Searched afresh, since the crescent strike has reused the buffer and may have killed
        // enemies.
        var count = QueryEnemies(origin, range);
        // Selection in place: the k-th nearest is swapped to slot k, so no set or list is needed.
        var picked = 0;
        for (var k = 0; k < count && picked < n; k++)
        {
            // Slots before k are already picked. Distances 5, 2, 9 become 2, 5, 9 on the first
            // pass, and the second keeps 5 in place. The primary target is excluded, so it never
            // takes an extra slot.
            var nearest = NearestIndex(origin, k, count, primaryTarget);
            if (nearest < 0) break;
            (_overlap[k], _overlap[nearest]) = (_overlap[nearest], _overlap[k]);
            picked++;
        }
        // Divides by the number of extra targets allowed, not found: 24 with three allowed is 6
        // each, even if only one enemy is near.
        var damage = shotDamage / (n + 1);
        var fp2 = new Vector2(fp.X, fp.Y);
        for (var i = 0; i < picked; i++)
        {
            var p = _overlap[i].Transform.Position;
            var dir = GameVectors.NormalizedOrZero(new Vector2(p.X, p.Y) - fp2);
            if (dir == Vector2.Zero) dir = aim;
            // The buffer is still being read in this loop, so SpawnProjectile must not start
            // another enemy query.
            SpawnProjectile(fp, dir, damage, isCrit, 0, 0f);
        }
        ClearOverlap(count);
    }

    /// <summary>Takes a projectile from the pool (or makes one from the template) and arms it.</summary>
    private void SpawnProjectile(Vector3 position, Vector2 direction, float damage, bool isCrit, int pierce, float speedOverride)
    {
        var projectile = Projectile.Spawn(position, 0f);
        if (projectile is null)
        {
            if (projectileTemplate is null) return;
            projectile = projectileTemplate.CreateCopy(null, active: true);
            projectile.Transform.Position = position;
        }
        var weapon = activeWeapon;
        var stats = playerStats;
        // Each property is written on every launch, because a pooled projectile may still carry
        // the values of its last use.
        projectile.PierceCount = pierce;
        projectile.Speed = speedOverride > 0f ? speedOverride : Projectile.DefaultSpeed;
        projectile.HasSplash = weapon?.hasSplash ?? false;
        projectile.IsHoming = weapon?.projectileType == ProjectileType.Homing;
        projectile.Initialize(direction, damage, isCrit, stats?.KillLine ?? 0f, stats?.PerformanceIndex ?? 0f, stats?.UsageCost ?? 0f);
    }

    private Vector3 FirePosition => (firePoint ?? Transform).Position;

    private Vector2 AimDirection(Vector3 fp, Collider2D primaryTarget)
    {
        var from = new Vector2(fp.X, fp.Y);
        Vector2 dir;
        // Holding the left button only steers the shot; Update still needs an enemy in range
        // before anything fires.
        if (!PlatformInput.IsMobile && Input.GetMouseButton(0) && _mainCam is not null && !_mainCam.IsDestroyed)
        {
            dir = _mainCam.ScreenToWorldPoint(Input.MousePosition) - from;
        }
        else
        {
            var t = primaryTarget.Transform.Position;
            dir = new Vector2(t.X, t.Y) - from;
        }
        dir = GameVectors.NormalizedOrZero(dir);
        // Callers rely on a usable direction, so a target or cursor exactly on the fire point,
        // which gives zero, becomes a shot to the right.
        return dir == Vector2.Zero ? Vector2.UnitX : dir;
    }

    private void SelectSlot(bool secondary)
    {
        // Keeps the flag and the active weapon in step: asking for an empty secondary slot falls
        // back to the primary. The fire timer is left alone, so switching does not bring the next
        // shot forward.
        _useSecondary = secondary && secondaryWeapon is not null;
        activeWeapon = _useSecondary ? secondaryWeapon : primaryWeapon;
    }

    private int QueryEnemies(Vector2 center, float radius) =>
        Physics2D.OverlapCircle(center, radius, _overlap, EnemyLayerMask);

    /// <summary>Index of the collider in [start, count) nearest to <paramref name="origin"/>, skipping
    /// <paramref name="exclude"/>; -1 when there is none.</summary>
    private int NearestIndex(Vector2 origin, int start, int count, Collider2D? exclude = null)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = start; i < count; i++)
        {
            var c = _overlap[i];
            if (c == exclude || c.IsDestroyed) continue;
            var p = c.Transform.Position;
            var d = Vector2.DistanceSquared(origin, new Vector2(p.X, p.Y));
            // Squared distances sort like real ones without a square root; on a tie the earlier
            // index stays.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Drops the references so the buffer does not keep colliders alive between shots.
    /// </summary>
    private void ClearOverlap(int count) => Array.Clear(_overlap, 0, count);
}
