/*
 * Checks that Clock.Override replaces the time and tick count until the returned scope is
 * disposed, and that a null source leaves its value to the system.
 */
using System;
using Xunit;

namespace Nimbrel.Engine.Tests;

public sealed class ClockTests
{
    [Fact]
    public void Override_pins_the_clock_until_disposed()
    {
        var pinned = new DateTime(2026, 5, 1, 23, 30, 0, DateTimeKind.Utc);
        using (Clock.Override(pinned, 1234))
        {
            Assert.Equal(pinned, Clock.UtcNow);
            Assert.Equal(1234, Clock.TickCountMs);
        }

        Assert.NotEqual(pinned, Clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);
    }

    [Fact]
    public void A_null_source_keeps_the_system_value()
    {
        // Just the tick source is replaced here, so the year must come from the real clock.
        using (Clock.Override(null, () => 42))
        {
            Assert.Equal(42, Clock.TickCountMs);
            Assert.True(Clock.UtcNow.Year >= 2024);
        }
    }
}
