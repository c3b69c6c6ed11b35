/*
 * Drives the button components HoverConfirmButton, ButtonHoverScale and CardHoverFX through
 * simulated mouse, touch and keyboard input. Each test takes a fresh one-button scene from Scene,
 * moves the pointer or presses, lets host time pass, and reads the click count, scale or glow.
 * Time.TimeScale is set to 0 to tell the effects that follow game time from those that follow real
 * time, and it is static, so the tests that change it put it back to 1.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Menus;

public sealed class ButtonEffectsTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it, which is why each test binds it to a
    /// using variable after unpacking the tuple.
    /// </summary>
    private static (TestHost Host, UIButton Button) Scene()
    {
        var host = TestHost.Empty();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = UIFactory.Button(canvas.Transform, "Button", "商店", Vector2.Zero, new Vector2(200f, 80f), MenuStyle.Action);
        host.Frames();
        return (host, button);
    }

    private static Vector2 Centre(UIButton b) => b.RectTransform.ScreenRect.Center;

    /// <summary>
    /// The required rest lies between the two rows: 0.1 s is too short and 0.3 s is enough.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.3f, true)]
    public void A_mouse_press_counts_only_after_the_pointer_rested_on_the_button(float hoverSeconds, bool confirmed)
    {
        var (host, button) = Scene();
        using var _ = host;
        var confirm = button.GameObject.AddComponent<HoverConfirmButton>();
        var clicks = 0;
        // The click event still reaches the handler; ConsumeClick decides whether it counts, so
        // clicks holds the accepted ones.
        button.OnClick += () => { if (confirm.ConsumeClick()) clicks++; };
        host.Seconds(0.5f);

        host.Input.SetMousePosition(Centre(button));
        host.Frames();
        host.Seconds(hoverSeconds);
        host.Click(Centre(button));
        Assert.Equal(confirmed ? 1 : 0, clicks);
    }

    [Fact]
    public void A_touch_always_counts_and_a_focus_submit_counts()
    {
        var (host, button) = Scene();
        using var _ = host;
        var confirm = button.GameObject.AddComponent<HoverConfirmButton>();
        var clicks = 0;
        button.OnClick += () => { if (confirm.ConsumeClick()) clicks++; };
        host.Seconds(0.5f);

        // A tap needs its Began and Ended phases in separate frames, and the empty list afterwards
        // clears the finished touch. No hover time precedes it, yet it counts.
        host.Input.SetTouches(new[] { new TouchPoint(0, Centre(button), TouchPhase.Began) });
        host.Frames();
        host.Input.SetTouches(new[] { new TouchPoint(0, Centre(button), TouchPhase.Ended) });
        host.Frames();
        host.Input.SetTouches(System.ReadOnlySpan<TouchPoint>.Empty);
        host.Frames();
        Assert.Equal(1, clicks);

        // Enter on the focused button also counts without the mouse having rested there.
        button.Focus();
        host.Tap(Key.Enter);
        host.Frames(2);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Button_scaling_runs_on_game_time_and_disabling_restores_the_creation_scale()
    {
        var (host, button) = Scene();
        using var _ = host;
        var scale = button.GetComponent<ButtonHoverScale>()!;
        host.Input.SetMousePosition(Centre(button));
        host.Seconds(0.2f);
        Assert.Equal(1.08f, button.Transform.LocalScale.X, 4);

        // With game time stopped the pointer leaves, but the scale stays at 1.08 and the animation
        // remains pending instead of finishing.
        Time.TimeScale = 0f;
        host.Input.SetMousePosition(new Vector2(5f, 5f));
        host.Seconds(0.3f);
        Assert.Equal(1.08f, button.Transform.LocalScale.X, 4);
        Assert.True(scale.IsAnimating);

        Time.TimeScale = 1f;
        // 0.06 s is short enough to catch the shrink half-way, strictly between 1 and 1.08, so the
        // disabling below interrupts a running animation.
        host.Seconds(0.06f);
        Assert.InRange(button.Transform.LocalScale.X, 1.001f, 1.079f);
        scale.Enabled = false;
        // Read without running a frame: disabling itself restores the scale.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_pressed_button_shrinks_and_grows_back_to_its_hover_size_when_released_over_it()
    {
        var (host, button) = Scene();
        using var _ = host;
        host.Input.SetMousePosition(Centre(button));
        // Hover and press arrive together, and the pressed size of 0.95 wins over the hover size
        // of 1.08.
        host.Input.SetMouseButton(0, true);
        host.Seconds(0.2f);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 4);
        host.Input.SetMouseButton(0, false);
        host.Seconds(0.2f);
        Assert.Equal(1.08f, button.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Card_effects_run_on_real_time_and_brighten_the_outline()
    {
        var (host, button) = Scene();
        using var _ = host;
        // The factory's button already carries a ButtonHoverScale, which drives the same
        // LocalScale; it is switched off so that the values below come from the card effect.
        button.GetComponent<ButtonHoverScale>()!.Enabled = false;
        var card = button.GameObject.AddComponent<CardHoverFX>();
        host.Frames();
        Assert.Equal(0.2f, card.Glow, 4);

        Time.TimeScale = 0f;
        host.Input.SetMousePosition(Centre(button));
        host.Seconds(0.3f);
        Assert.Equal(1.06f, button.Transform.LocalScale.X, 4);
        Assert.Equal(0.85f, card.Glow, 4);

        host.Input.SetMouseButton(0, true);
        host.Frames();
        // The pressed size is reached within one frame, whereas growing back is given 0.3 s.
        Assert.Equal(0.97f, button.Transform.LocalScale.X, 4);
        host.Input.SetMouseButton(0, false);
        host.Seconds(0.3f);
        Assert.Equal(1.06f, button.Transform.LocalScale.X, 4);
        Time.TimeScale = 1f;
    }
}
