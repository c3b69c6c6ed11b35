/*
 * Checks the simulator's command line and the report of a whole run. Most tests pass arguments
 * through SimJson.Run and inspect the text and exit code; the usage test calls SimRunner.Run with
 * its own writers to see both streams. Two tests build a SimSession directly, because they must
 * hurt the player at a chosen moment, which no bot run guarantees.
 */
using System.IO;
using System.Text.Json;
using Nimbrel.Engine.Content;
using Nimbrel.Sim;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Runs;
using Xunit;

namespace NimbrelGame.Tests.Sim;

public sealed class SimRunnerTests
{
    /// <summary>
    /// The rows vary mode, bot, pick rule, challenge list and seed, since each can bring its own
    /// source of chance. The seed of -3 also shows that a value beginning with a dash is read as a
    /// value and not as an option.
    /// </summary>
    [Theory]
    [InlineData("--mode", "Endless", "--seed", "7", "--seconds", "240")]
    [InlineData("--mode", "BossRush", "--difficulty", "Nightmare", "--seed", "-3", "--seconds", "30", "--invulnerable")]
    [InlineData("--mode", "DailyChallenge", "--date", "2026-02-28", "--seconds", "370")]
    [InlineData("--mode", "Challenge", "--challenge", "2,5", "--seed", "99", "--seconds", "20")]
    [InlineData("--mode", "Endless", "--bot", "kite", "--seed", "11", "--seconds", "120")]
    [InlineData("--mode", "Story", "--bot", "circle", "--seed", "5", "--seconds", "60")]
    [InlineData("--mode", "Endless", "--bot", "kite", "--invulnerable", "--seed", "1", "--seconds", "120", "--pick", "random")]
    [InlineData("--mode", "Story", "--bot", "random", "--seed", "8", "--seconds", "90")]
    public void The_same_arguments_print_the_same_bytes_apart_from_the_perf_block(params string[] args)
    {
        var (first, code) = Run(args);
        var (second, _) = Run(args);
        Assert.Equal(SimRunner.ExitOk, code);
        // Shows that WithoutPerf really removes something. The perf block holds wall-clock times,
        // so it has to be cut before two runs can be compared.
        Assert.NotEqual(SimJson.WithoutPerf(first), first);
        Assert.Equal(SimJson.WithoutPerf(first), SimJson.WithoutPerf(second));
        using var doc = JsonDocument.Parse(first);
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("timeline").ValueKind);
    }

    [Fact]
    public void An_endless_report_names_its_run_and_lists_its_waves_and_boss()
    {
        // Executions freeze the game for a moment, so the run's clock lags the frames a little.
        var (output, _) = Run("--mode", "Endless", "--difficulty", "Hard", "--seed", "42", "--seconds", "245", "--invulnerable", "--skills", "none");
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal("Endless", root.GetProperty("mode").GetString());
        Assert.Equal("Hard", root.GetProperty("difficulty").GetString());
        Assert.Equal(42, root.GetProperty("seed").GetInt32());
        Assert.Equal(245.0, root.GetProperty("seconds").GetDouble(), 3);
        Assert.Equal("Playing", root.GetProperty("state").GetString());
        Assert.Equal("BossCombat", root.GetProperty("phase").GetString());
        // Wave 5 starts at 5 × 45 = 225 s and wave 6 would need 270 s, so at 245 s the run is in
        // wave 5.
        Assert.Equal((1, 5), (root.GetProperty("chapter").GetInt32(), root.GetProperty("wave").GetInt32()));
        // The spawner has collected the request and the boss is in the arena.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("pendingBossId").ValueKind);
        // Kills pay experience: four minutes of endless are enough for a few versions.
        Assert.InRange(root.GetProperty("modelLevel").GetInt32(), 2, GameConfig.ModelVersionCount);
        // A run still in play has no result, and the property is present with the value null
        // rather than left out.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("result").ValueKind);

        var waves = 0;
        var bossesSpawned = new System.Collections.Generic.List<string?>();
        foreach (var e in root.GetProperty("timeline").EnumerateArray())
        {
            // The boss check has to come before the line that skips entries of other kinds, or no
            // boss would be collected.
            if (e.GetProperty("kind").GetString() == "bossSpawned") bossesSpawned.Add(e.GetProperty("value").GetString());
            if (e.GetProperty("kind").GetString() != "wave") continue;
            // The counter doubles as the expected wave number: wave n must start within 0.1 s of
            // 45 × n. It is raised only after the comparison on the next line, so a skipped or
            // repeated wave fails at once.
            Assert.Equal(45.0 * waves, e.GetProperty("t").GetDouble(), 0.1);
            Assert.Equal(waves++, e.GetProperty("value").GetInt32());
        }
        // Waves 0 to 5 start at 0, 45, 90, 135, 180 and 225 s, which makes six entries.
        Assert.Equal(6, waves);
        Assert.Equal(new[] { "CHR_BOSS_001" }, bossesSpawned);
    }

    [Fact]
    public void A_daily_run_takes_its_seed_from_the_date_and_ignores_the_given_seed()
    {
        var (output, _) = Run("--mode", "DailyChallenge", "--date", "2026-03-05", "--seed", "5", "--seconds", "1");
        using var doc = JsonDocument.Parse(output);
        // The seed is the date read as one number: 2026 × 10000 + 3 × 100 + 5 = 20260305.
        Assert.Equal(20260305, doc.RootElement.GetProperty("seed").GetInt32());
    }

    [Fact]
    public void A_finished_run_reports_its_result_with_names()
    {
        // The player dies only to enemies, which are not in the arena yet; a boss rush cannot end on its own
        // either, so this drives the session directly.
        Resources.Use(ResourceStore.FromDictionary(new System.Collections.Generic.Dictionary<string, string>()));
        try
        {
            using var session = new SimSession(new SimOptions { Mode = GameModeType.Endless, Seed = 1 },
                Nimbrel.Engine.Storage.PreferenceStore.InMemory());
            // Sixty steps are one second of play. With the step after the hit the run is 61 frames
            // or about 1.017 s long, which is inside the 0.05 s allowed for the duration below.
            session.Step(60);
            session.Player!.TakeDamage(500);
            session.Step(1);
            using var doc = JsonDocument.Parse(SimReport.Write(session));
            var root = doc.RootElement;
            var result = root.GetProperty("result");
            Assert.Equal("GameOver", root.GetProperty("state").GetString());
            Assert.Equal("Endless", result.GetProperty("mode").GetString());
            Assert.False(result.GetProperty("victory").GetBoolean());
            Assert.Equal(1.0, result.GetProperty("durationSeconds").GetDouble(), 0.05);
            // The completion entry is the last but one: one more entry follows it in the timeline.
            // A change that records anything else at the end of a run shifts this index.
            var last = root.GetProperty("timeline")[root.GetProperty("timeline").GetArrayLength() - 2];
            Assert.Equal("runCompleted", last.GetProperty("kind").GetString());
            Assert.False(last.GetProperty("value").GetProperty("trueEnding").GetBoolean());
        }
        finally
        {
            Resources.Use(null);
        }
    }

    [Fact]
    public void Invulnerable_players_take_no_damage()
    {
        using var session = new SimSession(new SimOptions { Mode = GameModeType.Endless, Seed = 1, Invulnerable = true },
            Nimbrel.Engine.Storage.PreferenceStore.InMemory());
        // The same hit of 500 ends the run of a vulnerable player in the test above, so unchanged
        // health here is due to the option.
        session.Player!.TakeDamage(500);
        Assert.Equal(session.Player.MaxHP, session.Player.CurrentHP);
    }

    /// <summary>
    /// The rows cover names in the wrong case, a number in place of a mode name, unknown names,
    /// numbers and dates that do not parse, a challenge list without two numbers, a boss id written
    /// as a path, empty and missing values, an unknown option and a bare word.
    /// </summary>
    [Theory]
    [InlineData("--mode", "story")]
    [InlineData("--mode", "1")]
    [InlineData("--difficulty", "Easy")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--date", "2026-13-01")]
    [InlineData("--date", "23.12.2026")]
    [InlineData("--bot", "aggressive")]
    [InlineData("--bot", "Kite")]
    [InlineData("--bot", "")]
    [InlineData("--bot")]
    [InlineData("--challenge", "1")]
    [InlineData("--challenge", "1,x")]
    [InlineData("--pick", "second")]
    [InlineData("--pick", "First")]
    [InlineData("--pick")]
    [InlineData("--boss", "../EnemyData/x")]
    [InlineData("--boss", "")]
    [InlineData("--boss")]
    [InlineData("--seed")]
    [InlineData("--fast")]
    [InlineData("seed")]
    public void Unknown_or_malformed_options_print_the_usage_and_exit_with_2(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(SimRunner.ExitUsage, SimRunner.Run(args, stdout, stderr));
        // Standard output must stay empty, so that a script reading it never takes the usage text
        // for a report; the usage goes to the error stream.
        Assert.Equal(string.Empty, stdout.ToString());
        Assert.Contains("usage:", stderr.ToString());
    }

    private static (string Output, int Code) Run(params string[] args) => SimJson.Run(args);
}
