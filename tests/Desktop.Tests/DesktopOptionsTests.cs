/*
 * Checks how the desktop command line is turned into options, without opening a window. Each test
 * hands an argument array to DesktopOptions.TryParse and reads either the parsed options or the
 * error text. Window, timing and screenshot settings land in o.Host, while the choice of scene,
 * boss, screen and frame rate sits on the options object itself. Successful parses pass the error
 * to Assert.True as its message, so a refusal explains itself in the test output.
 */
using Xunit;

namespace NimbrelGame.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void The_smoke_test_line_sets_demo_screenshot_and_timing()
    {
        // The path holds a space to show that one array element stays one value. A frame rate of 0
        // is accepted and kept as 0, whereas -5 is refused in the bad-argument cases.
        Assert.True(DesktopOptions.TryParse(
            new[] { "--demo", "--screenshot", "/tmp/a b.png", "--after", "2.5", "--quit-after", "9", "--stats", "--window", "1024x600", "--fps", "0" },
            out var o, out var error), error);
        Assert.True(o.Demo);
        Assert.Equal("/tmp/a b.png", o.Host.ScreenshotPath);
        Assert.Equal(2.5f, o.Host.ScreenshotAfterSeconds);
        Assert.Equal(9f, o.Host.QuitAfterSeconds);
        Assert.True(o.Host.ReportFrameRate);
        Assert.Equal((1024, 600), (o.Host.WindowWidth, o.Host.WindowHeight));
        Assert.Equal(0, o.TargetFrameRate);
    }

    [Fact]
    public void No_arguments_open_the_game_with_defaults()
    {
        Assert.True(DesktopOptions.TryParse(new string[0], out var o, out _));
        Assert.False(o.Demo);
        Assert.Null(o.Host.ScreenshotPath);
        // 0 stands for an option that was not given; an explicit --quit-after 0 is refused, so the
        // two cannot be confused.
        Assert.Equal(0f, o.Host.QuitAfterSeconds);
        Assert.True(o.Host.Sound);
        Assert.Equal("Nimbrel: 斩杀线", o.Host.Title);
    }

    [Fact]
    public void A_scene_can_be_opened_by_name()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--scene", "GameScene" }, out var o, out var error), error);
        Assert.Equal("GameScene", o.Scene);
        // A second parse with no arguments shows that the scene is null unless asked for, and that
        // nothing carries over from the parse before.
        Assert.True(DesktopOptions.TryParse(new string[0], out var defaults, out _));
        Assert.Null(defaults.Scene);
        Assert.True(DesktopOptions.TryParse(new[] { "--scene", "GameScene", "--model-level", "5" }, out var later, out error), error);
        Assert.Equal(5, later.ModelLevel);
        Assert.Null(defaults.ModelLevel);
    }

    [Fact]
    public void A_boss_can_be_brought_at_once()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--boss", "CHR_BOSS_010" }, out var o, out var error), error);
        Assert.Equal("CHR_BOSS_010", o.Boss);
        Assert.Null(o.Scene);
    }

    /// <summary>
    /// Lower-case names match too: gameover gives StartScreen.GameOver. Five of the screens belong
    /// to GameScene and Settings to MainMenu.
    /// </summary>
    [Theory]
    [InlineData("gameover", "GameOver", "GameScene")]
    [InlineData("Features", "Features", "GameScene")]
    [InlineData("crowd", "Crowd", "GameScene")]
    [InlineData("pause", "Pause", "GameScene")]
    [InlineData("shop", "Shop", "GameScene")]
    [InlineData("settings", "Settings", "MainMenu")]
    public void A_screen_can_be_opened_at_once_in_its_scene(string name, string screenName, string scene)
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--open", name, "--fps", "0" }, out var o, out var error), error);
        var screen = System.Enum.Parse<StartScreen>(screenName);
        Assert.Equal(screen, o.Screen);
        Assert.Equal(scene, ScreenAtStart.SceneOf(screen));
        // The scene follows from the screen through SceneOf; --open leaves the Scene option itself
        // unset.
        Assert.Null(o.Scene);
        Assert.False(o.BossRush);
    }

    [Fact]
    public void A_boss_rush_can_be_played_alone()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--boss-rush", "--stats" }, out var o, out var error), error);
        Assert.True(o.BossRush);
        Assert.Null(o.Screen);
        Assert.True(DesktopOptions.TryParse(new string[0], out var defaults, out _));
        Assert.False(defaults.BossRush);
    }

    /// <summary>
    /// Covers missing, empty, malformed and out-of-range values and an unknown option. Enum parsing
    /// in .NET accepts numbers and comma-separated lists, so "2" and "pause,shop" need a refusal of
    /// their own. NaN is false in every ordered comparison, so a plain test for "zero or less"
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("--open")]
    [InlineData("--open", "")]
    [InlineData("--open", "menu")]
    [InlineData("--open", "2")]
    [InlineData("--open", "pause,shop")]
    [InlineData("--boss")]
    [InlineData("--boss", "")]
    [InlineData("--scene")]
    [InlineData("--scene", "")]
    [InlineData("--screenshot")]
    [InlineData("--after", "soon")]
    [InlineData("--after", "-1")]
    [InlineData("--quit-after", "0")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "1280*720")]
    [InlineData("--fps", "-5")]
    [InlineData("--model-level", "0")]
    [InlineData("--model-level", "V4")]
    [InlineData("--bogus")]
    public void Bad_arguments_are_refused_by_name(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        // The message must begin with the offending option, which is the first argument in each
        // case.
        Assert.StartsWith(args[0], error);
    }
}
