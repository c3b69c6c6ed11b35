/*
 * Checks keyboard and gamepad focus: which selectable an arrow key picks, when submit and cancel
 * act, and how pointer use affects the focus. The tests lay out buttons in canvas units with y
 * pointing up, tap keys through the fixture and read the result from the static UIEventSystem. As
 * that state is static, a handler added to its cancel event has to be removed again by the test
 * that added it.
 */
using System.Numerics;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// From Middle at the origin, Right at 300 wins over FarRight at 600, and Below, only 40 off to
    /// the side, wins over BelowRight. Nothing lies above, so Up leaves the focus where it is.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Down, "Below")]
    [InlineData(Key.Up, "Middle")]
    public void Arrows_move_the_focus_to_the_nearest_selectable_that_way(Key key, string expected)
    {
        using var ui = UiFixture.Create();
        var size = new Vector2(200f, 80f);
        ui.Button("Left", new Vector2(-300f, 0f), size);
        var middle = ui.Button("Middle", Vector2.Zero, size);
        ui.Button("Right", new Vector2(300f, 0f), size);
        ui.Button("FarRight", new Vector2(600f, 0f), size);
        ui.Button("Below", new Vector2(40f, -200f), size);
        ui.Button("BelowRight", new Vector2(300f, -200f), size);
        middle.Focus();

        ui.Tap(key);
        ui.Host.Frames(10); // the tint fades in over a tenth of a second

        var focused = UIEventSystem.Focused;
        Assert.Equal(expected, focused?.GameObject.Name);
        Assert.True(UIEventSystem.FocusVisible);
        Assert.Equal(focused!.Colors.Focused, focused.TargetGraphic!.StateTint);
    }

    [Fact]
    public void The_first_arrow_focuses_the_top_left_button_and_covered_buttons_are_skipped()
    {
        using var ui = UiFixture.Create();
        var size = new Vector2(200f, 80f);
        ui.Button("B", new Vector2(300f, 200f), size);
        // Created after B, so a search that just took the first button created would fail.
        ui.Button("A", new Vector2(-300f, 200f), size);
        ui.Button("Covered", new Vector2(0f, 200f), size);
        // At 220 by 100 it hides the 200 by 80 button completely, so going right from A has to
        // pass over x 0 and reach B at 300.
        ui.Image("Cover", new Vector2(0f, 200f), new Vector2(220f, 100f));

        ui.Tap(Key.Down);
        Assert.Equal("A", UIEventSystem.Focused?.GameObject.Name);
        ui.Tap(Key.Right);
        Assert.Equal("B", UIEventSystem.Focused?.GameObject.Name);
    }

    [Fact]
    public void Submit_is_ignored_for_the_guard_time_after_the_button_appears()
    {
        using var ui = UiFixture.Create();
        var button = ui.Button("Retry", Vector2.Zero, new Vector2(200f, 80f));
        button.IgnoreSubmitFor = 0.3f;
        var clicks = 0;
        button.OnClick += () => clicks++;
        button.GameObject.SetActive(false);
        // Switching the object off and on makes the button appear anew with the guard time already
        // set, so the wait counts from here.
        button.GameObject.SetActive(true);
        button.Focus();

        ui.Tap(Key.Enter);
        // The guard holds back pointer clicks as well as the Enter key.
        ui.Click(Vector2.Zero);
        Assert.Equal(0, clicks);

        ui.Host.Seconds(0.3f);
        ui.Tap(Key.Space);
        Assert.Equal(1, clicks);
        // Gamepad A submits as Space did, raising the count from 1 to 2. The release gets a frame
        // of its own.
        ui.Input.SetGamepadButton(GamepadButton.A, true);
        ui.Host.Frames();
        ui.Input.SetGamepadButton(GamepadButton.A, false);
        ui.Host.Frames();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_and_nothing_submits_without_focus()
    {
        using var ui = UiFixture.Create();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 80f));
        var clicks = 0;
        button.OnClick += () => clicks++;
        ui.Tap(Key.Space);
        Assert.Equal(0, clicks);

        button.Focus();
        // The press lands on empty space, well right of the button's edge at 100, and still hides
        // the focus, so the button looks Normal.
        ui.Click(new Vector2(700f, 0f));
        Assert.False(UIEventSystem.FocusVisible);
        Assert.Equal(UISelectionState.Normal, button.CurrentState);

        // An inactive object cannot keep the focus.
        button.GameObject.SetActive(false);
        Assert.Null(UIEventSystem.Focused);
    }

    [Fact]
    public void Cancel_goes_to_the_focused_objects_handler_and_to_the_event()
    {
        using var ui = UiFixture.Create();
        var panel = new GameObject("Panel", ui.Canvas.Transform).AddComponent<CancelProbe>();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 80f), panel.Transform);
        var events = 0;
        void OnCancel() => events++;
        UIEventSystem.OnCancel += OnCancel;
        try
        {
            // Nothing is focused yet, so this cancel reaches only the event. The gamepad one below
            // also finds the panel's handler by going up from the focused button, hence 2 events
            // but 1 on the panel.
            ui.Tap(Key.Escape);
            button.Focus();
            ui.Input.SetGamepadButton(GamepadButton.B, true);
            ui.Host.Frames();
        }
        finally
        {
            // The event is static, so a handler left behind by a failed step would keep running in
            // later tests.
            UIEventSystem.OnCancel -= OnCancel;
        }

        Assert.Equal(2, events);
        Assert.Equal(1, panel.Count);
    }

    [Fact]
    public void Explicit_and_none_navigation_are_honoured()
    {
        using var ui = UiFixture.Create();
        var size = new Vector2(200f, 80f);
        var a = ui.Button("A", Vector2.Zero, size);
        var b = ui.Button("B", new Vector2(300f, 0f), size);
        var c = ui.Button("C", new Vector2(0f, -300f), size);
        a.Navigation = UINavigationMode.Explicit;
        // C lies straight below A and B to its right, so only the explicit link can send Right to
        // C.
        a.SelectOnRight = c;
        b.Navigation = UINavigationMode.None;
        a.Focus();

        ui.Tap(Key.Right);
        Assert.Same(c, UIEventSystem.Focused);
        ui.Tap(Key.Right); // only B lies that way, and it does not take focus by navigation
        Assert.Same(c, UIEventSystem.Focused);
    }

    private sealed class CancelProbe : Component, ICancelHandler
    {
        public int Count { get; private set; }

        public void OnCancel() => Count++;
    }
}
