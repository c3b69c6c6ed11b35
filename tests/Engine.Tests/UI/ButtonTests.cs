/*
 * Checks how a button turns pointer input into clicks and tints. Each test builds its own UI
 * fixture, places buttons in canvas units around the centre, sends mouse input through the fixture
 * and then compares a click counter or the tint of the target graphic. Together they cover press
 * and release positions, labels on top, disabled groups and handlers that throw.
 */
using System.Numerics;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The button is 200 units wide and centred, so it spans x -100 to 100: 0 is on it and 400 is
    /// off it. Only the case with both ends at 0 gives a click.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, 400f, 0)]
    [InlineData(400f, 0f, 0)]
    public void A_click_needs_both_the_press_and_the_release_on_the_button(float pressX, float releaseX, int expected)
    {
        using var ui = UiFixture.Create(1280, 720);
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 100f));
        var clicks = 0;
        button.OnClick += () => clicks++;

        ui.MouseDown(new Vector2(pressX, 0f));
        ui.Host.Frames(3);
        ui.MouseUp(new Vector2(releaseX, 0f));
        ui.Host.Frames(3);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_button_under_a_label_that_does_not_catch_pointers_still_gets_the_click()
    {
        using var ui = UiFixture.Create();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 100f));
        var label = new GameObject("Label", button.Transform).AddComponent<UIText>();
        label.RectTransform.Stretch();
        var clicks = 0;
        button.OnClick += () => clicks++;

        ui.Click(Vector2.Zero);
        // From here the pointer passes through the label and meets the button's own image.
        label.RaycastTarget = false;
        ui.Click(Vector2.Zero);

        // The label catches the first click itself, but the nearest press handler above it is the button.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_non_interactable_group_blocks_clicks_and_shows_the_disabled_tint()
    {
        using var ui = UiFixture.Create();
        var panel = new GameObject("Panel", ui.Canvas.Transform).AddComponent<CanvasGroup>();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 100f), panel.Transform);
        var clicks = 0;
        button.OnClick += () => clicks++;

        panel.Interactable = false;
        ui.Click(Vector2.Zero);
        // Lets the tint finish fading before it is compared with the exact disabled colour.
        ui.Host.Frames(10);
        Assert.Equal(0, clicks);
        Assert.Equal(UISelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.Disabled, ((UIImage)button.TargetGraphic!).StateTint);

        panel.Interactable = true;
        ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        // The group allows input again, so the button's own flag alone must stop this click.
        button.Interactable = false;
        ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_tints_follow_the_pointer()
    {
        using var ui = UiFixture.Create();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 100f));
        // Without a fade the tint reaches its target at once and can be compared after each
        // pointer step.
        button.Colors = button.Colors with { FadeSeconds = 0f };
        var image = (UIImage)button.TargetGraphic!;

        ui.MouseTo(Vector2.Zero);
        Assert.Equal(button.Colors.Hover, image.StateTint);
        ui.MouseDown(Vector2.Zero);
        Assert.Equal(button.Colors.Pressed, image.StateTint);
        // The release is off the button, so the tint goes straight to Normal and not back to
        // Hover.
        ui.MouseUp(new Vector2(500f, 0f));
        Assert.Equal(button.Colors.Normal, image.StateTint);
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_ui_keeps_working()
    {
        using var ui = UiFixture.Create();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200f, 100f));
        var later = 0;
        button.OnClick += () => throw new System.InvalidOperationException("boom");
        var other = ui.Button("Other", new Vector2(400f, 0f), new Vector2(200f, 100f));
        other.OnClick += () => later++;

        ui.Click(Vector2.Zero);
        // This click counts only if the exception from the first handler did not stop the event
        // handling.
        ui.Click(new Vector2(400f, 0f));

        Assert.Equal(1, later);
        Assert.Equal(1, ui.Host.CountLogs(LogLevel.Error, "OnClick"));
    }
}
