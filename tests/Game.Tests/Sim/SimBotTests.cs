/*
 * Tests the simulator's bots at three levels: names parsed into bot types, BotKeys turning wishes
 * into held keys on an empty TestHost, and whole runs in which a bot has to move or survive as
 * intended. Key changes are read only after the host has run a frame. The survival test goes
 * through the command and its report, while the circle test steps a session and measures the
 * player's position.
 */
using System;
using System.Numerics;
using System.Text.Json;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using Nimbrel.TestKit;
using NimbrelGame.Core.Runs;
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

    /// <summary>
    /// The nearest of eight directions wins, with the borders 22.5 degrees to each side. (0.2, -1)
    /// is about 11 degrees off straight down and gives S alone; (0.7, 0.75) is about 47 degrees up
    /// and gives both D and W.
    /// </summary>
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
        // A is already down before steering, so the cases without A also prove that Steer lets go
        // of a key it no longer wants.
        host.Press(Key.A);
        botKeys.Steer(host.Input, new Vector2(x, y));
        host.Frames();
        var held = "";
        // This fixed order builds the expected strings, which is why up-right is written DW and
        // down-left AS.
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
        // GetKeyDown is true only on the frame a key goes down, so a key simply held would count
        // once. Pressing and releasing in turn gives 3 in 6 frames.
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

    [Fact]
    public void The_circle_bot_runs_round_the_centre_at_its_radius()
    {
        using var session = new SimSession(
            new SimOptions { Mode = GameModeType.Endless, Seed = 4, Bot = SimBots.Circle, Invulnerable = true },
            PreferenceStore.InMemory());
        // Gives the bot time to reach its ring, since every step after this must lie within 2.5
        // units of the radius, measured from the world's origin.
        session.RunUntilSeconds(25);
        var turned = 0.0;
        var last = Angle(session);
        for (var i = 0; i < 600; i++)
        {
            session.Step();
            var p = Position(session);
            Assert.InRange(p.Length(), CircleBot.Radius - 2.5f, CircleBot.Radius + 2.5f);
            var a = Angle(session);
            // Atan2 jumps from π to -π once a turn. The remainder brings each step back to its
            // short way round: from 3.1 to -3.1 the raw difference is -6.2, which becomes about
            // +0.08.
            turned += Math.IEEERemainder(a - last, 2 * Math.PI);
            last = a;
        }
        // Counter-clockwise at about the player's speed: 10 s at 5 units/s on a radius of 20 is 2.5 rad.
        Assert.InRange(turned, 1.5, 3.0);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(4)]
    public void A_kite_run_outlives_an_idle_one_with_the_same_seed(int seed)
    {
        const double window = 180;
        var idle = SurvivedSeconds(SimBots.Idle, seed, window);
        var kite = SurvivedSeconds(SimBots.Kite, seed, window);
        // Idle has to die within 90 seconds for the next check to be fair: twice its time then
        // fits in the 180 second window, so a kite run cut off by the window can still pass.
        Assert.True(idle < window / 2, $"the enemies should catch a player who stands still (idle {idle} s)");
        Assert.True(kite >= 2 * idle, $"kite {kite} s, idle {idle} s");
    }

    private static double SurvivedSeconds(string bot, int seed, double window)
    {
        var (output, _) = SimJson.Run("--mode", "Endless", "--bot", bot, "--seed", seed.ToString(),
            "--seconds", window.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var doc = JsonDocument.Parse(output);
        var result = doc.RootElement.GetProperty("result");
        // The result is null when the run had not ended by the time limit. The simulated seconds
        // then stand in as the survival time, which makes it a lower bound.
        return result.ValueKind == JsonValueKind.Null
            ? doc.RootElement.GetProperty("seconds").GetDouble()
            : result.GetProperty("durationSeconds").GetDouble();
    }

    private static Vector2 Position(SimSession session)
    {
        var p = session.Player!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static double Angle(SimSession session)
    {
        var p = Position(session);
        return Math.Atan2(p.Y, p.X);
    }
}
