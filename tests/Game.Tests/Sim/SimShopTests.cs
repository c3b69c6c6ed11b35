/*
 * Checks the bot's optional shopping and bomb throwing. One run with the flags compares the shop
 * and bomb blocks with the timeline entries they summarise, one run without them expects zero
 * counts, and a bad shop value must end with the usage exit code.
 */
using System.Linq;
using System.Text.Json;
using Nimbrel.Sim;
using Xunit;

namespace NimbrelGame.Tests.Sim;

public sealed class SimShopTests
{
    [Fact]
    public void Greedy_shopping_visits_at_every_wave_start_spends_gold_and_writes_it_down()
    {
        var (output, code) = SimJson.Run("--mode", "Endless", "--bot", "kite", "--seed", "1", "--seconds", "100", "--shop", "greedy", "--bomb");
        Assert.Equal(SimRunner.ExitOk, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        SimJson.AssertBlocksBeforePerf(root, "shop", "maxCombo", "bombs");

        var shop = root.GetProperty("shop");
        var timeline = root.GetProperty("timeline").EnumerateArray().ToList();
        var visits = timeline.Where(e => e.GetProperty("kind").GetString() == "shop").Select(e => e.GetProperty("value").GetString()).ToList();
        var purchases = timeline.Where(e => e.GetProperty("kind").GetString() == "purchase").ToList();
        // One visit per wave started: 0, 45 and 90 s.
        Assert.Equal(3, shop.GetProperty("opens").GetInt32());
        // Opening and closing share one timeline kind, so the strict alternation shows that each
        // visit is closed before the next begins.
        Assert.Equal(["open", "close", "open", "close", "open", "close"], visits);
        Assert.NotEmpty(purchases);
        // A purchase entry carries its price beside its kind, not inside a value object as
        // achievements do.
        Assert.Equal(shop.GetProperty("goldSpent").GetInt32(), purchases.Sum(e => e.GetProperty("price").GetInt32()));
        // The block maps item ids to counts, so the counts are summed; counting its properties
        // would miss repeat purchases of an item.
        Assert.Equal(purchases.Count, shop.GetProperty("purchases").EnumerateObject().Sum(p => p.Value.GetInt32()));
        Assert.Contains(shop.GetProperty("purchases").EnumerateObject(), p => p.Name.StartsWith("GPU_", System.StringComparison.Ordinal));

        var bombs = root.GetProperty("bombs");
        Assert.True(bombs.GetProperty("thrown").GetInt32() >= 3);
        Assert.Equal(bombs.GetProperty("thrown").GetInt32(), timeline.Count(e => e.GetProperty("kind").GetString() == "bomb"));
        Assert.True(root.GetProperty("maxCombo").GetInt32() >= 5);
    }

    [Fact]
    public void Without_the_flags_the_bot_never_shops_nor_throws()
    {
        // The run lasts past the second wave start at 45 s, so a shopping bot would have had two
        // visits. The blocks are written even when unused, with zeros.
        var (output, _) = SimJson.Run("--mode", "Endless", "--bot", "kite", "--seed", "1", "--seconds", "50");
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("shop").GetProperty("opens").GetInt32());
        Assert.Equal(0, root.GetProperty("bombs").GetProperty("thrown").GetInt32());
    }

    [Theory]
    [InlineData("--shop", "lavish")]
    [InlineData("--shop")]
    public void A_bad_shop_option_is_a_usage_error(params string[] args)
    {
        var (_, code) = SimJson.Run(args);
        Assert.Equal(SimRunner.ExitUsage, code);
    }
}
