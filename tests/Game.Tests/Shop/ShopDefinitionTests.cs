/*
 * Checks how the shop's prices are loaded from a JSON asset: the shipped values, the fallback to
 * defaults, and the treatment of negative numbers. Tests that need other content swap in an
 * in-memory resource store and undo it in a finally block, because the store is shared static
 * state.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.TestKit;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Shop;

public sealed class ShopDefinitionTests
{
    [Fact]
    public void The_shipped_asset_holds_the_default_prices()
    {
        using var log = new LogCapture();
        var shipped = ShopDefinition.Load();

        Assert.Equal((150, 300, 300, 400, 200), (shipped.overclockPrice, shipped.vramUpgradePrice, shipped.coolingPrice,
            shipped.xpPackPrice, shipped.healPrice));
        Assert.Equal((90f, 3), (shipped.healCooldownSeconds, shipped.maxHealPurchases));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"overclockPrice\": ")]
    [InlineData("[1, 2]")]
    public void A_missing_or_malformed_asset_logs_one_error_and_the_defaults_apply(string? json)
    {
        var files = new Dictionary<string, string>();
        // Null leaves the store without the file; the other two cases are cut-off JSON and valid
        // JSON whose root is an array instead of an object.
        if (json is not null) files[ShopDefinition.ResourcePath + ".json"] = json;
        Resources.Use(ResourceStore.FromDictionary(files));
        try
        {
            using var log = new LogCapture();
            var loaded = ShopDefinition.Load();

            Assert.Equal((150, 200, 3), (loaded.overclockPrice, loaded.healPrice, loaded.maxHealPurchases));
            Assert.Equal(1, log.Count(LogLevel.Error));
        }
        finally
        {
            Resources.Use(null);
        }
    }

    [Fact]
    public void Negative_numbers_in_the_asset_count_as_nothing()
    {
        Resources.Use(ResourceStore.FromDictionary(new Dictionary<string, string>
        {
            [ShopDefinition.ResourcePath + ".json"] = "{ \"overclockPrice\": -50, \"maxHealPurchases\": -1 }",
        }));
        try
        {
            var loaded = ShopDefinition.Load();
            // Negative values become 0, and a field the asset leaves out, such as coolingPrice,
            // keeps its default of 300.
            Assert.Equal((0, 0, 300), (loaded.overclockPrice, loaded.maxHealPurchases, loaded.coolingPrice));
        }
        finally
        {
            Resources.Use(null);
        }
    }
}
