/*
 * Checks that Layers.GetMask sets one bit per known layer name, adds nothing for unknown names or
 * an empty list, and does its work without allocating.
 */
using System;
using Nimbrel.Engine.Physics;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

public class LayerMaskTests
{
    [Theory]
    [InlineData(new[] { "Enemy" }, 1 << Layers.Enemy)]
    [InlineData(new[] { "Default", "Enemy" }, 1 << Layers.Default | 1 << Layers.Enemy)]
    [InlineData(new[] { "no such layer", "UI" }, 1 << 5)]
    [InlineData(new string[0], 0)]
    public void A_mask_holds_the_named_layers_and_skips_unknown_names(string[] names, int expected) =>
        Assert.Equal(expected, Layers.GetMask(names));

    [Fact]
    public void Looking_up_the_mask_of_a_few_names_allocates_nothing()
    {
        // Called once before measuring, so that one-time setup is not counted against the calls
        // that follow.
        _ = Layers.GetMask("Enemy", "Default");
        var before = ThreadAllocations.Begin();
        var mask = Layers.GetMask("Enemy") | Layers.GetMask("Enemy", "Default");
        Assert.Equal(0, ThreadAllocations.Since(before));
        Assert.Equal(1 << Layers.Enemy | 1 << Layers.Default, mask);
    }
}
