/*
 * Checks that the reduced flashing option lowers the opacity of arena-wide skill effects and
 * leaves small ones alone. Each test starts an arena, sets the static option, casts through
 * TryActivate and reads colours from the live effect objects that Active collects. The option is
 * set after the arena starts and before the cast, so the effects are created with it in force.
 */
using System.Collections.Generic;
using System.Linq;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Options;
using NimbrelGame.Skills;
using Xunit;

namespace NimbrelGame.Tests.Skills;

public sealed class SkillFlashTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, JudgmentLineFX.ReducedFlashingAlpha)]
    public void The_arena_wide_judgment_line_dims_with_reduced_flashing(bool reduced, float share)
    {
        using var arena = SkillArena.Start();
        GameOptions.ReducedFlashing = reduced;
        arena.Ready<SkillKillLine>().TryActivate();
        arena.Host.Seconds(0.45f);   // mid-sweep, where the line is at full strength

        var line = Active<JudgmentLineFX>().Single().Transform.Find("Line")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.95f * share, line.Color.A, 3);
    }

    [Theory]
    [InlineData(false, 0.9f)]
    [InlineData(true, 0.9f * SkillEffects.ReducedFullScreenAlpha)]
    public void The_full_screen_shock_ring_dims_with_reduced_flashing_and_small_rings_do_not(bool reduced, float startAlpha)
    {
        using var arena = SkillArena.Start();
        GameOptions.ReducedFlashing = reduced;
        arena.Ready<SkillOpenSource>().TryActivate();
        arena.Ready<SkillMoE>().TryActivate();

        var rings = Active<ShockwaveFX>();
        // Single throws unless exactly one ring reaches the full-screen radius, and First below
        // needs at least one smaller ring from the same two casts.
        var full = rings.Single(r => r.maxRadius >= SkillBase.FullScreenRadius).GetComponent<SpriteRenderer>()!;
        var small = rings.First(r => r.maxRadius < SkillBase.FullScreenRadius).GetComponent<SpriteRenderer>()!;
        Assert.Equal(startAlpha, full.Color.A, 3);
        Assert.Equal(0.9f, small.Color.A, 3);
    }

    private static List<T> Active<T>() where T : Component
    {
        var all = new List<T>();
        GameObject.FindAll(all);
        // Objects that are switched off are dropped, as an idle effect would upset the Single
        // calls.
        return all.Where(c => c.GameObject.ActiveInHierarchy).ToList();
    }
}
