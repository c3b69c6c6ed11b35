/*
 * Checks which weapon a WeaponController holds and fires as cards are equipped, swapped or
 * missing. One test walks a single controller through both slots, where each step depends on the
 * state left by the one before. The other starts it with no card and an empty resource store, and
 * expects it to fight with a default WeaponData.
 */
using System.Collections.Generic;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Combat.Tests.Weapons.Support;
using Xunit;

namespace NimbrelGame.Combat.Tests.Weapons;

public sealed class EquipTests
{
    [Fact]
    public void ASecondWeaponBecomesActiveAThirdReplacesThePrimaryAndTabSwaps()
    {
        using var arena = Arena.Create();
        var first = new WeaponData { weaponId = "A", displayName = "甲" };
        var second = new WeaponData { weaponId = "B", displayName = "乙" };
        var third = new WeaponData { weaponId = "C", displayName = "丙" };
        var weapon = arena.AddPlayer(first);
        arena.Host.Frames(1);
        Assert.Same(first, weapon.activeWeapon);
        Assert.Equal("甲", weapon.GetActiveWeaponName());

        weapon.EquipWeapon(second);
        Assert.Same(second, weapon.secondaryWeapon);
        Assert.True(weapon.IsEquipped(second));

        // The second weapon became active when equipped, so one swap leads back to the first; the
        // key press is acted on in the following frame.
        arena.Host.Tap(Key.Tab);
        arena.Host.Frames(1);
        Assert.Same(first, weapon.activeWeapon);

        weapon.EquipWeapon(third);
        Assert.Same(third, weapon.primaryWeapon);
        Assert.Same(second, weapon.secondaryWeapon);
        Assert.Same(third, weapon.activeWeapon);
        Assert.Equal(3, weapon.ownedWeapons.Count);
        // Losing its slot does not cost a weapon its ownership.
        Assert.True(weapon.IsOwned(first));

        // Equipping a card that already sits in a slot activates it and must not add a fourth
        // owned entry.
        weapon.EquipWeapon(second);
        Assert.Same(second, weapon.activeWeapon);
        Assert.Equal(3, weapon.ownedWeapons.Count);
    }

    [Fact]
    public void AMissingStarterDefinitionArmsTheBuiltInCardAndSaysSoOnce()
    {
        // The store is global, so the finally block has to put it back or later tests would find
        // no resources.
        Resources.Use(ResourceStore.FromDictionary(new Dictionary<string, string>()));
        try
        {
            using var arena = Arena.Create();
            var target = arena.AddEnemy(3f, 0f);
            var weapon = arena.AddPlayer(null!);
            arena.Host.Seconds(1f);

            Assert.NotNull(weapon.activeWeapon);
            Assert.Equal(new WeaponData().displayName, weapon.GetActiveWeaponName());
            Assert.True(weapon.GetEstimatedDPS() > 0f);
            Assert.NotEmpty(target.Hits);
            Assert.Equal(1, arena.Host.CountLogs(Nimbrel.Engine.LogLevel.Warning, WeaponData.StarterWeaponId));
        }
        finally
        {
            Resources.Use(null);
        }
    }
}
