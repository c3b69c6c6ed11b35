/*
 * Exercises a slider by pointer, by keys and from code, with every OnValueChanged value collected
 * in a list. Slider builds a 400-unit track centred on the canvas, so x from -200 to 200 maps onto
 * the value range. The fill is checked through its anchors, which the slider moves to show the
 * value.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class SliderTests
{
    private static UISlider Slider(UiFixture ui, List<float> changes)
    {
        var track = ui.Image("Track", Vector2.Zero, new Vector2(400f, 40f));
        var slider = track.GameObject.AddComponent<UISlider>();
        var fill = new GameObject("Fill", track.Transform).AddComponent<RectTransform>();
        // With no size of its own, the fill's extent comes from its anchors alone.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        slider.OnValueChanged += changes.Add;
        return slider;
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_press_on_in_whole_numbers()
    {
        using var ui = UiFixture.Create(1280, 720);
        var changes = new List<float>();
        var slider = Slider(ui, changes);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;

        ui.MouseDown(new Vector2(-200f, 0f));
        Assert.Equal(0f, slider.Value);
        ui.MouseTo(new Vector2(100f, 0f)); // 3/4 of the track: 7.5 rounds to the even 8
        Assert.Equal(8f, slider.Value);
        ui.MouseTo(new Vector2(900f, 0f)); // past the end, still dragging
        ui.MouseUp(new Vector2(900f, 0f));

        Assert.Equal(10f, slider.Value);
        // The press at the left end gave 0, which the slider already held, so it raised no event.
        Assert.Equal(new[] { 8f, 10f }, changes);
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void Arrow_keys_step_a_focused_slider_and_up_down_move_the_focus_on()
    {
        using var ui = UiFixture.Create();
        var changes = new List<float>();
        var slider = Slider(ui, changes);
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0.5f;
        var below = ui.Button("Below", new Vector2(0f, -200f), new Vector2(200f, 80f));
        slider.Focus();

        ui.Tap(Key.Right);
        ui.Tap(Key.Right);
        ui.Tap(Key.Left);
        // Each press moves a tenth of the range: 0.5 + 0.1 + 0.1 - 0.1 = 0.6.
        Assert.Equal(0.6f, slider.Value, 4);

        slider.WholeNumbers = true;
        slider.MaxValue = 5f;
        ui.Tap(Key.Right);
        Assert.Equal(2f, slider.Value); // 0.6 rounded to 1, then one whole step
        // Down does not change this horizontal slider, so it is free to move the focus to the
        // button underneath.
        ui.Tap(Key.Down);
        Assert.Same(below, UIEventSystem.Focused);
    }

    [Fact]
    public void Set_without_notify_is_silent_and_values_clamp_to_the_range()
    {
        using var ui = UiFixture.Create();
        var changes = new List<float>();
        var slider = Slider(ui, changes);
        slider.SetValueWithoutNotify(0.25f);
        slider.Value = 7f;
        slider.Value = float.NaN;
        // The silent 0.25 leaves no entry, 7 is clamped to 1, and NaN becomes 0 instead of being
        // stored.
        Assert.Equal(new[] { 1f, 0f }, changes);
        slider.Direction = UISliderDirection.RightToLeft;
        slider.Value = 0.25f;
        // Filling from the right, a value of 0.25 covers the last quarter, so the left anchor is 1
        // - 0.25 = 0.75.
        Assert.Equal(new Vector2(0.75f, 0f), slider.FillRect!.AnchorMin);
    }
}
