/*
 * Checks on the real scene that the key hints of the feature choice never collide with the skill
 * bar or the cards. It sets the screen size, lets the cards land, compares the resting rectangles,
 * then hovers one card and checks all three on each of 180 frames.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Features;

public sealed class FeatureCardsLayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 0)]
    [InlineData(1920, 1080, 1)]
    [InlineData(1280, 720, 2)]
    public void The_key_hints_stay_clear_of_the_skill_bar_and_of_a_hovered_card(int screenWidth, int screenHeight, int hovered)
    {
        using var arena = FeatureArena.Start();
        arena.Host.Runtime.Screen.SetSize(screenWidth, screenHeight);
        arena.OpenAndSettle();
        // The cards fly in one after another; they rest after the last one lands.
        arena.Host.Seconds(0.6f);
        var panel = arena.Screen.Transform.Find("FeatureSelectPanel")!;
        var hints = Rect(panel.Find("KeyHints")!);
        var subtitle = Rect(panel.Find("Subtitle")!);
        var skillBar = Rect(arena.Host.Find<HUDController>()!.Transform.Find(SkillBarBuilder.BarName)!);
        Assert.False(hints.Overlaps(skillBar), $"hints {hints} over the skill bar {skillBar}");

        // The card's centre is read only after landing; during the fly-in the mouse would be aimed
        // at a passing position.
        arena.Host.Input.SetMousePosition(arena.Screen.cardButtons[hovered]!.RectTransform.ScreenRect.Center);
        // Long enough for the hover to grow the card and for a full bob of the idle float.
        for (var i = 0; i < 180; i++)
        {
            arena.Host.Frames();
            for (var c = 0; c < 3; c++)
            {
                // Read again on every frame because the cards keep moving and growing.
                var card = Rect(arena.Screen.cardButtons[c]!.Transform);
                Assert.False(card.Overlaps(hints), $"card {c} {card} over the hints {hints}");
                Assert.False(card.Overlaps(subtitle), $"card {c} {card} over the subtitle {subtitle}");
            }
        }
    }

    /// <summary>
    /// Throws if the transform's object has no RectTransform, since the null-forgiving mark adds no
    /// check.
    /// </summary>
    private static Rect Rect(Transform t) => t.GameObject.GetComponent<RectTransform>()!.ScreenRect;
}
