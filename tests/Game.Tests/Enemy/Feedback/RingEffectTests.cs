using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Enemy.Feedback;

/// <summary>The world sizes of the rings, glows and sparks that executions, crescents and blasts leave behind.</summary>
public sealed class RingEffectTests
{
    private static readonly Vector3 At = new(2f, -1f, 0f);

    [Theory]
    [InlineData("ExecutionGlow", 0.4f, 1.0f)]
    [InlineData("ExecutionShockwave", 0.1f, 0.8f)]
    [InlineData(EnemyBehaviourEffects.SelfDestructRingKey, 0.3f, 2.5f)]
    [InlineData(EnemyBehaviourEffects.SelfDestructGlowKey, 2f, 0.6f)]
    public void Each_ring_stays_round_from_its_first_to_its_last_frame(string key, float first, float last)
    {
        using var host = TestHost.Empty();
        EffectPool.ResetStatics();
        if (key.StartsWith("Execution", StringComparison.Ordinal)) CombatFeedback.ExecutionSlash(At, doubleKill: false);
        else EnemyBehaviourEffects.SpawnSelfDestructBlast(At);
        var ring = Find(key);

        var sizes = new List<Vector2> { WorldSize(ring) };
        while (ring.ActiveSelf && sizes.Count < 60)
        {
            host.Frames();
            sizes.Add(WorldSize(ring));
        }

        Assert.False(ring.ActiveSelf);
        Assert.Equal(first, sizes[0].X, 3);
        Assert.Equal(last, sizes[^1].X, 3);
        Assert.All(sizes, s => Assert.Equal(s.X, s.Y, 4));
        for (var i = 1; i < sizes.Count; i++)
        {
            if (last > first) Assert.True(sizes[i].X >= sizes[i - 1].X, $"{key} shrank at frame {i}");
            else Assert.True(sizes[i].X <= sizes[i - 1].X, $"{key} grew at frame {i}");
        }
    }

    [Fact]
    public void The_crescent_glow_keeps_its_squash_through_the_sweep_while_the_slash_stays_uniform()
    {
        using var host = TestHost.Empty();
        EffectPool.ResetStatics();
        CombatFeedback.Crescent(At, 30f, 0.8f, isCrit: false);
        var glow = Find("CrescentGlow");
        var slash = Find("CrescentSlash");

        var frames = 0;
        while (glow.ActiveSelf && frames++ < 60)
        {
            host.Frames();
            var g = glow.Transform.LocalScale;
            Assert.Equal(0.5f / 1.06f, g.Y / g.X, 4);
            var s = slash.Transform.LocalScale;
            if (slash.ActiveSelf) Assert.Equal(s.X, s.Y, 5);
        }

        Assert.InRange(frames, 10, 13); // 0.19 s of sweep
        Assert.Equal(1.12f * 1.06f * 0.8f, glow.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_execution_sparks_leave_a_disc_fall_and_pass_through_the_slash_colour()
    {
        using var host = TestHost.Empty();
        EffectPool.ResetStatics();
        CombatFeedback.ExecutionSlash(At, doubleKill: false);
        var burst = Find("ExecutionParticles").GetComponent<ParticleBurst>()!;

        Assert.Equal(25, burst.AliveCount);
        var spread = 0f;
        for (var i = 0; i < burst.AliveCount; i++)
        {
            var d = Vector2.Distance(burst.GetPosition(i), new Vector2(At.X, At.Y));
            Assert.InRange(d, 0f, CombatFeedback.ExecutionBurstRadius + 1e-4f);
            spread = MathF.Max(spread, d);
        }
        Assert.True(spread > 0.1f, "every spark left from the centre");
        Assert.Equal(-9.81f * 0.3f, burst.Gravity.Y, 4);
        Assert.Equal(0f, burst.Gravity.X);

        AssertColor(Color.White, burst.ColorAt(0f));
        AssertColor(new Color(0f, 0.85f, 1f, 0.6f), burst.ColorAt(0.4f));
        AssertColor(new Color(0f, 0.85f * 0.3f, 0.3f, 0f), burst.ColorAt(1f));
        Assert.Equal(0.5f, burst.ColorAt(0.5f).A, 4);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    private static GameObject Find(string key)
    {
        var effects = new List<PooledEffect>();
        GameObject.FindAll(effects);
        return effects.Find(e => e.PoolKey == key)?.GameObject ?? throw new InvalidOperationException("no effect " + key);
    }

    private static Vector2 WorldSize(GameObject obj)
    {
        var size = obj.GetComponent<SpriteRenderer>()!.Sprite!.Size;
        var scale = obj.Transform.LocalScale;
        return new Vector2(size.X * scale.X, size.Y * scale.Y);
    }
}
