using System;
using System.Collections.Generic;
using System.IO;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>
/// A boss whose data is missing or broken counts as a fight that ended without a kill: every mode moves on as after
/// that boss's death, without its rewards, instead of waiting in the boss fight for ever.
/// </summary>
public sealed class MissingBossTests : IDisposable
{
    private readonly List<LogEntry> _logs = new();
    private readonly IDisposable _sink;

    public MissingBossTests() => _sink = Log.AddSink(e => { lock (_logs) _logs.Add(e); });

    public void Dispose()
    {
        _sink.Dispose();
        Resources.Use(null);
        GameConfig.ReloadData();
    }

    [Theory]
    [InlineData(GameModeType.Endless, "missing")]
    [InlineData(GameModeType.Story, "missing")]
    [InlineData(GameModeType.Story, "not JSON")]
    [InlineData(GameModeType.Story, "negative health")]
    [InlineData(GameModeType.BossRush, "missing")]
    [InlineData(GameModeType.DailyChallenge, "missing")]
    public void A_boss_that_cannot_be_created_moves_the_run_on(GameModeType mode, string damage)
    {
        UseRosterWithBrokenBosses(damage);
        using var session = new SimSession(new SimOptions { Mode = mode, Seed = 7, Invulnerable = true, Record = false },
            PreferenceStore.InMemory());
        var waves = session.Waves!;
        var defeated = 0;
        // The rush asks for its first boss as the run starts, before anyone here listens.
        var requested = mode == GameModeType.BossRush ? 1 : 0;
        var bossWave = -1;
        waves.OnBossDefeated += _ => defeated++;
        waves.OnBossRequested += _ =>
        {
            requested++;
            bossWave = waves.CurrentWave;
        };

        Assert.True(session.RunUntil(() => requested > 0, 400), "no boss was asked for");
        // The spawner takes the request on its next frame and finds it cannot build the boss.
        session.Step(5);

        switch (mode)
        {
            case GameModeType.Endless:
            case GameModeType.Story:
                Assert.NotEqual(WavePhase.BossCombat, waves.Phase);
                Assert.True(session.RunUntil(() => waves.CurrentWave > bossWave, 60), "the next wave never came");
                break;
            case GameModeType.BossRush:
                // Every boss of the sequence is broken: the rush steps through its intermissions to the end.
                Assert.True(session.RunUntil(() => waves.Phase == WavePhase.RunCompleted, 200), "the rush never ended");
                Assert.False(session.Manager!.CurrentRunResult!.trueEnding);
                Assert.Equal(0, session.Manager.CurrentRunResult.bossKills);
                break;
            default:
                Assert.Equal(WavePhase.RunCompleted, waves.Phase);
                Assert.True(session.Manager!.CurrentRunResult!.victory);
                break;
        }

        Assert.Equal(0, defeated);
        Assert.Contains(_logs, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Boss数据未找到", StringComparison.Ordinal));
        if (damage == "negative health")
        {
            Assert.Contains(_logs, e => e.Message.Contains("maxHealth = -5", StringComparison.Ordinal));
        }
    }

    /// <summary>The shipped rivals, with every boss missing, unparsable or refused by the data check.</summary>
    private static void UseRosterWithBrokenBosses(string damage)
    {
        var files = new Dictionary<string, string>();
        var folder = Path.Combine(ResourceStore.DefaultRoot, "EnemyData");
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var key = "EnemyData/" + Path.GetFileName(file);
            var text = File.ReadAllText(file);
            if (!Path.GetFileName(file).StartsWith("CHR_BOSS_", StringComparison.Ordinal)) files[key] = text;
            else if (damage == "not JSON") files[key] = text.Substring(0, text.Length / 2);
            else if (damage == "negative health") files[key] = "{\"enemyId\":\"X\",\"isBoss\":true,\"maxHealth\":-5}";
        }
        Resources.Use(ResourceStore.FromDictionary(files));
        GameConfig.ReloadData();
    }
}
