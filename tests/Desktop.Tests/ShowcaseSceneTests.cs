/*
 * Checks the showcase scene from its command-line option to one full turn of its loop. The first
 * test follows --showcase through parsing and scene registration to the choice of first scene. The
 * second runs the scene on a test host and counts living enemies, kill states and rings before,
 * during and after the frozen still. Its waiting times come from ShowcaseDirector's constants, so
 * they follow when the timing changes.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Desktop.Demo;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Desktop.Tests;

public sealed class ShowcaseSceneTests
{
    private static List<NimbrelGame.Enemy.Enemy> LivingEnemies()
    {
        var all = new List<NimbrelGame.Enemy.Enemy>();
        GameObject.FindAll(all);
        // Dead enemies are dropped so that the count falls when a rival is executed, even if its
        // object can still be found.
        all.RemoveAll(static e => e.IsDead);
        return all;
    }

    [Fact]
    public void The_option_opens_the_showcase()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--showcase" }, out var o, out var error), error);
        Assert.True(o.Showcase);
        var runtime = new EngineRuntime();
        DesktopScenes.Register(runtime);
        Assert.Equal(ShowcaseScene.Name, DesktopScenes.FirstScene(runtime.Scenes, o.Demo, o.Showcase));
    }

    [Fact]
    public void The_showcase_shows_every_kill_state_and_plays_its_loop()
    {
        using var host = TestHost.Start(ShowcaseScene.Build, sceneName: ShowcaseScene.Name);
        host.Frames();

        // The set keeps distinct kill states, while rings counts enemies whose status indicator
        // has a renderer; one without the component is passed over.
        var states = new HashSet<EnemyKillState>();
        var rings = 0;
        foreach (var e in LivingEnemies())
        {
            states.Add(e.KillState);
            if (e.GetComponent<EnemyStatusIndicator>()?.IndicatorRenderer is not null) rings++;
        }
        Assert.Equal(4, states.Count);
        Assert.Equal(3, rings); // every picture rival wears its state's ring
        Assert.Equal(ShowcaseScene.Rivals.Length + 1, LivingEnemies().Count);

        // The loop executes a rival, holds a still, and stands the rival up again.
        host.Seconds(ShowcaseDirector.FirstVolleySeconds + ShowcaseDirector.FreezeAfterSeconds + 0.2f);
        // The extra 0.2 s lands the check just inside the still, with one enemy fewer than at the
        // start.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(ShowcaseScene.Rivals.Length, LivingEnemies().Count);
        // Together the two waits come to first volley + respawn time + 0.2 s. The loop must go on
        // while the time scale is 0, or it would never leave the still.
        host.Seconds(ShowcaseDirector.RespawnAtSeconds - ShowcaseDirector.FreezeAfterSeconds);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(ShowcaseScene.Rivals.Length + 1, LivingEnemies().Count);
    }
}
