/*
 * Checks rectangle arithmetic in canvas units, which run y up from the bottom left of a 1920 by
 * 1080 reference, and its conversion to screen pixels, which run y down. Objects are placed by
 * anchor, stretch, safe area, rotation or vertical layout, then read back through CanvasRect,
 * ScreenRect or a raycast. Expected numbers are worked out by hand, so a change in anchor or pivot
 * rules shows up here.
 */
using System.Numerics;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void Anchored_rects_keep_reference_units_and_scale_to_the_screen(int width, int height)
    {
        using var ui = UiFixture.Create(width, height);
        var s = width / 1920f;
        Assert.Equal(s, ui.Canvas.ScaleFactor, 4);
        // All three sizes are 16:9, so the canvas keeps its reference size and the scale factor
        // alone changes.
        Assert.Equal(new Vector2(1920f, 1080f), ui.Canvas.Size);

        var close = new GameObject("Close", ui.Canvas.Transform).AddComponent<RectTransform>();
        close.Place(UIAnchor.TopRight, new Vector2(-24f, -14f), new Vector2(200f, 72f));
        // The offset is taken from the top right corner: 1920 - 24 - 200 = 1696 across and 1080 -
        // 14 - 72 = 994 up.
        Assert.Equal(new Rect(1696f, 994f, 200f, 72f), close.CanvasRect);
        AssertRect(new Rect(1696f * s, 14f * s, 200f * s, 72f * s), close.ScreenRect);

        var list = new GameObject("List", ui.Canvas.Transform).AddComponent<RectTransform>();
        list.Stretch(left: 16f, bottom: 16f, right: 16f, top: 100f);
        Assert.Equal(new Rect(16f, 16f, 1888f, 964f), list.CanvasRect);

        // A child stretched inside a parent scaled 0.5 about its centre.
        list.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var row = new GameObject("Row", list.Transform).AddComponent<RectTransform>();
        row.SetAnchor(UIAnchor.StretchTop);
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0f, 120f);
        // The list is centred on (960, 498), so at half scale it runs from 488 to 1432 across and
        // up to 739. The 120-high row hangs from that top edge at 60 high, starting at 679.
        Assert.Equal(new Rect(488f, 679f, 944f, 60f), row.CanvasRect);
    }

    [Fact]
    public void Other_aspect_ratios_blend_width_and_height_and_the_safe_area_insets_a_panel()
    {
        using var ui = UiFixture.Create(1280, 1024);
        // Log-space blend of 1280/1920 and 1024/1080.
        var expected = System.MathF.Sqrt(1280f / 1920f * (1024f / 1080f));
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);

        ui.Host.Runtime.Screen.SetSize(1920, 1080);
        ui.Host.Runtime.Screen.SafeArea = new Rect(0f, 44f, 1920f, 1036f);
        var panel = new GameObject("Safe", ui.Canvas.Transform).AddComponent<SafeArea>();
        var inner = new GameObject("Inner", panel.Transform).AddComponent<RectTransform>();
        inner.Stretch();
        // The 44 pixels are cut from the top of the screen. With y up, the panel therefore still
        // starts at 0 and loses its height at the upper end.
        Assert.Equal(new Rect(0f, 0f, 1920f, 1036f), inner.CanvasRect);
    }

    [Fact]
    public void A_rotated_rect_is_hit_inside_its_turned_outline_only()
    {
        using var ui = UiFixture.Create();
        var card = ui.Image("Card", Vector2.Zero, new Vector2(400f, 40f));
        card.Transform.LocalRotation = 90f;
        // Turned by 90 degrees, the card reaches 200 up and down but 20 to each side, so a point
        // 150 up hits and a point 150 to the right misses.
        Assert.Equal(card, UIEventSystem.Raycast(ui.Screen(new Vector2(0f, 150f))));
        Assert.Null(UIEventSystem.Raycast(ui.Screen(new Vector2(150f, 0f))));
    }

    [Fact]
    public void A_vertical_layout_stacks_rows_from_the_top_and_fits_its_height()
    {
        using var ui = UiFixture.Create();
        var content = new GameObject("Content", ui.Canvas.Transform).AddComponent<RectTransform>();
        content.Place(UIAnchor.Top, Vector2.Zero, new Vector2(600f, 10f));
        var layout = content.GameObject.AddComponent<UIVerticalLayout>();
        layout.Spacing = 16f;
        layout.Padding = UIPadding.All(8f);
        layout.FitToContent = true;
        var a = new GameObject("A", content.Transform).AddComponent<RectTransform>();
        a.SizeDelta = new Vector2(50f, 64f);
        var b = new GameObject("B", content.Transform).AddComponent<RectTransform>();
        b.SizeDelta = new Vector2(50f, 120f);
        var hidden = new GameObject("Hidden", content.Transform).AddComponent<RectTransform>();
        hidden.GameObject.SetActive(false);

        layout.LayoutNow();

        // The content spans 660 to 1260, and the padding of 8 leaves 584 from 668. The rows' own
        // width of 50 is replaced, while their heights are kept.
        Assert.Equal(new Rect(668f, 1080f - 8f - 64f, 584f, 64f), a.CanvasRect);
        Assert.Equal(new Rect(668f, 1080f - 8f - 64f - 16f - 120f, 584f, 120f), b.CanvasRect);
        // This makes 216, with a single gap: the inactive row adds neither height nor spacing.
        Assert.Equal(8f + 64f + 16f + 120f + 8f, content.Size.Y, 3);
        Assert.Equal(1080f, content.CanvasRect.YMax, 3);
    }

    /// <summary>
    /// Compares to two decimals, because scales such as 1280/1920 have no exact float value.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
