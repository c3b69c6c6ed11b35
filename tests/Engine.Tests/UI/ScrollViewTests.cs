/*
 * Drives a scroll view by wheel, by drag and by setting its normalized position, and reads the
 * result from the content's anchored Y. That offset is 0 at the top and grows as the list moves
 * up, to 1000 - 400 = 600 at the bottom. The normalized position runs the other way, from 1 at the
 * top to 0 at the bottom. Build makes the same list for each test, and every pointer step runs a
 * frame, so state is read after the view has reacted.
 */
using System.Numerics;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class ScrollViewTests
{
    private sealed class Scroller
    {
        public required UIScrollView View { get; init; }
        public required RectTransform Content { get; init; }
        public required UIButton Row { get; init; }
    }

    // A 400-high viewport over a 1000-high list whose first row is a button.
    private static Scroller Build(UiFixture ui)
    {
        var viewport = ui.Image("Viewport", Vector2.Zero, new Vector2(600f, 400f));
        viewport.GameObject.AddComponent<UIRectMask>();
        var view = viewport.GameObject.AddComponent<UIScrollView>();
        var content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        content.Place(UIAnchor.Top, Vector2.Zero, new Vector2(600f, 1000f));
        view.Content = content;
        var row = ui.Button("Row", Vector2.Zero, new Vector2(600f, 100f), content.Transform);
        row.RectTransform.Place(UIAnchor.Top, Vector2.Zero, new Vector2(600f, 100f));
        return new Scroller { View = view, Content = content, Row = row };
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_stops_at_both_ends()
    {
        using var ui = UiFixture.Create(1280, 720);
        var s = Build(ui);
        // The pointer has to be over the viewport for the wheel to reach this view.
        ui.MouseTo(Vector2.Zero);
        Assert.Equal(1f, s.View.VerticalNormalizedPosition);

        ui.Input.AddScroll(-2f);
        ui.Host.Frames();
        // Two notches give 60 units, so one is worth 30; the next 100 notches would ask for 3000
        // and stop at 600.
        Assert.Equal(60f, s.Content.AnchoredPosition.Y, 3);

        ui.Input.AddScroll(-100f);
        ui.Host.Frames();
        Assert.Equal(600f, s.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, s.View.VerticalNormalizedPosition, 4);

        ui.Input.AddScroll(100f);
        ui.Host.Frames();
        Assert.Equal(0f, s.Content.AnchoredPosition.Y, 3);

        s.View.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, s.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_and_cancels_the_click_on_the_row_under_it()
    {
        using var ui = UiFixture.Create(1280, 720);
        var s = Build(ui);
        // Without inertia the content stays where the drag left it, so exact offsets can be
        // compared.
        s.View.Inertia = false;
        var clicks = 0;
        s.Row.OnClick += () => clicks++;

        // The row fills the viewport's top 100 units, from y 100 to 200, so this press lands on
        // it.
        ui.MouseDown(new Vector2(0f, 170f));
        ui.MouseTo(new Vector2(0f, 175f)); // under the threshold: nothing moves yet
        Assert.Equal(0f, s.Content.AnchoredPosition.Y);
        ui.MouseTo(new Vector2(0f, 250f)); // drag up by 80 units
        ui.MouseUp(new Vector2(0f, 250f));

        Assert.Equal(0, clicks);
        // Movement counts from the last point under the threshold: 250 - 175 = 75, not the 80
        // since the press.
        Assert.Equal(75f, s.Content.AnchoredPosition.Y, 2);
        Assert.False(s.Row.IsPressed);

        ui.MouseDown(new Vector2(0f, 0f));
        ui.MouseTo(new Vector2(0f, -900f)); // far down: clamps at the top
        ui.MouseUp(new Vector2(0f, -900f));
        Assert.Equal(0f, s.Content.AnchoredPosition.Y, 3);

        // The list is back at the top, so the row lies under y 170 again and a plain click counts.
        ui.Click(new Vector2(0f, 170f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_released_drag_glides_and_slows_down_within_the_ends()
    {
        using var ui = UiFixture.Create();
        var s = Build(ui);
        ui.MouseDown(Vector2.Zero);
        // Several even steps of 15 units, one per frame, give the view a speed to carry on with
        // after release.
        for (var i = 1; i <= 6; i++) ui.MouseTo(new Vector2(0f, 15f * i));
        ui.MouseUp(new Vector2(0f, 90f));
        var released = s.Content.AnchoredPosition.Y;
        ui.Host.Frames(5);
        var gliding = s.Content.AnchoredPosition.Y;
        ui.Host.Seconds(5f);

        Assert.True(gliding > released);
        Assert.Equal(Vector2.Zero, s.View.Velocity);
        // The lower bound shows that the content did not slide back once the glide ended.
        Assert.InRange(s.Content.AnchoredPosition.Y, gliding, 600f);
    }
}
