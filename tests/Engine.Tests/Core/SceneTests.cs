/*
 * Covers scene loading, the runtime hooks around the first scene, object lookup, and the order of
 * a scene's root objects. Scenes are registered as builder callbacks, and a load requested during
 * play takes effect when the host finishes a frame, so the tests check both before and after that
 * step. The last two tests move objects in and out of the root list by destroying, reparenting and
 * reusing them, and check its order and its memory use.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Scenes;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Has no behaviour; it only gives the lookups a type to search for.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_persistent_ones()
    {
        var built = new List<string>();
        using var host = TestHost.StartWith(scenes =>
        {
            scenes.Register("A", _ =>
            {
                built.Add("A");
                new GameObject("a-object").AddComponent<Marker>();
            });
            scenes.Register("B", _ =>
            {
                built.Add("B");
                new GameObject("b-object");
            });
        }, "A");

        var aObject = GameObject.FindFirst<Marker>()!.GameObject;
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);

        // True means the request was accepted; the old scene stays until the frame ends.
        Assert.True(SceneManager.LoadScene("B"));
        Assert.False(aObject.IsDestroyed); // the load happens at the end of the frame
        host.Frames();

        Assert.Equal(new[] { "A", "B" }, built);
        Assert.True(aObject.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        // The only marker belonged to scene A, and neither B nor the kept object has one.
        Assert.Null(GameObject.FindFirst<Marker>());
    }

    [Fact]
    public void Hooks_run_once_around_the_first_scene_and_unknown_scenes_are_refused()
    {
        var order = new List<string>();
        using var host = TestHost.StartWith(scenes =>
        {
            var hooks = EngineRuntime.Current.Hooks;
            // Added in a different order from the one they must run in, so the result shows that
            // the stage decides and not the order of adding.
            hooks.Add(RuntimeHookStage.AfterFirstSceneLoad, () => order.Add("after"));
            hooks.Add(RuntimeHookStage.BeforeFirstSceneLoad, () => order.Add("before"));
            hooks.Add(RuntimeHookStage.SubsystemRegistration, () => order.Add("subsystems"));
            scenes.Register("Menu", _ => order.Add("build Menu"));
        }, "Menu");

        // Loading the same scene again runs its builder a second time but none of the hooks.
        SceneManager.LoadScene("Menu");
        host.Frames();
        Assert.Equal(new[] { "subsystems", "before", "build Menu", "after", "build Menu" }, order);

        Assert.False(SceneManager.LoadScene("Nowhere"));
        Assert.Equal(1, host.CountLogs(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void Find_by_type_and_tag_sees_only_live_active_objects()
    {
        using var host = TestHost.Empty();
        var hidden = new GameObject("hidden") { Tag = "Player" };
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        Assert.Null(GameObject.FindFirst<Marker>());
        Assert.NotNull(GameObject.FindFirst<Marker>(includeInactive: true));
        // The tag search skips inactive objects, as the plain type search does.
        Assert.Null(GameObject.FindWithTag("Player"));

        hidden.SetActive(true);
        Assert.Same(hidden, GameObject.FindWithTag("Player"));
        GameObject.Destroy(hidden);
        // No frame has run since the destroy, so the object drops out of the search at once.
        Assert.Null(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void Roots_stay_in_creation_order_as_objects_leave_from_anywhere_and_come_back_last()
    {
        using var host = TestHost.Empty();
        var scene = SceneManager.ActiveScene;
        // Roots that already exist are counted here, so Names can skip them and list only the
        // objects made below.
        var before = scene.RootObjects.Count;
        var objects = new List<GameObject>();
        for (var i = 0; i < 6; i++) objects.Add(new GameObject($"o{i}"));
        string Names()
        {
            var names = new List<string>();
            var roots = scene.RootObjects;
            for (var i = before; i < roots.Count; i++) names.Add(roots[i].Name);
            return string.Join(" ", names);
        }

        GameObject.Destroy(objects[1]);
        // With o1 destroyed and o3 now a child, o0, o2, o4 and o5 remain in their old order.
        objects[3].Transform.SetParent(objects[0].Transform);
        host.Frames();
        Assert.Equal("o0 o2 o4 o5", Names());

        // Leaving and coming back in the same frame, before anyone reads the list.
        objects[2].Transform.SetParent(objects[0].Transform);
        // Coming back counts as a new arrival: o2 goes to the end, then o3 follows, and with o4
        // destroyed the list reads o0 o5 o2 o3.
        objects[2].Transform.SetParent(null);
        objects[3].Transform.SetParent(null);
        GameObject.Destroy(objects[4]);
        host.Frames();
        Assert.Equal("o0 o5 o2 o3", Names());
        // Reuse puts the object back among the roots, again in last place.
        Assert.True(objects[1].Reuse("o1"));
        Assert.Equal("o0 o5 o2 o3 o1", Names());
    }

    [Fact]
    public void Roots_that_come_and_go_unread_do_not_grow_the_list()
    {
        using var host = TestHost.Empty();
        var holder = new GameObject("holder");
        var objects = new List<GameObject>();
        for (var i = 0; i < 64; i++) objects.Add(new GameObject($"o{i}"));
        // Moves 64 objects out and back 200 times without reading RootObjects, so 12,800
        // departures pile up if they are tidied only on reading.
        void Churn()
        {
            for (var round = 0; round < 200; round++)
            {
                foreach (var obj in objects) obj.Transform.SetParent(holder.Transform);
                foreach (var obj in objects) obj.Transform.SetParent(null);
            }
        }
        // The first pass lets the lists reach their working size, so the measured pass shows only
        // further growth.
        Churn();

        var before = ThreadAllocations.Begin();
        Churn();

        Assert.Equal(0L, ThreadAllocations.Since(before));
        // The 64 objects and their holder make 65; roots from elsewhere are subtracted.
        Assert.Equal(65, SceneManager.ActiveScene.RootObjects.Count - CountOthers());
        int CountOthers()
        {
            var others = 0;
            foreach (var root in SceneManager.ActiveScene.RootObjects) if (root != holder && !objects.Contains(root)) others++;
            return others;
        }
    }
}
