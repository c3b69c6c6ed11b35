/*
 * Checks when the kill-line legend is on screen. By default it shows for the first three runs,
 * counted in the preferences, and GameOptions.KillLineLegend overrides that count: 1 shows it and
 * 2 hides it. Each test plays in a HudArena.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.Scenes;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Hud;

public sealed class KillLineLegendTests
{
    /// <summary>
    /// Looked up afresh at each use because loading the scene again replaces its objects; inactive
    /// objects are included so that a hidden legend can still be found.
    /// </summary>
    private static KillLineLegend Legend() => GameObject.FindFirst<KillLineLegend>(includeInactive: true)!;

    [Fact]
    public void The_legend_teaches_the_first_three_runs_and_then_steps_aside_unless_asked_for()
    {
        using var arena = HudArena.Start();
        var shown = new bool[5];
        for (var run = 0; run < 4; run++)
        {
            arena.Host.Frames(2);
            shown[run] = Legend().IsShown;
            SceneManager.LoadScene(GameConfig.SceneGameScene);
            arena.Host.Frames(2);
        }
        // The arena's own start plus four loads make five runs. The first four were recorded
        // before each reload, and the fifth is read live.
        Assert.Equal(new[] { true, true, true, false, false }, new[] { shown[0], shown[1], shown[2], shown[3], Legend().IsShown });
        // The stored count stops at FirstRuns although five runs were started.
        Assert.True(arena.Host.Preferences.GetInt(KillLineLegend.RunsSeenKey) == KillLineLegend.FirstRuns);

        // No frame runs between setting the option and reading IsShown, so the change must take
        // effect at once.
        GameOptions.KillLineLegend = 1;
        Assert.True(Legend().IsShown);
        GameOptions.KillLineLegend = 2;
        Assert.False(Legend().IsShown);
    }

    [Fact]
    public void Never_hides_it_from_the_first_run_on()
    {
        using var arena = HudArena.Start();
        GameOptions.KillLineLegend = 2;
        Assert.False(Legend().IsShown);
        Assert.Equal(3, KillLineLegend.Entries.Length);
    }
}
