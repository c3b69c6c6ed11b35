using System;
using System.Collections.Generic;
using System.Text;
using Nimbrel.Engine;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using Xunit;
using Xunit.Abstractions;

namespace NimbrelGame.Tests.Sim;

/// <summary>
/// The seeded monkey over the real main menu and arena: random keys and clicks for twenty game-minutes must never
/// log a warning or an error, never leave a screen without a way out, and never leave a run that cannot end.
/// </summary>
public sealed class MonkeyTests
{
    private const double PlaySeconds = 20 * 60;
    private const double StuckSeconds = 60;

    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(20)]
    [InlineData(21)]
    public void Random_play_never_logs_a_problem_nor_gets_stuck(int seed)
    {
        var logs = new List<LogEntry>();
        using var sink = Log.AddSink(e =>
        {
            if (e.Level != LogLevel.Info) lock (logs) logs.Add(e);
        });
        using var session = new SimSession(new SimOptions { Mode = GameModeType.Story, Bot = SimBots.Random, Seed = seed, Record = false },
            PreferenceStore.InMemory());
        SceneManager.LoadScene(GameConfig.SceneMainMenu);

        var screen = string.Empty;
        double screenSince = 0, longest = 0, timerSince = 0, lastTimer = -1;
        string longestScreen = string.Empty;
        int runs = 0, ended = 0, left = 0, quits = 0;
        GameManager? run = null;
        var runEnded = false;
        var visits = new Dictionary<string, int>();
        var frames = (long)(PlaySeconds / SimSession.FrameSeconds);
        for (long frame = 0; frame < frames; frame++)
        {
            session.Step();
            var now = frame * (double)SimSession.FrameSeconds;
            if (session.Host.Runtime.QuitRequested)
            {
                // The quit button works; a real player would start the game again.
                quits++;
                session.Host.Runtime.QuitRequested = false;
            }

            var gm = GameManager.Instance;
            var scene = SceneManager.ActiveScene.Name;
            var inArena = scene == GameConfig.SceneGameScene && gm is not null;
            if (inArena && !ReferenceEquals(gm, run))
            {
                if (run is not null && !runEnded) left++;
                run = gm;
                runEnded = false;
                runs++;
                lastTimer = -1;
            }
            else if (!inArena && run is not null)
            {
                if (!runEnded) left++;
                run = null;
            }
            if (inArena && !runEnded && gm!.CurrentRunResult is not null)
            {
                runEnded = true;
                ended++;
            }

            var current = scene + "/" + (gm?.State.ToString() ?? "none");
            if (current != screen)
            {
                screen = current;
                screenSince = now;
                // Time spent in a menu is not the run's clock standing still.
                timerSince = now;
                visits[screen] = visits.TryGetValue(screen, out var v) ? v + 1 : 1;
            }
            // Plain play is not a screen to leave, but its clock must run.
            if (gm is { State: GameState.Playing } && gm.Waves is { } waves)
            {
                if (waves.GameTimer != lastTimer)
                {
                    lastTimer = waves.GameTimer;
                    timerSince = now;
                }
                Assert.True(now - timerSince < StuckSeconds, $"the run's clock stood still for a minute at {now:0} s");
                screenSince = now;
            }
            if (now - screenSince > longest)
            {
                longest = now - screenSince;
                longestScreen = screen;
            }
            Assert.True(now - screenSince < StuckSeconds, $"{screen} held the monkey for a minute at {now:0} s");
        }

        var report = new StringBuilder();
        report.Append($"seed {seed}: {runs} runs, {ended} ended, {left} left by a menu, {quits} quits; ");
        report.Append($"longest screen {longestScreen} {longest:0.0} s; taps {((RandomBot)session.Bot).Taps}");
        foreach (var pair in visits) report.Append($"; {pair.Key} x{pair.Value}");
        _output.WriteLine(report.ToString());

        Assert.Empty(logs);
        Assert.True(runs >= 2, report.ToString());
        // Every run but the one still going when time ran out ended or was left.
        Assert.InRange(runs - ended - left, 0, 1);
    }
}
