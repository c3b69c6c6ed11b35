using BenchmarkDotNet.Attributes;
using NimbrelGame.Skills;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// The crowded arena of <see cref="GameFrameBenchmark"/> (150 enemies) with every skill locked, and with every
/// skill unlocked: the bot presses Q, E and R whenever a slot is ready and the auto-cast list fires on its own.
/// The two rows side by side give what the skills cost a frame; their pools warm up before the measured frames.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 12)]
public class SkillFrameBenchmark
{
    private const int FramesPerIteration = 1000;
    private const int SkillWarmUpFrames = 2400;

    private GameArena? _arena;

    [Params(false, true)]
    public bool Skills { get; set; }

    [IterationSetup]
    public void FreshArena()
    {
        _arena?.Dispose();
        _arena = new GameArena(150);
        if (!Skills) return;
        _arena.Session.Player!.GetComponent<SkillController>()!.UnlockForLevel(int.MaxValue);
        _arena.Session.Step(SkillWarmUpFrames);
        _arena.TopUp();
    }

    [GlobalCleanup]
    public void Cleanup() => _arena?.Dispose();

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame() => _arena!.Session.Step();
}
