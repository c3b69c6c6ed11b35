/*
 * Checks the order in which RenderRegistry hands out sprite renderers and which camera counts as
 * the main one. Each test opens a TestHost, creates objects with Add, and compares the names that
 * Order joins into one string, first drawn first. No test registers a renderer itself: adding,
 * disabling, deactivating or destroying the object has to be enough.
 */
using System.Collections.Generic;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Returns the renderer so that a test can change its sorting keys or state later.
    /// </summary>
    private static SpriteRenderer Add(string name, string layer, int order)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    private static string Order()
    {
        var names = new List<string>();
        foreach (var r in RenderRegistry.GetSorted()) names.Add(r.GameObject.Name);
        return string.Join(" ", names);
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_creation()
    {
        using var host = TestHost.Empty();
        // Creation runs against the expected order. An order of 100 cannot lift "bg" out of the
        // lowest layer, and enemyA and enemyB tie on both keys, so creation decides between them.
        Add("fx", "Effects", -5);
        Add("player", "Player", 0);
        Add("enemyTop", "Enemies", 3);
        Add("enemyA", "Enemies", 0);
        Add("bg", "Background", 100);
        Add("enemyB", "Enemies", 0);
        Add("unknownLayer", "NoSuchLayer", 1); // sorts as Default

        Assert.Equal("bg unknownLayer enemyA enemyB enemyTop player fx", Order());
    }

    [Fact]
    public void Disabled_and_deactivated_renderers_leave_and_changed_keys_resort()
    {
        using var host = TestHost.Empty();
        var a = Add("a", "Enemies", 0);
        var b = Add("b", "Enemies", 1);
        var c = Add("c", "Enemies", 2);

        a.Enabled = false;
        c.GameObject.SetActive(false);
        Assert.Equal("b", Order());

        a.Enabled = true;
        c.GameObject.SetActive(true);
        b.SortingOrder = 10;
        // Both return with their old keys, 0 and 2, while b has gone from 1 to 10 and now comes
        // last.
        Assert.Equal("a c b", Order());

        b.SortingLayerName = "Background";
        Assert.Equal("b a c", Order());

        GameObject.Destroy(a.GameObject);
        // The destroyed renderer is only looked for after the host has run, so nothing is promised
        // about the list before that.
        host.Frames();
        Assert.Equal("b c", Order());
    }

    [Fact]
    public void Layers_added_by_the_game_draw_above_the_built_in_ones()
    {
        using var host = TestHost.Empty();
        SortingLayers.Add("Overlay");
        // The orders of -100 and 100 would give the opposite result if the layer were not compared
        // first.
        Add("overlay", "Overlay", -100);
        Add("ui", "UI", 100);
        Assert.Equal("ui overlay", Order());
    }

    [Fact]
    public void Camera_main_is_the_earliest_enabled_camera()
    {
        using var host = TestHost.Empty();
        var first = new GameObject("first").AddComponent<Camera>();
        var second = new GameObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        // With one camera disabled and the other on an inactive object, there is no fallback.
        Assert.Null(Camera.Main);
    }
}
