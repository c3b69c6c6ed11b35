/*
 * Pins down which keys and pad buttons reach the focused UI control when a key policy sits above
 * it in the hierarchy. Each test builds its own fixture, counts clicks through OnClick, sends
 * input frame by frame and then reads the static focus state of UIEventSystem. Policies are
 * attached to a parent object, and the tests show the closest one deciding for the buttons below
 * it.
 */
using System.Numerics;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public sealed class KeyPolicyTests
{
    /// <summary>
    /// Runs a frame with the button down and another with it up, so the next call is seen as a new
    /// press.
    /// </summary>
    private static void Pad(UiFixture ui, GamepadButton button)
    {
        ui.Input.SetGamepadButton(button, true);
        ui.Host.Frames();
        ui.Input.SetGamepadButton(button, false);
        ui.Host.Frames();
    }

    [Fact]
    public void Over_a_live_run_only_enter_and_a_confirm_and_only_the_d_pad_moves_while_a_nested_policy_lifts_it()
    {
        using var ui = UiFixture.Create();
        var overlay = new GameObject("Overlay", ui.Canvas.Transform);
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent(UIKeyPolicy.OverLiveRun());
        var left = ui.Button("Left", new Vector2(-300f, 0f), new Vector2(200f, 80f), overlay.Transform);
        var right = ui.Button("Right", new Vector2(300f, 0f), new Vector2(200f, 80f), overlay.Transform);
        var clicks = 0;
        left.OnClick += () => clicks++;
        left.Focus();

        ui.Tap(Key.Space);
        ui.Tap(Key.Right);
        ui.Tap(Key.D);
        Assert.Equal(0, clicks);
        Assert.Same(left, UIEventSystem.Focused);

        ui.Tap(Key.Enter);
        Pad(ui, GamepadButton.A);
        // One click came from Enter and one from the pad's A button.
        Assert.Equal(2, clicks);
        Pad(ui, GamepadButton.DPadRight);
        Assert.Same(right, UIEventSystem.Focused);

        // A menu inside the overlay takes every key again.
        var menu = new GameObject("Menu", overlay.Transform);
        menu.AddComponent<RectTransform>().Stretch();
        menu.AddComponent(UIKeyPolicy.AllKeys());
        var item = ui.Button("Item", new Vector2(0f, 300f), new Vector2(200f, 80f), menu.Transform);
        var items = 0;
        item.OnClick += () => items++;
        // The item sits under both policies, so a counted Space proves the inner one wins.
        item.Focus();
        ui.Tap(Key.Space);
        Assert.Equal(1, items);
    }

    [Fact]
    public void Without_a_policy_every_key_counts_and_a_press_on_nothing_hides_the_focus_unless_the_policy_keeps_it()
    {
        using var ui = UiFixture.Create();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 80f));
        var clicks = 0;
        button.OnClick += () => clicks++;
        button.Focus();
        ui.Tap(Key.Space);
        Assert.Equal(1, clicks);

        // The button spans -100 to 100 across, so a press at 700 lands on nothing.
        ui.Click(new Vector2(700f, 0f));
        Assert.False(UIEventSystem.FocusVisible);

        ui.Canvas.GameObject.AddComponent(UIKeyPolicy.OverLiveRun());
        button.Focus();
        ui.Click(new Vector2(700f, 0f));
        Assert.True(UIEventSystem.FocusVisible);
        Assert.Same(button, UIEventSystem.Focused);
    }
}
