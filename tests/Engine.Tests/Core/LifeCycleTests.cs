/*
 * Pins down when component hooks run and in what order, by comparing the journal that Probe
 * components write with an exact list of lines. Each test builds objects in its own host, steps
 * frames or seconds, and reads the journal between steps, often clearing it so that the next check
 * sees only new lines. Creation and enabling happen at once on active objects, starting waits for
 * a frame, and the hooks of a destroy run at the end of the frame. The later tests cover inactive
 * objects, parents, exceptions, delayed destroys and the removal of a single component.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class LifeCycleTests
{
    [Fact]
    public void Hooks_run_in_order_over_a_components_life()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var obj = new GameObject("probe");
        obj.AddComponent(new Probe { Journal = journal });

        // Both hooks run inside AddComponent because the object is active; start waits for the
        // first frame.
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        host.Frames(2);
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late", "p.update", "p.late" }, journal);

        journal.Clear();
        GameObject.Destroy(obj);
        // The flag turns true at once, while the disable and destroy hooks are still to come.
        Assert.True(obj.IsDestroyed);
        Assert.Empty(journal); // carried out at the end of the frame
        host.Frames();
        Assert.Equal(new[] { "p.disable", "p.destroy" }, journal);

        journal.Clear();
        host.Frames(3);
        Assert.Empty(journal);
    }

    // A scene's builder makes every object before any starts, so OnStart may look up any sibling object.
    // Objects made mid-frame start on the next frame; objects destroyed mid-frame miss the rest of it.
    [Fact]
    public void A_scene_creates_all_its_objects_before_any_starts_and_mid_frame_changes_wait_for_the_next_frame()
    {
        var journal = new List<string>();
        // The update callback below reads this captured variable, so the test picks which frame
        // makes "c" and which destroys "b". At 0 it does neither.
        var frame = 0;
        Probe? b = null;
        using var host = TestHost.Start(_ =>
        {
            new GameObject("a").AddComponent(new Probe
            {
                Journal = journal,
                Label = "a",
                DuringUpdate = _ =>
                {
                    if (frame == 1) new GameObject("c").AddComponent(new Probe { Journal = journal, Label = "c" });
                    if (frame == 2) GameObject.Destroy(b!.GameObject);
                },
            });
            b = new GameObject("b").AddComponent(new Probe { Journal = journal, Label = "b" });
        });
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, journal);

        journal.Clear();
        frame = 1;
        host.Frames();
        // The "c" object is created and enabled in the middle of a's update, but has no start,
        // update or late line in this frame.
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "c.create", "c.enable", "b.update", "a.late", "b.late" }, journal);

        journal.Clear();
        frame = 2;
        host.Frames();
        // The "b" object is destroyed by a's update before its own turn, so it gets neither update
        // nor late; its closing hooks follow all the late updates.
        Assert.Equal(new[] { "c.start", "a.update", "c.update", "a.late", "c.late", "b.disable", "b.destroy" }, journal);
    }

    [Fact]
    public void An_object_destroyed_before_its_first_frame_never_updates_and_one_never_active_gets_no_hooks()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var early = new GameObject("early");
        early.AddComponent(new Probe { Journal = journal, Label = "early" });
        var dormant = new GameObject("dormant");
        // Must come before AddComponent: on an active object the probe would be created and
        // enabled straight away.
        dormant.SetActive(false);
        dormant.AddComponent(new Probe { Journal = journal, Label = "dormant" });

        GameObject.Destroy(early);
        GameObject.Destroy(dormant);
        host.Frames(2);

        Assert.DoesNotContain(journal, line => line.StartsWith("dormant", System.StringComparison.Ordinal));
        Assert.DoesNotContain("early.update", journal);
        // It had been created and enabled, so it still gets the matching disable and destroy, with
        // no start in between.
        Assert.Equal(new[] { "early.create", "early.enable", "early.disable", "early.destroy" }, journal);
    }

    [Fact]
    public void Inactive_object_defers_create_until_activated_and_disable_pauses_updates()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var obj = new GameObject("probe");
        obj.SetActive(false);
        var probe = obj.AddComponent(new Probe { Journal = journal });
        host.Frames(2);
        Assert.Empty(journal);

        // Activation runs the create and enable hooks that AddComponent held back.
        obj.SetActive(true);
        host.Frames();
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, journal);

        journal.Clear();
        probe.Enabled = false;
        host.Frames(2);
        probe.Enabled = true;
        host.Frames();
        Assert.Equal(new[] { "p.disable", "p.enable", "p.update", "p.late" }, journal); // no second create or start
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroying_it_destroys_them()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        parent.AddComponent(new Probe { Journal = journal, Label = "a" });
        var child = new GameObject("child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal, Label = "b" });
        host.Frames();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "a.disable", "b.disable" }, journal);

        parent.SetActive(true);
        // Drops the enable lines, leaving only what the destroy causes.
        journal.Clear();
        GameObject.Destroy(parent);
        Assert.True(child.IsDestroyed);
        host.Frames();
        // The whole family is disabled before any of it is destroyed, with the parent first in
        // both passes.
        Assert.Equal(new[] { "a.disable", "b.disable", "a.destroy", "b.destroy" }, journal);
    }

    [Fact]
    public void A_throwing_update_is_logged_with_the_object_name_and_others_keep_running()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        // Added before the healthy object, so its exception comes first in the frame and would cut
        // off the other update if it escaped.
        new GameObject("faulty").AddComponent(new Probe { Journal = journal, Label = "bad", ThrowInUpdate = true });
        new GameObject("healthy").AddComponent(new Probe { Journal = journal, Label = "good" });

        host.Frames(10);

        // Start and the first update share a frame, so ten frames give ten updates.
        Assert.Equal(10, journal.FindAll(e => e == "good.update").Count);
        Assert.True(host.CountLogs(LogLevel.Error, "'faulty'") >= 1);
        Assert.True(host.CountLogs(LogLevel.Error) <= 4, "repeated failures are summarised, not logged every frame");
    }

    [Fact]
    public void Delayed_destroy_waits_in_scaled_time()
    {
        using var host = TestHost.Empty();
        var obj = new GameObject("corpse");
        GameObject.Destroy(obj, 2f);
        host.Seconds(1f);
        Time.TimeScale = 0f;
        host.Seconds(5f);
        Assert.False(obj.IsDestroyed);
        Time.TimeScale = 1f;
        // Scaled time adds up to 1 + 0 + 1.05 = 2.05 s, just past the 2 s delay; the five frozen
        // seconds count for nothing.
        host.Seconds(1.05f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Removing_one_component_keeps_the_object()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var obj = new GameObject("holder");
        var probe = obj.AddComponent(new Probe { Journal = journal });
        host.Frames();
        GameObject.Destroy(probe);
        // Lookup stops finding the component at once, though its destroy hook waits for the end of
        // the frame.
        Assert.Null(obj.GetComponent<Probe>());
        host.Frames();
        Assert.Contains("p.destroy", journal);
        Assert.False(obj.IsDestroyed);
        Assert.Empty(obj.Components);
    }
}
