/*
 * Drives the feature choice screen inside a running arena, from the request through the cards to
 * the pick and back to play. A test opens the screen directly or by a game event, acts by key,
 * pad, mouse or Select, and then calls FinishPick so the pick can complete before the screen,
 * manager, pool and player are read. OpenAndSettle is used where input must count at once, since
 * the screen ignores confirms just after it appears. UseCatalogue comes before the opening,
 * because the offer is drawn from the pool at that point.
 */
using System.Linq;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Progression;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Features;

public sealed class FeatureSelectionTests
{
    [Fact]
    public void A_choice_shows_up_to_three_cards_of_eligible_unchosen_features_with_their_category_look()
    {
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();

        Assert.True(arena.Screen.IsShowing);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        var choices = arena.Screen.CurrentChoices.ToArray();
        Assert.Equal(3, choices.Length);
        Assert.Equal(3, choices.Distinct().Count());
        // Nothing has been chosen yet, so the unlock level is the only limit on what may appear.
        Assert.All(choices, f => Assert.True(f.unlockLevel <= arena.Player.ModelLevel));
        Assert.Equal(FeatureCardTexts.Title, arena.Screen.titleLabel!.Text);
        // The text arrays run parallel to the choices: index i in each of them belongs to the same
        // card.
        for (var i = 0; i < 3; i++)
        {
            var f = choices[i];
            Assert.Equal(f.displayName, arena.Screen.nameTexts[i]!.Text);
            Assert.Equal(f.categoryColor, arena.Screen.nameTexts[i]!.Color);
            Assert.Equal(f.description, arena.Screen.descriptionTexts[i]!.Text);
            Assert.Equal("「" + f.memeQuote + "」", arena.Screen.quipTexts[i]!.Text);
            Assert.Equal(FeatureCardTexts.TagOf(f.category), arena.Screen.tagTexts[i]!.Text);
            Assert.Equal(f.categoryColor, arena.Screen.tagTexts[i]!.Color);
            Assert.Equal(FeatureCardTexts.GlyphOf(f.effectType), arena.Screen.iconTexts[i]!.Text);
        }
    }

    [Theory]
    [InlineData(FeatureCategory.Performance, "性能强化", 1f, 0.3f, 0.3f)]
    [InlineData(FeatureCategory.Cost, "成本优化", 0.3f, 1f, 0.3f)]
    [InlineData(FeatureCategory.Universal, "通用强化", 0.3f, 0.5f, 1f)]
    public void Each_category_has_its_tag_and_colour(FeatureCategory category, string tag, float r, float g, float b)
    {
        Assert.Equal(tag, FeatureCardTexts.TagOf(category));
        // The feature is given nothing but a category, so the colour must be derived from it.
        Assert.Equal(new Color(r, g, b, 1f), new ModelFeature { category = category }.categoryColor);
    }

    [Fact]
    public void Enter_picks_the_focused_card_applies_it_once_and_returns_to_play()
    {
        using var arena = FeatureArena.Start();
        // Three features fill three cards, so each is on offer. Their effects touch different
        // multipliers and their values differ, which lets the sum below reveal what was applied.
        arena.UseCatalogue(FeatureArena.Feature("DMG", FeatureEffect.AddAttackDamage, 0.25f),
            FeatureArena.Feature("RNG", FeatureEffect.AddRange, 0.15f), FeatureArena.Feature("XP", FeatureEffect.AddXpMultiplier, 0.5f));
        var damage = arena.Player.DamageMultiplier;
        var range = arena.Player.RangeMultiplier;
        var xp = arena.Player.XpMultiplier;
        arena.OpenAndSettle();
        var focused = arena.Screen.cardButtons.ToList().IndexOf(UIEventSystem.Focused as UIButton);
        // Focus starts on the middle card, so one step to the right reaches index 2.
        Assert.Equal(1, focused);

        arena.Press(GamepadButton.DPadRight);
        Assert.Same(arena.Screen.cardButtons[2], UIEventSystem.Focused);
        // Read before the pick, while the cards are still the ones on screen.
        var chosen = arena.Screen.CurrentChoices[2];
        arena.Tap(Key.Enter);
        // The second Enter lands while the first pick is still in progress and must not apply the
        // feature again.
        arena.Tap(Key.Enter);
        Assert.True(arena.Screen.IsSelecting);
        arena.FinishPick();

        Assert.False(arena.Screen.IsShowing);
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.Equal(new[] { chosen }, arena.Pool.selectedFeatures);
        Assert.DoesNotContain(chosen, arena.Pool.availablePool);
        // Only the chosen feature's multiplier may move: with DMG the sum is 0.25 + 0 + 0. A
        // double application would give 0.5 and fail, as would a second feature.
        var applied = (arena.Player.DamageMultiplier - damage) + (arena.Player.RangeMultiplier - range) + (arena.Player.XpMultiplier - xp);
        Assert.Equal(chosen.effectValue, applied, 4);
    }

    [Fact]
    public void Confirms_are_ignored_for_the_first_moments_after_the_cards_appear()
    {
        using var arena = FeatureArena.Start();
        // Opened without settling, since this test needs the moments in which input is still
        // ignored.
        arena.Screen.ShowSelection();
        arena.Tap(Key.Enter);
        arena.Host.Seconds(0.2f);
        arena.Tap(Key.Enter);
        // Gives a wrongly accepted confirm time to complete, so that the next two checks would
        // catch it.
        arena.FinishPick();
        Assert.True(arena.Screen.IsShowing);
        Assert.Empty(arena.Pool.selectedFeatures);

        // By now the waits have passed the guard time, and the same key press is accepted.
        arena.Host.Seconds(0.1f);
        arena.Tap(Key.Enter);
        arena.FinishPick();
        Assert.False(arena.Screen.IsShowing);
        Assert.Single(arena.Pool.selectedFeatures);
    }

    /// <summary>
    /// A click after 0.05 seconds of hovering is dropped and leaves the screen open; after 0.4
    /// seconds it picks the card.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.4f, true)]
    public void A_mouse_click_counts_once_the_pointer_has_rested_on_the_card(float hoverSeconds, bool picked)
    {
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();
        var card = arena.Screen.CurrentChoices[0];
        arena.ClickCard(0, hoverSeconds);
        arena.FinishPick();
        Assert.Equal(picked, arena.Pool.selectedFeatures.Contains(card));
        Assert.Equal(!picked, arena.Screen.IsShowing);
    }

    [Fact]
    public void The_arena_stays_live_while_choosing_and_play_resumes_after_the_pick()
    {
        using var arena = FeatureArena.Start();
        // Taken before the cards open, so any advance is time that ran during the choice.
        var timer = arena.Manager.GameTimer;
        arena.OpenAndSettle();
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        // The expected scale comes from the manager's own table, so tuning that value does not
        // break the test.
        Assert.Equal(GameManager.TimeScaleOf(GameState.FeatureSelect), Time.TimeScale);
        Assert.True(GameManager.IsLive(arena.Manager.State));
        // Escape neither pauses nor closes the choice.
        arena.Tap(Key.Escape);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        Assert.True(arena.Screen.IsShowing);
        Assert.True(arena.Manager.GameTimer > timer);

        arena.Screen.Select(0);
        arena.FinishPick();
        Assert.Equal(GameState.Playing, arena.Manager.State);
        // The scale must return to exactly 1, or play would go on at the speed of the choice.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Two_requests_open_two_choices_one_after_another()
    {
        using var arena = FeatureArena.Start();
        arena.Screen.ShowSelection();
        arena.Screen.ShowSelection();
        // The first request is already being served and does not count; only the second one waits.
        Assert.Equal(1, arena.Screen.PendingSelections);
        arena.Settle();
        arena.Screen.Select(0);
        arena.FinishPick();
        Assert.Single(arena.Pool.selectedFeatures);
        Assert.False(arena.Screen.IsShowing);
        // The game passes through Playing between the two choices instead of going straight from
        // one to the next.
        Assert.Equal(GameState.Playing, arena.Manager.State);

        // No new request is made here: the waiting one opens by itself within a second.
        Assert.True(arena.Host.Until(() => arena.Screen.IsShowing, 1f));
        Assert.Equal(0, arena.Screen.PendingSelections);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        // The second offer is drawn after the first pick, so the feature just taken cannot come
        // back.
        Assert.DoesNotContain(arena.Pool.selectedFeatures[0], arena.Screen.CurrentChoices.ToArray());
    }

    [Theory]
    [InlineData(GameState.Shopping)]
    [InlineData(GameState.Paused)]
    public void A_choice_requested_while_the_game_is_held_opens_when_play_resumes(GameState held)
    {
        using var arena = FeatureArena.Start();
        arena.Manager.SetState(held);
        arena.Screen.ShowSelection();
        // Several frames pass so that an opening delayed by a frame or two would be noticed as
        // well.
        arena.Host.Frames(3);
        Assert.False(arena.Screen.IsShowing);

        // The held request is kept, not lost, so returning to Playing is enough to open it.
        arena.Manager.SetState(GameState.Playing);
        arena.Host.Frames();
        Assert.True(arena.Screen.IsShowing);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
    }

    [Fact]
    public void With_two_eligible_features_the_third_card_is_hidden_and_does_nothing()
    {
        using var arena = FeatureArena.Start();
        // The player starts at level 1, so LATE is left out and the offer has two entries for
        // three cards.
        arena.UseCatalogue(FeatureArena.Feature("A"), FeatureArena.Feature("B"), FeatureArena.Feature("LATE", unlockLevel: 5));
        arena.OpenAndSettle();
        Assert.Equal(2, arena.Screen.CurrentChoices.Length);
        Assert.False(arena.Screen.cardButtons[2]!.GameObject.ActiveInHierarchy);

        // Index 2 lies past the end of the two choices. The call must be ignored without an
        // exception and without closing the screen.
        arena.Screen.Select(2);
        arena.FinishPick();
        Assert.True(arena.Screen.IsShowing);

        // A valid pick still works afterwards, so the ignored one has not left the screen stuck in
        // its selecting state.
        arena.Screen.Select(1);
        arena.FinishPick();
        Assert.Single(arena.Pool.selectedFeatures);
    }

    [Fact]
    public void An_empty_offer_opens_nothing()
    {
        using var arena = FeatureArena.Start();
        // The only feature needs level 4, which leaves nothing to offer at level 1.
        arena.UseCatalogue(FeatureArena.Feature("LATE", unlockLevel: 4));
        arena.Screen.ShowSelection();
        arena.Host.Frames(2);
        Assert.False(arena.Screen.IsShowing);
        // The state matters as much as the screen: FeatureSelect without cards would leave the
        // player no way to go on.
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }

    [Fact]
    public void A_model_upgrade_plays_its_sequence_then_opens_the_choice()
    {
        using var arena = FeatureArena.Start();
        // Adding exactly the required amount is enough for the step from level 1 to 2.
        arena.Player.AddXP(arena.Player.XPRequired);
        Assert.Equal(2, arena.Player.ModelLevel);
        arena.Host.Frames(2);
        // The upgrade sequence has the state first, and the cards must wait for it.
        Assert.Equal(GameState.Upgrading, arena.Manager.State);
        Assert.False(arena.Screen.IsShowing);

        // Waits for the screen itself, not for a fixed time, with 5 seconds as the limit.
        Assert.True(arena.Host.Until(() => arena.Screen.IsShowing, 5f));
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        arena.Settle();
        arena.Screen.Select(1);
        arena.FinishPick();
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.Single(arena.Pool.selectedFeatures);
    }

    [Fact]
    public void In_the_story_a_full_experience_bar_buys_a_feature_instead_of_a_version()
    {
        using var arena = FeatureArena.Start(GameModeType.Story);
        arena.Player.AddXP(arena.Player.XPRequired);
        arena.Host.Frames();
        // The same full bar that raises the level in the default mode leaves it at 1 here and
        // opens the cards without an upgrade sequence.
        Assert.Equal(1, arena.Player.ModelLevel);
        Assert.True(arena.Screen.IsShowing);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(6, true)]
    public void An_endless_bonus_request_opens_a_choice_only_at_the_top_version(int level, bool shown)
    {
        using var arena = FeatureArena.Start();
        arena.Player.InitializeModelLevelSilently(level);
        GameManager.NotifyBonusFeatureRequested();
        arena.Host.Frames();
        Assert.Equal(shown, arena.Screen.IsShowing);
        // Zero in both cases: below the top version the request is dropped and not queued, so it
        // cannot open a choice later.
        Assert.Equal(0, arena.Screen.PendingSelections);
    }

    [Fact]
    public void A_boss_rush_intermission_opens_a_choice()
    {
        using var arena = FeatureArena.Start(GameModeType.BossRush);
        // The intermission alone triggers the choice; no experience or level change takes part.
        GameManager.NotifyRunIntermission(0.2f);
        arena.Host.Frames();
        Assert.True(arena.Screen.IsShowing);
    }
}
