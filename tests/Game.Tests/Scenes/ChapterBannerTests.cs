/*
 * Checks when the opening announcements of a run appear. Starting a game from the menu queues the
 * chapter banner behind the scene transition, and the wave banner behind the chapter banner. The
 * helper finds a banner by the start of its text, and the test steps frames until each hand-over
 * has happened.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Tests.Menus;
using Xunit;

namespace NimbrelGame.Tests.Scenes;

public sealed class ChapterBannerTests
{
    /// <summary>
    /// Returns the first active popup whose text begins with the prefix, or null when there is
    /// none; a finished popup that has been deactivated is skipped.
    /// </summary>
    private static DamagePopup? Banner(string prefix = "第 1 章")
    {
        var popups = new List<DamagePopup>();
        GameObject.FindAll(popups);
        foreach (var p in popups) if (p.GameObject.ActiveSelf && p.Text.StartsWith(prefix, System.StringComparison.Ordinal)) return p;
        return null;
    }

    [Fact]
    public void The_first_chapter_banner_waits_for_the_scene_to_fade_in_and_the_wave_banner_follows_it()
    {
        using var menu = MenuHost.Open();
        menu.Settle();
        menu.Menu.StartGame();

        var sawWaiting = false;
        Assert.True(menu.Host.Until(() =>
        {
            if (Banner() is { } b && SceneTransition.IsCovering)
            {
                Assert.True(b.IsWaiting);
                Assert.False(b.text!.IsShown);
                sawWaiting = true;
            }
            return !SceneTransition.IsCovering && Banner() is not null;
        }, 5f));
        // Proves that the assertions inside the polling callback ran at least once instead of
        // being skipped.
        Assert.True(sawWaiting);
        menu.Host.Frames();
        var banner = Banner()!;
        Assert.False(banner.IsWaiting);
        Assert.True(banner.TimeLeft > 1.4f);
        Assert.True(banner.IsAnnouncement);

        // The wave's announcement follows the chapter's instead of sharing the screen with it.
        var wave = Banner("波次 1")!;
        Assert.True(wave.IsWaiting);
        Assert.True(menu.Host.Until(() => !banner.GameObject.ActiveSelf, 3f));
        menu.Host.Frames();
        Assert.False(wave.IsWaiting);
        Assert.True(wave.text!.IsShown);
        Assert.True(wave.TimeLeft > 1.4f);
    }
}
