/*
 * Loads weapon definitions by id through the shared resource store and checks the shipped
 * catalogue, the refusal of unusable numbers, absent definitions and the rarity display. The store
 * is global: tests that swap in a dictionary put it back with Resources.Use(null) in a finally
 * block, and the catalogue tests make the same call first. A test that left its own store in place
 * would starve later loads of the catalogue.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Xunit;

namespace NimbrelGame.Combat.Tests.Weapons;

public sealed class WeaponDataTests
{
    /// <summary>
    /// Order matters: the catalogue test walks this array and wants each price above the one
    /// before, so a new id belongs at its place by price.
    /// </summary>
    public static readonly string[] CatalogIds =
    {
        "GPU_GT730_001", "GPU_ASCEND_310_001", "GPU_GTX1660_001", "GPU_ASCEND_910_001", "GPU_RTX4090_001",
        "GPU_ASCEND_910B_001", "GPU_H100_001", "GPU_ASCEND_910C_001", "GPU_B200_001", "GPU_ASCEND_920_001",
    };

    [Fact]
    public void EveryCatalogWeaponLoadsUnderItsOwnIdWithSaneNumbers()
    {
        Resources.Use(null);
        // Starting at zero also forces the first card to have a positive price.
        var previousPrice = 0;
        var types = new HashSet<ProjectileType>();
        foreach (var id in CatalogIds)
        {
            var weapon = WeaponData.Load(id);
            Assert.NotNull(weapon);
            Assert.Equal(id, weapon!.weaponId);
            Assert.False(string.IsNullOrWhiteSpace(weapon.displayName));
            Assert.False(string.IsNullOrWhiteSpace(weapon.memeQuote));
            Assert.True(weapon.damage > 0f && weapon.fireRate > 0f && weapon.projectileCount >= 1, id);
            Assert.True(weapon.price > previousPrice, $"{id} should cost more than the card before it");
            if (weapon.projectileType is ProjectileType.Piercing or ProjectileType.Beam) Assert.True(weapon.pierceCount > 0, id);
            previousPrice = weapon.price;
            types.Add(weapon.projectileType);
        }
        // Ten ids but nine distinct types, so exactly one type is shared by two cards.
        Assert.Equal(9, types.Count);
    }

    [Fact]
    public void TheStarterCardLoadsAsAFreshDefinitionDescribesIt()
    {
        Resources.Use(null);
        // The stored starter card and the field defaults of WeaponData must agree, so a change to
        // either one needs the same change in the other.
        var stored = WeaponData.Load(WeaponData.StarterWeaponId)!;
        var fresh = new WeaponData();
        Assert.Equal(fresh.displayName, stored.displayName);
        Assert.Equal(fresh.memeQuote, stored.memeQuote);
        Assert.Equal(fresh.damage, stored.damage);
        Assert.Equal(fresh.fireRate, stored.fireRate);
        Assert.Equal(fresh.price, stored.price);
        Assert.Equal(ProjectileType.SingleShot, stored.projectileType);
    }

    /// <summary>
    /// Each definition sets a single field, so the refusal can be pinned on it. The expected text
    /// holds the value as well as the name: -2 must be reported as "fireRate = -2".
    /// </summary>
    [Theory]
    [InlineData("{\"fireRate\":0}", "fireRate = 0")]
    [InlineData("{\"fireRate\":-2}", "fireRate = -2")]
    [InlineData("{\"damage\":0}", "damage = 0")]
    [InlineData("{\"projectileCount\":0}", "projectileCount = 0")]
    public void AWeaponThatCannotFireIsRefusedWithOneLineNamingTheField(string json, string field)
    {
        Resources.Use(ResourceStore.FromDictionary(new Dictionary<string, string> { ["WeaponData/GPU_BAD_001.json"] = json }));
        // Capturing starts before the load, and Assert.Single then fails on a second entry of any
        // level, not just a second warning.
        using var log = new Nimbrel.TestKit.LogCapture();
        try
        {
            Assert.Null(WeaponData.Load("GPU_BAD_001"));
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("GPU_BAD_001", line.Message);
            Assert.Contains(field, line.Message);
        }
        finally
        {
            Resources.Use(null);
        }
    }

    [Fact]
    public void AMissingOrMalformedDefinitionIsAbsent()
    {
        Resources.Use(ResourceStore.FromDictionary(new Dictionary<string, string>
        {
            ["WeaponData/GPU_BROKEN_001.json"] = "{ \"damage\": ",
        }));
        try
        {
            // Text that does not parse, an id with no entry and a null id all give null instead of
            // an exception.
            Assert.Null(WeaponData.Load("GPU_BROKEN_001"));
            Assert.Null(WeaponData.Load("GPU_NOPE_001"));
            Assert.Null(WeaponData.Load(null));
        }
        finally
        {
            Resources.Use(null);
        }
    }

    /// <summary>
    /// The last case casts 9, which is expected to get the same grey as N and its own number as the
    /// label.
    /// </summary>
    [Theory]
    [InlineData(WeaponRarity.N, 0.7f, 0.7f, 0.7f, "N")]
    [InlineData(WeaponRarity.R, 0.3f, 0.5f, 1.0f, "R")]
    [InlineData(WeaponRarity.SR, 0.6f, 0.3f, 0.9f, "SR")]
    [InlineData(WeaponRarity.SSR, 1.0f, 0.84f, 0.0f, "SSR")]
    [InlineData(WeaponRarity.UR, 1.0f, 0.2f, 0.2f, "UR")]
    [InlineData((WeaponRarity)9, 0.7f, 0.7f, 0.7f, "9")]
    public void RarityHasItsColourAndLabel(WeaponRarity rarity, float r, float g, float b, string name)
    {
        var weapon = new WeaponData { rarity = rarity };
        Assert.Equal(new Color(r, g, b, 1f), weapon.rarityColor);
        Assert.Equal(name, weapon.rarityName);
    }
}
