/*
 * Tests a gauge between 0 and 100 that fills while a damage window is open and drains once it has
 * closed. RegisterDamage opens the window, Tick moves time on and splits a step that outlasts the
 * window, and Add, Consume and ResetValue change the value directly. Each test builds its own
 * gauge, so no state passes between them.
 */
using NimbrelGame.Core.KillRules;
using Xunit;

namespace NimbrelGame.Core.Tests.KillRules;

public sealed class SustainedOutputStateTests
{
    [Fact]
    public void A_tick_longer_than_the_window_fills_then_drains()
    {
        var gauge = new SustainedOutputState();
        gauge.RegisterDamage(SustainedOutputState.HitWindow);

        // The step covers 1.5 s of open window and 0.5 s closed: 1.5 × 10 gained − 0.5 × 28 lost =
        // 1, with an uptime ratio of 1.5 / 2 = 0.75.
        gauge.Tick(2f);

        Assert.Equal(1f, gauge.Value, 4);
        Assert.Equal(1.5f, gauge.Uptime);
        Assert.Equal(2f, gauge.Elapsed);
        Assert.Equal(0f, gauge.WindowRemaining);
        Assert.Equal(0.75f, gauge.UptimeRatio);
    }

    [Fact]
    public void Frames_inside_an_open_window_fill_and_the_gauge_caps_at_max()
    {
        var gauge = new SustainedOutputState();
        gauge.Add(95f);
        gauge.RegisterDamage(1.0f);
        // Ten frames of 0.05 s make 0.5 s, which at 10 per second lifts 95 to 100 and leaves half
        // of the 1 s window.
        for (var i = 0; i < 10; i++) gauge.Tick(0.05f);

        Assert.Equal(100f, gauge.Value);
        Assert.Equal(0.5f, gauge.WindowRemaining, 4);
        Assert.Equal(0.5f, gauge.Uptime, 4);
    }

    [Fact]
    public void A_closed_window_drains_down_to_zero()
    {
        var gauge = new SustainedOutputState();
        gauge.Add(30f);
        // No damage was registered, so the drain of 28 per second starts at once: 30 → 2. The next
        // second would end below zero without the clamp.
        gauge.Tick(1f);
        Assert.Equal(2f, gauge.Value, 4);
        gauge.Tick(1f);
        Assert.Equal(0f, gauge.Value);
        Assert.Equal(0f, gauge.UptimeRatio);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Non_positive_ticks_change_nothing(float dt)
    {
        var gauge = new SustainedOutputState();
        gauge.Add(50f);
        gauge.RegisterDamage(1.5f);
        // NaN compares false with every number, so a plain dt <= 0 guard would let it through and
        // spoil the gauge's totals.
        gauge.Tick(dt);

        Assert.Equal((50f, 1.5f, 0f, 0f), (gauge.Value, gauge.WindowRemaining, gauge.Uptime, gauge.Elapsed));
        // With no elapsed time the ratio has to be 0 rather than 0 / 0.
        Assert.Equal(0f, gauge.UptimeRatio);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-3f, 0.1f)]
    [InlineData(1f, 1f)]
    public void The_window_is_at_least_a_tenth_of_a_second(float window, float expected)
    {
        var gauge = new SustainedOutputState();
        gauge.RegisterDamage(window);
        Assert.Equal(expected, gauge.WindowRemaining);
    }

    [Fact]
    public void Add_and_consume_clamp_and_reset_empties()
    {
        var gauge = new SustainedOutputState();
        gauge.Add(150f);
        Assert.Equal(100f, gauge.Value);
        gauge.Consume(30f);
        Assert.Equal(70f, gauge.Value);
        gauge.Consume(500f);
        Assert.Equal(0f, gauge.Value);
        // A negative amount must not push an empty gauge below zero.
        gauge.Add(-5f);
        Assert.Equal(0f, gauge.Value);
        gauge.Add(40f);
        gauge.ResetValue();
        Assert.Equal(0f, gauge.Value);
    }
}
