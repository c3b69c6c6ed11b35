/*
 * Checks the blackhole field alone and as fired by a WeaponController. One test places a field by
 * hand and counts its ticks until it removes itself; the others let the weapon open fields at an
 * enemy and look at position, damage and reuse. The controller builds a fixed number of fields
 * when it starts and takes its shots from them.
 */
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat.Tests.Weapons.Support;
using NimbrelGame.Core.KillRules;
using Xunit;

namespace NimbrelGame.Combat.Tests.Weapons;

public sealed class BlackholeFieldTests
{
    [Fact]
    public void AFieldTicksThirtyPercentAboutSixTimesOnEverythingInsideAndThenEnds()
    {
        using var arena = Arena.Create();
        var inside = arena.AddEnemy(1.5f, 0f, state: EnemyKillState.Killable);
        inside.Boss = true;
        var outside = arena.AddEnemy(4f, 0f);
        var obj = new GameObject("Blackhole");
        var field = obj.AddComponent<BlackholeField>();
        field.damage = 10f;
        arena.Host.Seconds(2.5f);

        Assert.Equal(6, inside.Hits.Count);
        // Each tick deals 10 × 0.3 = 3. The target is Killable, yet the hits carry no execution
        // flag, so a field wears an enemy down without executing it.
        Assert.All(inside.Hits, h => Assert.Equal((3f, false), (h.Damage, h.IsExecution)));
        Assert.Empty(outside.Hits);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void TheBlackholeWeaponOpensAFieldAheadAndFiresNoProjectile()
    {
        using var arena = Arena.Create();
        arena.AddEnemy(3f, 0f);
        arena.AddPlayer(new WeaponData { projectileType = ProjectileType.Blackhole, damage = 10f }, p => p.Range = 5f);
        arena.Host.Frames(2);

        Assert.Empty(arena.ActiveProjectiles());
        var field = arena.Host.Find<BlackholeField>();
        Assert.NotNull(field);
        Assert.Equal(new Vector3(3f, 0f, 0f), field!.Transform.Position);
        Assert.Equal(10f, field.damage);
    }

    [Fact]
    public void TakingUpTheBlackholeWeaponMakesItsFieldsSoItsShotsBuildNoneAndAllocateNothing()
    {
        using var arena = Arena.Create();
        // The recorded hits go into a list whose growth would count as an allocation, so room for
        // 4096 is reserved; the huge health keeps the target alive throughout.
        arena.AddEnemy(3f, 0f, health: 1e9f).Hits.Capacity = 1 << 12;
        var weapon = arena.AddPlayer(new WeaponData { projectileType = ProjectileType.Blackhole, damage = 10f, fireRate = 2f }, p => p.Range = 5f);
        arena.Host.Frames(1);
        Assert.Equal(WeaponController.WarmBlackholeFields, weapon.IdleBlackholeCount + FieldsOpen());
        // Three seconds of firing get first-use costs out of the way before measuring.
        arena.Host.Seconds(3f);

        var before = ThreadAllocations.Begin();
        arena.Host.Seconds(3f);
        var bytes = ThreadAllocations.Since(before);

        Assert.Equal(0L, bytes);
        var fields = new System.Collections.Generic.List<BlackholeField>();
        // Idle fields are inactive, so they must be included to show that no extra one was built.
        GameObject.FindAll(fields, includeInactive: true);
        Assert.Equal(WeaponController.WarmBlackholeFields, fields.Count);
    }

    /// <summary>
    /// Leaves out the inactive fields waiting for reuse, so the result can be added to the idle
    /// count without counting one twice.
    /// </summary>
    private static int FieldsOpen()
    {
        var open = new System.Collections.Generic.List<BlackholeField>();
        GameObject.FindAll(open);
        return open.Count;
    }
}
