/*
 * Checks which graphic lies under a screen point and which hover, press and click events follow
 * from it. Some tests move the fixture's mouse or finger in canvas units, others ask
 * UIEventSystem.Raycast directly with screen pixels. They cover the ways a graphic drops out of
 * the search, canvas scaling, sort order, masks and the order of events along a parent chain.
 */
using System.Numerics;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// None leaves Top as built. Each other value takes it out of the search in a different way, so
    /// the hit must fall through to Bottom.
    /// </summary>
    public enum Blocker { None, Hidden, NotRaycast, Transparent, GroupFaded, Inactive, Disabled, GroupPassesThrough }

    [Theory]
    [InlineData(Blocker.None, "Top")]
    [InlineData(Blocker.Hidden, "Bottom")]
    [InlineData(Blocker.NotRaycast, "Bottom")]
    [InlineData(Blocker.Transparent, "Bottom")]
    [InlineData(Blocker.GroupFaded, "Bottom")]
    [InlineData(Blocker.Inactive, "Bottom")]
    [InlineData(Blocker.Disabled, "Bottom")]
    [InlineData(Blocker.GroupPassesThrough, "Bottom")]
    public void The_top_most_shown_raycast_target_is_hit(Blocker blocker, string expected)
    {
        using var ui = UiFixture.Create(1280, 720);
        ui.Image("Bottom", Vector2.Zero, new Vector2(300f, 300f));
        var top = ui.Image("Top", new Vector2(50f, 0f), new Vector2(300f, 300f));
        switch (blocker)
        {
            case Blocker.Hidden: top.Visible = false; break;
            case Blocker.NotRaycast: top.RaycastTarget = false; break;
            case Blocker.Transparent: top.Color = new Color(1f, 1f, 1f, 0f); break;
            case Blocker.GroupFaded: top.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case Blocker.Inactive: top.GameObject.SetActive(false); break;
            case Blocker.Disabled: top.Enabled = false; break;
            case Blocker.GroupPassesThrough: top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        // Bottom spans x -150 to 150 and Top -100 to 200, so x 20 lies on both and only the search
        // order decides.
        ui.MouseTo(new Vector2(20f, 0f));

        Assert.Equal(expected, UIEventSystem.Mouse.Hit?.GameObject.Name);
        Assert.True(UIEventSystem.IsPointerOverUI);
    }

    // The pixels are worked out here from the scale rule (log blend of width and height ratios), not through the
    // canvas's own conversions, so a scaling fault on the input side cannot cancel out.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(1280, 1024)]
    [InlineData(1080, 1920)] // portrait: the blend gives scale 1
    public void A_button_on_a_scaled_canvas_is_hit_exactly_on_the_screen_pixels_it_covers(int width, int height)
    {
        using var ui = UiFixture.Create(width, height);
        var button = ui.Button("Close", Vector2.Zero, Vector2.One);
        // Placed from the top right corner: the button runs from 24 to 224 units in from the right
        // edge and from 14 to 86 units down from the top.
        button.RectTransform.Place(UIAnchor.TopRight, new Vector2(-24f, -14f), new Vector2(200f, 72f));
        var clicks = 0;
        button.OnClick += () => clicks++;

        // An even blend of logs is a geometric mean. At 1280 by 720 both ratios are 2/3, so s is
        // 2/3 and the button covers about x 1130.7 to 1264 and y 9.3 to 57.3.
        var s = System.MathF.Sqrt(width / 1920f * (height / 1080f));
        var left = width - 224f * s;
        var right = width - 24f * s;
        var top = 14f * s;
        var bottom = 86f * s;
        var middle = (top + bottom) / 2f;
        var centre = new Vector2((left + right) / 2f, middle);

        Assert.Same(button.GetComponent<UIImage>(), UIEventSystem.Raycast(centre));
        // One pixel inside an edge must hit and one pixel outside must miss, so even a small scale
        // error shows up.
        Assert.NotNull(UIEventSystem.Raycast(new Vector2(left + 1f, middle)));
        Assert.NotNull(UIEventSystem.Raycast(new Vector2(right - 1f, bottom - 1f)));
        Assert.Null(UIEventSystem.Raycast(new Vector2(left - 1f, middle)));
        Assert.Null(UIEventSystem.Raycast(new Vector2(right + 1f, middle)));
        Assert.Null(UIEventSystem.Raycast(new Vector2(centre.X, top - 1f)));
        Assert.Null(UIEventSystem.Raycast(new Vector2(centre.X, bottom + 1f)));

        ClickAt(ui, centre);
        // Two pixels left of the button, so the count stays at 1.
        ClickAt(ui, new Vector2(left - 2f, middle));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Takes raw screen pixels, so no canvas conversion is involved. Press and release each get a
    /// frame, since a change made and undone before a frame runs would not be seen.
    /// </summary>
    private static void ClickAt(UiFixture ui, Vector2 screen)
    {
        ui.Input.SetMousePosition(screen);
        ui.Input.SetMouseButton(0, true);
        ui.Host.Frames();
        ui.Input.SetMouseButton(0, false);
        ui.Host.Frames();
    }

    [Fact]
    public void Canvases_are_searched_from_the_highest_sort_order_and_masks_clip_their_children()
    {
        using var ui = UiFixture.Create();
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        // Below the fixture's canvas at first, then raised above it with 5. Both images sit at the
        // same spot, so the hit must change from High to Low.
        overlay.SortOrder = -1;
        ui.Image("Low", Vector2.Zero, new Vector2(100f, 100f), overlay.Transform);
        ui.Image("High", Vector2.Zero, new Vector2(100f, 100f));
        Assert.Equal("High", UIEventSystem.Raycast(ui.Screen(Vector2.Zero))?.GameObject.Name);

        overlay.SortOrder = 5;
        Assert.Equal("Low", UIEventSystem.Raycast(ui.Screen(Vector2.Zero))?.GameObject.Name);

        var viewport = ui.Image("Viewport", new Vector2(600f, 0f), new Vector2(100f, 100f), overlay.Transform);
        viewport.GameObject.AddComponent<UIRectMask>();
        // The mask covers y -50 to 50, while this child spans 175 to 225 and is clipped away
        // entirely, so the ray finds nothing there.
        ui.Image("Spill", new Vector2(0f, 200f), new Vector2(50f, 50f), viewport.Transform);
        Assert.Null(UIEventSystem.Raycast(ui.Screen(new Vector2(600f, 200f))));

        var zone = new GameObject("Zone", ui.Canvas.Transform).AddComponent<UIRaycastZone>();
        zone.RectTransform.AnchoredPosition = new Vector2(-600f, 0f);
        // A zone catches pointers even when fully clear, unlike an image with zero alpha.
        zone.Color = Color.Clear;
        Assert.Equal(zone, UIEventSystem.Raycast(ui.Screen(new Vector2(-600f, 0f))));
    }

    [Fact]
    public void Hover_enters_and_exits_the_chain_of_objects_under_the_pointer()
    {
        using var ui = UiFixture.Create();
        var panel = ui.Image("Panel", Vector2.Zero, new Vector2(400f, 400f));
        var item = ui.Image("Item", new Vector2(100f, 0f), new Vector2(100f, 100f), panel.Transform);
        var log = panel.GameObject.AddComponent<PointerLog>();
        // Both logs write to one list, which keeps the order of events across the two objects.
        item.GameObject.AddComponent<PointerLog>().Events = log.Events;

        ui.MouseTo(new Vector2(-100f, 0f));
        // Item spans x 50 to 150 within Panel. Moving onto the child keeps the parent in the
        // hovered chain, so Panel gets no exit until the pointer leaves for x 900.
        ui.MouseTo(new Vector2(100f, 0f));
        ui.MouseTo(new Vector2(-100f, 0f));
        ui.MouseTo(new Vector2(900f, 0f));

        Assert.Equal(new[] { "Panel.enter", "Item.enter", "Item.exit", "Panel.exit" }, log.Events);
    }

    [Fact]
    public void A_finger_hovers_while_it_touches_and_taps_a_button()
    {
        using var ui = UiFixture.Create(1280, 720);
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 100f));
        var log = button.GameObject.AddComponent<PointerLog>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        ui.Touch(3, new Vector2(10f, 0f), TouchPhase.Began);
        Assert.True(button.IsHovered);
        Assert.True(button.IsPressed);
        // Two units of drift still end on the button, so the touch counts as a click. Hover ends
        // with the touch, which puts the exit after the click.
        ui.Touch(3, new Vector2(12f, 0f), TouchPhase.Ended);

        Assert.Equal(1, clicks);
        Assert.False(button.IsHovered);
        Assert.Equal(new[] { "Button.enter", "Button.down", "Button.up", "Button.click", "Button.exit" }, log.Events);
    }
}
