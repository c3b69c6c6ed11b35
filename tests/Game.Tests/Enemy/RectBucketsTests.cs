using System;
using Nimbrel.Engine;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Enemy;

public sealed class RectBucketsTests
{
    [Theory]
    [InlineData(1, 0.5f, 40, 1f)]      // tags about a cell wide
    [InlineData(2, 0.05f, 300, 1f)]    // tiny cells: tags span many cells and go to the long list
    [InlineData(3, 40f, 300, 1f)]      // one cell holds everything
    [InlineData(4, 1f, 2000, 30f)]     // a wide arena with a few thousand tags
    public void Answers_as_asking_every_kept_rectangle_would(int seed, float cell, int count, float spread)
    {
        var random = new Random(seed);
        var buckets = new RectBuckets();
        for (var pass = 0; pass < 3; pass++)
        {
            var kept = new Rect[count];
            var keptCount = 0;
            buckets.Clear(cell, count);
            for (var i = 0; i < count; i++)
            {
                var rect = RandomRect(random, spread);
                var brute = false;
                for (var k = 0; k < keptCount && !brute; k++) brute = kept[k].Overlaps(rect);
                Assert.Equal(brute, buckets.AnyOverlaps(rect));
                if (!brute)
                {
                    kept[keptCount++] = rect;
                    buckets.Add(rect);
                }
            }
        }
    }

    [Theory]
    [InlineData(1f, 0f, false)]     // right edge on the next one's left edge: touching is not overlapping
    [InlineData(0.999f, 0f, true)]
    [InlineData(0f, 0.5f, false)]   // top edge on the next one's bottom edge
    [InlineData(0f, 0.49f, true)]
    public void Rectangles_that_share_an_edge_do_not_overlap(float dx, float dy, bool overlaps)
    {
        var buckets = new RectBuckets();
        buckets.Clear(1f, 2);
        buckets.Add(new Rect(0f, 0f, 1f, 0.5f));
        Assert.Equal(overlaps, buckets.AnyOverlaps(new Rect(dx, dy, 1f, 0.5f)));
    }

    [Fact]
    public void Rectangles_far_out_or_huge_are_still_found()
    {
        var buckets = new RectBuckets();
        buckets.Clear(1f, 4);
        buckets.Add(new Rect(2e9f, 2e9f, 1024f, 1024f));
        buckets.Add(new Rect(-50f, -50f, 100f, 100f));
        Assert.True(buckets.AnyOverlaps(new Rect(2e9f + 512f, 2e9f, 1024f, 1024f)));
        Assert.True(buckets.AnyOverlaps(new Rect(10f, -20f, 0.2f, 0.2f)));
        Assert.False(buckets.AnyOverlaps(new Rect(60f, 60f, 1f, 1f)));
        Assert.False(buckets.AnyOverlaps(new Rect(float.NaN, 0f, 1f, 1f)));
    }

    private static Rect RandomRect(Random random, float spread)
    {
        var width = 0.2f + (float)random.NextDouble() * (random.Next(10) == 0 ? 6f : 1.5f);
        var height = 0.15f + (float)random.NextDouble() * 0.4f;
        // Some rectangles sit on a coarse lattice so edges meet exactly.
        if (random.Next(4) == 0)
            return new Rect(MathF.Round((float)random.NextDouble() * spread * 2f) * 0.5f - spread, MathF.Round((float)random.NextDouble() * spread * 4f) * 0.25f - spread, 1f, 0.5f);
        return new Rect((float)(random.NextDouble() * 2 - 1) * spread, (float)(random.NextDouble() * 2 - 1) * spread, width, height);
    }
}
