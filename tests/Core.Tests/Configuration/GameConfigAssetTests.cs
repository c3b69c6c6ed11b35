/*
 * Checks how GameConfig reads its model and text tables from JSON assets, and when the built-in
 * tables apply instead. Each test builds its engine services over a dictionary of file names and
 * JSON, and disposes of them at the end. The two assets fall back differently: a model asset is
 * taken or refused as a whole, while a text asset replaces array by array. The outcome of a load,
 * good or bad, is kept until the resource store changes, which is why repeated lookups must log
 * just once.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Tests.Support;
using Xunit;

namespace NimbrelGame.Core.Tests.Configuration;

public sealed class GameConfigAssetTests
{
    /// <summary>
    /// Three versions and three price stages, against six and seven built in, so the counts show
    /// which table is in use.
    /// </summary>
    private const string FullModelAsset = """
        {
          "modelNames": ["Alpha", "Beta", "Gamma"],
          "modelArchitectures": ["a", "b", "c"],
          "upgradePath": [
            { "performanceIndex": 10, "usageCost": 10 },
            { "performanceIndex": 30, "usageCost": 6 },
            { "performanceIndex": 90, "usageCost": 3 }
          ],
          "priceStages": ["$9.50/M", "$1.25", "免费"]
        }
        """;

    [Fact]
    public void A_model_asset_replaces_the_built_in_table()
    {
        using var services = new EngineServices(new Dictionary<string, string> { ["ModelVersionData.json"] = FullModelAsset });

        Assert.NotNull(GameConfig.ModelData);
        Assert.Equal(3, GameConfig.ModelVersionCount);
        Assert.Equal(3, GameConfig.PriceStageCount);
        Assert.Equal("Alpha", GameConfig.GetModelName(0));
        // Levels start at 1 and are clamped: 0 gives the first version and 6 the third. Price
        // stages start at 0, and stage 9 gives the last label.
        Assert.Equal("Gamma", GameConfig.GetModelName(6));
        Assert.Equal("b", GameConfig.GetArchitecture(2));
        Assert.Equal(90f, GameConfig.GetPerformanceIndex(3));
        Assert.Equal(6f, GameConfig.GetUsageCost(2));
        // The number is read out of the label: "$9.50/M" loses its sign and unit and gives 9.5,
        // while a label without a number gives 0.
        Assert.Equal(9.5f, GameConfig.GetPriceNumericValue(0));
        Assert.Equal(1.25f, GameConfig.GetPriceNumericValue(1));
        Assert.Equal(0f, GameConfig.GetPriceNumericValue(2));
        Assert.Equal("免费", GameConfig.GetPriceStage(9));
    }

    [Fact]
    public void A_partial_model_asset_is_used_as_it_stands_without_merging()
    {
        using var services = new EngineServices(new Dictionary<string, string>
        {
            ["ModelVersionData.json"] = """{ "modelNames": ["Solo"], "upgradePath": [{ "performanceIndex": 5, "usageCost": 4 }], "priceStages": ["$abc", "$2.00", "end"] }""",
        });

        Assert.Equal(1, GameConfig.ModelVersionCount);
        Assert.Equal("Solo", GameConfig.GetModelName(4));
        // The asset has no architectures, and the answer is "Unknown" rather than the built-in
        // text, because a usable model asset is not topped up.
        Assert.Equal("Unknown", GameConfig.GetArchitecture(1));
        Assert.Equal(5f, GameConfig.GetPerformanceIndex(3));
        Assert.Equal(4f, GameConfig.GetUsageCost(3));
        // A dollar sign followed by something that is not a number reads as 0 and does not throw.
        Assert.Equal(0f, GameConfig.GetPriceNumericValue(0));
        Assert.Equal(2f, GameConfig.GetPriceNumericValue(1));
    }

    /// <summary>
    /// Versions are counted by upgradePath: missing, empty or null, it gets the asset refused even
    /// when names are present.
    /// </summary>
    [Theory]
    [InlineData("""{ "modelNames": ["Solo"], "priceStages": ["$2.00"] }""")]
    [InlineData("""{ "modelNames": ["Solo"], "upgradePath": [] }""")]
    [InlineData("""{ "upgradePath": null }""")]
    public void A_model_asset_without_versions_is_refused_with_one_warning_and_the_built_in_table_applies(string asset)
    {
        using var services = new EngineServices(new Dictionary<string, string> { ["ModelVersionData.json"] = asset });
        // The capture comes after the services but before the first lookup. It sees the warning
        // only because the asset is read on demand.
        using var log = new LogCapture();

        // Six lookups but one warning: the refusal has to be remembered, not worked out again on
        // each call.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Nimbrel V4 Pro", GameConfig.GetModelName(6));
            Assert.Equal(6, GameConfig.ModelVersionCount);
        }

        Assert.Null(GameConfig.ModelData);
        Assert.Equal(85f, GameConfig.GetPerformanceIndex(4));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_model_asset_without_price_stages_reads_empty_labels_and_zero()
    {
        // Built directly, without any asset, so the getters face missing arrays and must answer
        // with neutral values instead of indexing.
        var data = new ModelVersionData();

        Assert.Equal(0, data.PriceStageCount);
        Assert.Equal(string.Empty, data.GetPriceStage(0));
        Assert.Equal(0f, data.GetPriceNumericValue(0));
        Assert.Equal("Unknown", data.GetModelName(1));
    }

    [Fact]
    public void A_malformed_asset_is_logged_once_and_the_built_in_tables_apply()
    {
        // One text is cut short and the other has a number where an array belongs. Each is logged
        // once as an error, giving two in all, whereas a readable asset without versions only
        // warns.
        using var services = new EngineServices(new Dictionary<string, string>
        {
            ["ModelVersionData.json"] = """{ "modelNames": ["Broken" """,
            ["GameTextData.json"] = """{ "killQuotes": 3 }""",
        });
        using var log = new LogCapture();

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Nimbrel V4 Pro", GameConfig.GetModelName(6));
            Assert.Equal("第一章", GameConfig.ChapterNames[0]);
        }

        Assert.Null(GameConfig.ModelData);
        Assert.Null(GameConfig.TextData);
        Assert.Equal(2, log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_text_asset_replaces_only_the_arrays_it_has()
    {
        using var services = new EngineServices(new Dictionary<string, string>
        {
            ["GameTextData.json"] = """{ "killQuotes": [], "doubleKillQuotes": ["双杀"], "chapterNames": ["序章"] }""",
        });
        using var runtime = new EngineRuntime(seed: 3);

        // With a text asset loaded, the random getters do not draw on the built-in pools. An empty
        // or missing array gives a short fixed quote, although BreakQuotes itself still shows the
        // built-in list.
        Assert.Equal("斩杀！", GameConfig.GetRandomKillQuote());
        Assert.Equal("双杀", GameConfig.GetRandomDoubleKillQuote());
        Assert.Equal("……", GameConfig.GetRandomBreakQuote());
        Assert.Empty(GameConfig.KillQuotes);
        Assert.Equal(new[] { "序章" }, GameConfig.ChapterNames);
        Assert.Equal("开场", GameConfig.ChapterThemes[0]);
        Assert.Equal("这价格我玩不起", GameConfig.BreakQuotes[0]);
    }

    [Fact]
    public void Switching_the_resource_store_loads_the_assets_again()
    {
        using var services = new EngineServices();
        // This lookup is needed: it makes the built-in table the remembered result, so the next
        // one proves that the new store causes a reload.
        Assert.Equal("Nimbrel V1", GameConfig.GetModelName(1));

        Resources.Use(ResourceStore.FromDictionary(new Dictionary<string, string> { ["ModelVersionData.json"] = FullModelAsset }));
        Assert.Equal("Alpha", GameConfig.GetModelName(1));
    }
}
