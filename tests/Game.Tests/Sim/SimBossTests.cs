/*
 * Checks boss fights from two sides. The report tests run the simulator's command with a fixed
 * seed and read its JSON, so their counts and order depend on that seed and on the run's length.
 * The strike test steps a SimSession itself and listens to a static event, because it needs one
 * strike at a known moment. The refusal test calls SimRunner directly, since SimJson.Run throws
 * the error text away.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Sim;

/// <summary>The simulator's boss fights: the kite bot brings bosses down, <c>--boss</c> picks one, and the report
/// and timeline tell each fight.</summary>
public sealed class SimBossTests
{
    [Fact]
    public void The_kite_bot_fights_the_rush_bosses_in_order_and_each_fight_is_reported_before_perf()
    {
        var (output, code) = SimJson.Run("--mode", "BossRush", "--bot", "kite", "--invulnerable", "--seed", "1", "--seconds", "70");
        Assert.Equal(SimRunner.ExitOk, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        var names = root.EnumerateObject().Select(p => p.Name).ToList();
        // Count - 2 is the last place but one, so the bosses block has to stand directly before
        // the closing perf block.
        Assert.Equal(names.Count - 2, names.IndexOf("bosses"));

        var bosses = root.GetProperty("bosses").EnumerateArray().ToList();
        Assert.Equal(["CHR_BOSS_001", "CHR_BOSS_002", "CHR_BOSS_003"], bosses.Select(b => b.GetProperty("id").GetString()));
        // The comparison covers order as well as names, so adding, renaming or moving a field in a
        // fight's record fails here.
        Assert.Equal(
            ["id", "archetype", "spawn", "defeated", "fightSeconds", "phasesReached", "attacks", "summons", "nodesSpawned",
                "nodesKilled", "shotsFired", "strikesLanded", "strikesDodged", "largestHit", "shieldBreaks",
                "refillInterrupts", "outputUptime"],
            bosses[0].EnumerateObject().Select(p => p.Name));
        // In 70 seconds the bot brings down two bosses and meets the third, which is still
        // standing at the end. That one's defeated field is therefore null instead of a time.
        foreach (var fallen in bosses.Take(2))
        {
            Assert.Equal(JsonValueKind.Number, fallen.GetProperty("defeated").ValueKind);
            Assert.Equal(3, fallen.GetProperty("phasesReached").GetInt32());
            Assert.True(fallen.GetProperty("attacks").GetInt32() > 0);
            Assert.InRange(fallen.GetProperty("largestHit").GetInt32(), 0, 15);
        }
        Assert.Equal(JsonValueKind.Null, bosses[2].GetProperty("defeated").ValueKind);

        var phases = root.GetProperty("timeline").EnumerateArray()
            .Where(e => e.GetProperty("kind").GetString() == "bossPhase")
            .Select(e => e.GetProperty("value").GetString()).Take(3).ToList();
        // Each value is the boss id, the phase counted from 0 and the phase name. Phases 0, 1 and
        // 2 of the first boss match its phasesReached of 3.
        Assert.Equal(["CHR_BOSS_001 · 0 · 账单风暴", "CHR_BOSS_001 · 1 · 高价防线", "CHR_BOSS_001 · 2 · 定价崩塌"], phases);
    }

    [Fact]
    public void A_boss_named_on_the_command_line_comes_at_the_start_of_any_mode()
    {
        // Twenty seconds of Endless is well before a boss comes by itself, so the single fight in
        // the report can only be the one named by the flag.
        var (output, code) = SimJson.Run("--mode", "Endless", "--boss", "CHR_BOSS_010", "--bot", "kite", "--invulnerable",
            "--seed", "1", "--seconds", "20");
        Assert.Equal(SimRunner.ExitOk, code);
        using var doc = JsonDocument.Parse(output);
        var boss = Assert.Single(doc.RootElement.GetProperty("bosses").EnumerateArray().ToList());
        Assert.Equal("CHR_BOSS_010", boss.GetProperty("id").GetString());
        Assert.Equal("Fable5", boss.GetProperty("archetype").GetString());
        Assert.True(boss.GetProperty("spawn").GetDouble() < 0.1);
        Assert.Contains(doc.RootElement.GetProperty("timeline").EnumerateArray(),
            e => e.GetProperty("kind").GetString() == "bossRefill" && e.GetProperty("value").GetString() == "start");
    }

    /// <summary>
    /// The idle case is the control: it shows that the strike does hit a player who stays put.
    /// Without it, the kite case could pass on a strike that misses everyone.
    /// </summary>
    [Theory]
    [InlineData(SimBots.Kite, false)]
    [InlineData(SimBots.Idle, true)]
    public void The_kite_bot_steps_out_of_a_strike_marker_before_it_lands(string bot, bool struck)
    {
        var strikes = new List<bool>();
        System.Action<BossEncounterController, string, bool> onStrike = (_, _, inside) => strikes.Add(inside);
        // The event is static and outlives the session, so the finally block has to take the
        // handler off again. Otherwise it would go on collecting strikes from later tests.
        BossEncounterController.OnAreaStrike += onStrike;
        try
        {
            using var session = new SimSession(new SimOptions
            {
                Mode = GameModeType.BossRush, Bot = bot, Boss = "CHR_BOSS_009", Invulnerable = true, Seed = 1, Record = false,
            }, PreferenceStore.InMemory());
            // The rush's own first boss is in the arena too: both stand still and hold their attacks, and the test
            // makes the one strike.
            var bosses = FindAll();
            foreach (var b in bosses)
            {
                b.DelayNextAttack(1e9f);
                b.Enemy!.ApplySlow(0f, 1e6f);
            }
            var boss = bosses.Find(b => b.BossId == "CHR_BOSS_009")!;
            // At 60 steps a second this is half a second for the bot to get going, and the 130
            // steps after the click, a little over two seconds, let the marker land.
            session.Step(30);
            boss.ComputerUseClick();
            session.Step(130);
        }
        finally
        {
            BossEncounterController.OnAreaStrike -= onStrike;
        }
        // The list must hold exactly one entry, so a strike that never lands fails the test just
        // as a second one from either boss would.
        Assert.Equal(new[] { struck }, strikes);
    }

    private static List<BossEncounterController> FindAll()
    {
        var all = new List<BossEncounterController>();
        GameObject.FindAll(all);
        return all;
    }

    [Fact]
    public void An_unknown_boss_is_refused_with_exit_code_2()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(SimRunner.ExitUsage, SimRunner.Run(["--boss", "CHR_BOSS_404", "--seconds", "1"], stdout, stderr));
        // A refused command leaves standard output empty, so a caller that parses it as a report
        // never gets the error text mixed in.
        Assert.Equal(string.Empty, stdout.ToString());
        Assert.Contains("no boss 'CHR_BOSS_404'", stderr.ToString());
    }
}
