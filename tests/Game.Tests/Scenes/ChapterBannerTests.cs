using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Tests.Menus;
using Xunit;

namespace NimbrelGame.Tests.Scenes;

public sealed class ChapterBannerTests
{
    private static DamagePopup? Banner()
    {
        var popups = new List<DamagePopup>();
        GameObject.FindAll(popups);
        foreach (var p in popups) if (p.GameObject.ActiveSelf && p.Text.StartsWith("第 1 章", System.StringComparison.Ordinal)) return p;
        return null;
    }

    [Fact]
    public void The_first_chapter_banner_waits_for_the_scene_to_fade_in_and_then_shows_its_whole_life()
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
        Assert.True(sawWaiting);
        menu.Host.Frames();
        var banner = Banner()!;
        Assert.False(banner.IsWaiting);
        Assert.True(banner.TimeLeft > 1.4f);
    }
}
