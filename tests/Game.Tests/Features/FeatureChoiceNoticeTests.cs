/*
 * Checks that pressing B during a feature choice leaves the choice open and swaps the key hints
 * for a notice, which gives way to the hints again after NoticeSeconds.
 */
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Progression;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Features;

public sealed class FeatureChoiceNoticeTests
{
    [Fact]
    public void B_during_the_choice_says_so_on_the_cards_screen_then_the_key_hints_return()
    {
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();
        arena.Tap(Key.B);

        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        var notice = arena.Screen.noticeLabel!;
        Assert.True(notice.Visible);
        Assert.Equal(ShopTexts.FinishChoiceFirst, notice.Text);
        Assert.False(arena.Screen.hintsLabel!.Visible);

        // The extra tenth of a second steps clear of the exact moment the notice expires.
        arena.Host.Seconds(FeatureSelectionUI.NoticeSeconds + 0.1f);
        Assert.False(notice.Visible);
        Assert.True(arena.Screen.hintsLabel!.Visible);
        Assert.True(arena.Screen.IsShowing);
    }
}
