/*
 * Lets two overlapping circles collide in a TestHost with listening on or off for each side, then
 * checks both the shared journal and the final gap.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.Physics;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

/// <summary>Collision handlers that say they are not listening get no calls; the bodies are pushed apart all the same.</summary>
public class QuietHandlerTests
{
    [Theory]
    [InlineData(true, true, "a hit b|b hit a|a part b|b part a")]
    [InlineData(true, false, "a hit b|a part b")]
    [InlineData(false, false, "")]
    public void Only_listening_handlers_hear_a_colliding_pair(bool aListens, bool bListens, string expected)
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        // The centres are 0.9 apart with radii adding up to 1, so the pair overlaps from the start
        // while moving inward.
        var a = Bodies.Circle("a", Vector2.Zero, 0.5f, velocity: new Vector2(1f, 0f));
        var b = Bodies.Circle("b", new Vector2(0.9f, 0f), 0.5f, velocity: new Vector2(-1f, 0f));
        a.Log(journal).Listening = aListens;
        b.Log(journal).Listening = bListens;

        host.Frames(10);

        Assert.Equal(expected, string.Join("|", journal));
        var gap = b.Transform.Position.X - a.Transform.Position.X;
        // Full separation is 1; a leftover overlap of 0.01 is accepted.
        Assert.True(gap >= 0.99f, $"the pair still overlaps: {gap}");
    }
}
