using System;
using System.Numerics;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Sim;
using Nimbrel.TestKit;
using Xunit;

namespace NimbrelGame.Tests.Sim;

public sealed class SimBotTests
{
    [Theory]
    [InlineData("idle", typeof(IdleBot))]
    [InlineData("circle", typeof(CircleBot))]
    [InlineData("kite", typeof(KiteBot))]
    public void Bots_parse_by_name(string name, Type bot)
    {
        Assert.True(SimOptions.TryParse(["--bot", name, "--seed", "1"], out var options, out var error), error);
        Assert.Equal(name, options.Bot);
        Assert.IsType(bot, SimBots.Create(options.Bot));
    }

    [Fact]
    public void The_usage_names_every_bot()
    {
        foreach (var name in SimBots.Names) Assert.Contains(name, SimOptions.Usage);
    }

    [Theory]
    [InlineData(1f, 0f, "D")]
    [InlineData(0f, 1f, "W")]
    [InlineData(-1f, -1f, "AS")]
    [InlineData(0.7f, 0.75f, "DW")]
    [InlineData(0.2f, -1f, "S")]
    [InlineData(-3f, 0.5f, "A")]
    [InlineData(0f, 0f, "")]
    public void Bot_keys_hold_the_eight_way_keys_nearest_the_wanted_direction(float x, float y, string keys)
    {
        using var host = TestHost.Empty();
        var botKeys = new BotKeys();
        host.Press(Key.A);
        botKeys.Steer(host.Input, new Vector2(x, y));
        host.Frames();
        var held = "";
        foreach (var key in new[] { Key.D, Key.A, Key.W, Key.S })
        {
            if (host.Input.GetKey(key)) held += key.ToString();
        }
        Assert.Equal(keys, held);
    }

    [Fact]
    public void A_held_dash_wish_presses_space_on_every_other_frame_so_each_press_is_a_key_down()
    {
        using var host = TestHost.Empty();
        var botKeys = new BotKeys();
        var downs = 0;
        for (var i = 0; i < 6; i++)
        {
            botKeys.Dash(host.Input, wanted: true);
            host.Frames();
            if (host.Input.GetKeyDown(Key.Space)) downs++;
        }
        botKeys.Dash(host.Input, wanted: false);
        host.Frames();
        Assert.Equal(3, downs);
        Assert.False(host.Input.GetKey(Key.Space));
    }
}
