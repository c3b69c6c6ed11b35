using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Core.Runs;

namespace Nimbrel.Benchmarks.Game;

/// <summary>A whole ten-minute endless run (36 000 frames) with the kiting bot, from scene load to the last
/// frame: what one simulator run costs.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class FullRunBenchmark
{
    [Benchmark]
    public long TenMinuteRun()
    {
        using var session = new SimSession(
            new SimOptions { Mode = GameModeType.Endless, Seed = 1, Bot = SimBots.Kite, Seconds = 600 },
            PreferenceStore.InMemory());
        session.RunUntilSeconds(600);
        return session.Manager?.TotalKills ?? 0;
    }
}
