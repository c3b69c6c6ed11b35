/*
 * Places a player's weapon and some enemies in an arena, steps the host by frames or seconds, then
 * reads the enemies' hit lists, the active projectiles and the fire timer. A volley does damage in
 * two ways: a crescent strikes at once, and projectiles arrive later. After only a frame or two, a
 * recorded hit therefore comes from the crescent while the shot is still in flight. The step
 * counts are part of each test, since running longer would let shots land and change both lists.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat.Tests.Weapons.Support;
using NimbrelGame.Core.RunLoop;
using Xunit;

namespace NimbrelGame.Combat.Tests.Weapons;

public sealed class WeaponFiringTests
{
    /// <summary>
    /// The defaults give one shot of 10 damage, once a second, without piercing, so a test names
    /// only what it examines.
    /// </summary>
    private static WeaponData Card(ProjectileType type, int count = 1, float damage = 10f, float fireRate = 1f, int pierce = 0) =>
        new() { weaponId = "GPU_TEST_001", projectileType = type, projectileCount = count, damage = damage, fireRate = fireRate, pierceCount = pierce };

    [Fact]
    public void FiresAtTheNearestEnemyInRangeAndStrikesItWithTheCrescent()
    {
        using var arena = Arena.Create();
        // The enemies stand 5, 3 and 14 units away. The nearest is straight below, so the shot
        // must point along -Y, and the one at 5 must not be touched by the crescent.
        var far = arena.AddEnemy(5f, 0f);
        var near = arena.AddEnemy(0f, -3f);
        var beyond = arena.AddEnemy(0f, 2f * 7f);
        arena.AddPlayer(Card(ProjectileType.SingleShot));
        arena.Host.Frames(2);

        var shot = Assert.Single(arena.ActiveProjectiles());
        Assert.Equal(-Vector2.UnitY, shot.Direction);
        Assert.Equal(10f, Assert.Single(near.Hits).Damage);
        Assert.Empty(far.Hits);
        Assert.Empty(beyond.Hits);
    }

    [Fact]
    public void AnEnemyBeyondTheRangeIsIgnoredAndTheWeaponPollsSilently()
    {
        using var arena = Arena.Create();
        var beyond = arena.AddEnemy(6.5f, 0f);
        var weapon = arena.AddPlayer(Card(ProjectileType.SingleShot), p => p.Range = 6f);
        arena.Host.Seconds(2f);

        Assert.Empty(beyond.Hits);
        Assert.Empty(arena.ActiveProjectiles());
        // With no target the timer has to stay within the polling interval, so the weapon soon
        // looks again.
        Assert.InRange(weapon.FireTimer, 0f, WeaponController.NoTargetPollSeconds);
    }

    /// <summary>
    /// Spread covers 90 degrees, so four shots stand 30 apart from -45 to 45, and a lone shot goes
    /// straight. Homing shots stand 15 apart around the aim, and four omnidirectional shots 90
    /// apart. The card's 10 damage is divided by the count: 10 / 4 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(ProjectileType.Spread, 4, new[] { -45f, -15f, 15f, 45f }, 2.5f)]
    [InlineData(ProjectileType.Spread, 1, new[] { 0f }, 10f)]
    [InlineData(ProjectileType.Homing, 3, new[] { -15f, 0f, 15f }, 10f / 3f)]
    [InlineData(ProjectileType.OmniDirectional, 4, new[] { 0f, 90f, 180f, -90f }, 2.5f)]
    public void VolleysLeaveAtTheirPatternAnglesWithSharedDamage(ProjectileType type, int count, float[] angles, float damage)
    {
        using var arena = Arena.Create();
        arena.AddEnemy(4f, 0f);
        arena.AddPlayer(Card(type, count));
        arena.Host.Frames(1);

        var shots = arena.ActiveProjectiles();
        Assert.Equal(count, shots.Count);
        // Omnidirectional angles are measured from straight up, wherever the enemy is; the others
        // are measured from the aim, here +X towards the enemy at (4, 0).
        var reference = type == ProjectileType.OmniDirectional ? Vector2.UnitY : Vector2.UnitX;
        foreach (var expected in angles)
        {
            var r = expected * System.MathF.PI / 180f;
            // Rotates the reference counter-clockwise: up turned by 90 degrees becomes (-1, 0).
            var want = new Vector2(reference.X * System.MathF.Cos(r) - reference.Y * System.MathF.Sin(r),
                reference.X * System.MathF.Sin(r) + reference.Y * System.MathF.Cos(r));
            // A dot product above 0.9999 allows under one degree of error, and the order of the
            // shots is left open.
            Assert.Contains(shots, s => Vector2.Dot(want, s.Direction) > 0.9999f);
        }
        Assert.All(shots, s => Assert.Equal(damage, s.Damage, 4));
        Assert.All(shots, s => Assert.Equal(type == ProjectileType.Homing, s.IsHoming));
    }

    [Theory]
    [InlineData(ProjectileType.Piercing, 2, Projectile.DefaultSpeed)]
    [InlineData(ProjectileType.Beam, 4, WeaponController.BeamSpeed)]
    public void PiercingShotsCarryThePierceCountAndTheirSpeed(ProjectileType type, int pierce, float speed)
    {
        using var arena = Arena.Create();
        arena.AddEnemy(4f, 0f);
        arena.AddPlayer(Card(type, pierce: pierce));
        arena.Host.Frames(2);

        var shot = Assert.Single(arena.ActiveProjectiles());
        Assert.Equal(pierce, shot.PierceCount);
        Assert.Equal(speed, shot.Speed);
    }

    /// <summary>
    /// The shot is divided by one plus the capped extra count, not by the targets found: 2 extras
    /// with one other enemy still give 10 / 3, and 9 extras are capped at 5, giving 10 / 6.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 10f / 3f)]
    [InlineData(9, 7, 5, 10f / 6f)]
    public void ExtraTargetsAreCappedAndShareTheShot(int extra, int others, int expectedExtraShots, float extraDamage)
    {
        using var arena = Arena.Create();
        arena.AddEnemy(2f, 0f);
        for (var i = 0; i < others; i++) arena.AddEnemy(-3f, i - 3f);
        // The two sources of extra targets add up, so extra - 1 and 1 together make the wanted
        // number.
        arena.AddPlayer(Card(ProjectileType.SingleShot), p => { p.Extra = extra - 1; p.AutoLock = 1; });
        arena.Host.Frames(2);

        var shots = arena.ActiveProjectiles();
        Assert.Equal(1 + expectedExtraShots, shots.Count);
        // The exact count also proves that the main shot does not carry the reduced damage.
        Assert.Equal(expectedExtraShots, shots.FindAll(s => System.MathF.Abs(s.Damage - extraDamage) < 1e-4f).Count);
    }

    [Fact]
    public void CriticalsAndTheMultiExpertProcMultiplyTheShot()
    {
        using var arena = Arena.Create();
        var target = arena.AddEnemy(3f, 0f);
        arena.AddPlayer(Card(ProjectileType.SingleShot, damage: 10f), p => { p.Damage = 2f; p.AlwaysCrit = true; p.MoE = 1f; });
        arena.Host.Frames(2);

        // 10 damage doubled is 20, and the critical and the proc together triple it to 60. The hit
        // is the crescent's, so it gets the multipliers as well.
        Assert.Equal(60f, Assert.Single(target.Hits).Damage, 4);
        var shot = Assert.Single(arena.ActiveProjectiles());
        Assert.True(shot.IsCrit);
    }

    /// <summary>
    /// The rate is 1.2, the fresh card's, times attack speed, which counts as at least 0.2. Speed 0
    /// thus gives 1 / 0.24, about 4.17 s, instead of a division by zero; speed 2 gives about 0.42
    /// s.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / (1.2f * 0.2f))]
    [InlineData(2f, 1f / (1.2f * 2f))]
    public void TheFireIntervalFollowsAttackSpeedWithAFloor(float attackSpeed, float expectedInterval)
    {
        using var arena = Arena.Create();
        arena.AddEnemy(3f, 0f);
        var weapon = arena.AddPlayer(new WeaponData(), p => p.Speed = attackSpeed);
        arena.Host.Frames(2);

        var frame = 1f / 60f;
        // One of the two frames may already have been counted off the timer, hence the lower bound
        // a frame shorter.
        Assert.InRange(weapon.FireTimer, expectedInterval - frame - 1e-3f, expectedInterval + 1e-3f);
    }

    /// <summary>
    /// Aiming left puts the upper enemy 90 degrees to the side, where it is spared; aiming up puts
    /// it straight ahead. The enemy at (3, 0) is nearer but is never in front.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, false)]
    [InlineData(0f, 10f, true)]
    public void WithTheMouseHeldTheCrescentStrikesOnlyInFrontOfTheAim(float mouseX, float mouseY, bool strikesUpper)
    {
        using var arena = Arena.Create();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var primary = arena.AddEnemy(3f, 0f);
        var upper = arena.AddEnemy(0f, 4f);
        arena.AddPlayer(Card(ProjectileType.SingleShot));
        // The input takes screen coordinates, so the world point is projected through the camera
        // first.
        var screen = camera.WorldToScreenPoint(new Vector3(mouseX, mouseY, 0f));
        arena.Host.Input.SetMousePosition(new Vector2(screen.X, screen.Y));
        arena.Host.Input.SetMouseButton(0, true);
        arena.Host.Frames(2);

        Assert.Empty(primary.Hits);
        Assert.Equal(strikesUpper ? 1 : 0, upper.Hits.Count);
        var shot = Assert.Single(arena.ActiveProjectiles());
        Assert.True(Vector2.Dot(shot.Direction, Vector2.Normalize(new Vector2(mouseX, mouseY))) > 0.999f);
    }

    [Fact]
    public void NothingFiresOutsideTheLiveStates()
    {
        using var arena = Arena.Create();
        var target = arena.AddEnemy(3f, 0f);
        // Paused before the player is added, so the weapon never sees a live frame.
        arena.Manager.SetState(GameState.Paused);
        arena.AddPlayer(Card(ProjectileType.SingleShot));
        arena.Host.Frames(10);

        Assert.Empty(target.Hits);
        Assert.Empty(arena.ActiveProjectiles());
    }

    [Fact]
    public void OverSecondsTheWeaponKeepsStrikingAStandInThatHoldsStill()
    {
        using var arena = Arena.Create();
        var target = arena.AddEnemy(3f, 0f);
        arena.AddPlayer(Card(ProjectileType.SingleShot));
        arena.Host.Seconds(2.5f);

        // A volley a second, at 0, 1 and 2 s: each a crescent strike and a shot that lands a quarter second later.
        Assert.Equal(6, target.Hits.Count);
        // Neither the crescent nor the shots may push the target.
        Assert.Equal(new Vector3(3f, 0f, 0f), target.Transform.Position);
    }
}
