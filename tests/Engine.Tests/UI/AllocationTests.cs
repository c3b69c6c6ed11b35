/*
 * Drives a canvas with a masked scroll list of twelve buttons and a slider through whole engine
 * frames, and asserts that the steady state allocates no memory. One local function turns a frame
 * number into mouse, wheel, key and touch input, so warm-up and measurement run the same kind of
 * frames.
 */
using System;
using System.Numerics;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class AllocationTests
{
    [Fact]
    public void Steady_ui_frames_allocate_nothing()
    {
        using var ui = UiFixture.Create(1280, 720);
        var clicks = 0;
        var changes = 0;
        var list = new GameObject("List", ui.Canvas.Transform).AddComponent<UIImage>();
        list.RectTransform.SizeDelta = new Vector2(600f, 400f);
        list.GameObject.AddComponent<UIRectMask>();
        var view = list.GameObject.AddComponent<UIScrollView>();
        var content = new GameObject("Content", list.Transform).AddComponent<RectTransform>();
        content.Place(UIAnchor.Top, Vector2.Zero, new Vector2(600f, 10f));
        var layout = content.GameObject.AddComponent<UIVerticalLayout>();
        // Twelve 90-unit rows and eleven 8-unit gaps come to 1168 units against a 400-unit view,
        // so the list has room to scroll.
        layout.FitToContent = true;
        layout.Spacing = 8f;
        view.Content = content;
        for (var i = 0; i < 12; i++)
        {
            var row = ui.Button("Row" + i, Vector2.Zero, new Vector2(600f, 90f), content.Transform);
            row.OnClick += () => clicks++;
            new GameObject("Label", row.Transform).AddComponent<UIText>().Text = "行 " + i;
        }
        var slider = ui.Image("Slider", new Vector2(0f, -400f), new Vector2(400f, 40f)).GameObject.AddComponent<UISlider>();
        slider.OnValueChanged += _ => changes++;
        ui.Host.Frames(3);

        // Made once and refilled on each frame, so the script adds nothing to the count.
        var touches = new TouchPoint[1];
        void Script(int frame)
        {
            var y = MathF.Sin(frame * 0.1f) * 150f;
            ui.Input.SetMousePosition(ui.Screen(new Vector2(0f, y)));
            ui.Input.SetMouseButton(0, frame % 20 < 10);
            ui.Input.AddScroll(frame % 7 == 0 ? -1f : 0f);
            ui.Input.SetKey(Key.Down, frame % 6 == 0);
            var t = frame % 30;
            var phase = t == 0 ? TouchPhase.Began : t == 9 ? TouchPhase.Ended : TouchPhase.Moved;
            // The finger moves from x -150 at t 0 to x 30 at t 9, inside the 400-unit slider, then
            // stays off until t 30.
            touches[0] = new TouchPoint(1, ui.Screen(new Vector2(-150f + 20f * t, -400f)), phase);
            ui.Input.SetTouches(t < 10 ? touches : ReadOnlySpan<TouchPoint>.Empty);
            ui.Host.Frames();
        }

        // Whole engine frames: hover, presses, clicks, drags, wheel, focus moves, touches on the slider.
        for (var i = 0; i < 120; i++) Script(i);
        // The 120 frames before this absorb first-use allocations. The counters restart so that
        // the last assertion speaks only for the 240 measured frames.
        clicks = changes = 0;
        var before = ThreadAllocations.Begin();
        for (var i = 120; i < 360; i++) Script(i);
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        // Zero bytes would prove little if the script had missed the buttons or the slider.
        Assert.True(clicks > 0 && changes > 0, $"clicks {clicks}, slider changes {changes}");
    }
}
