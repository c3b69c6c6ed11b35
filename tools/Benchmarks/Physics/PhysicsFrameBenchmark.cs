using BenchmarkDotNet.Attributes;
using Nimbrel.TestKit;

namespace Nimbrel.Benchmarks.Physics;

/// <summary>
/// One headless frame of the arena's physics load: <see cref="Enemies"/> solid circles steering at the player and
/// pressing around it, 100 trigger shots flying outward and reporting the first enemy they touch, and 20 overlap
/// queries of radius 3 around the player. Measured after the crowd has formed, so most enemies press on others.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmark
{
    private TestHost _host = null!;

    [Params(150, 2000)]
    public int Enemies { get; set; }

    /// <summary>Shots go back to the pool at their first hit (and are fired again at once) instead of flying on:
    /// the heaviest churn of bodies entering and leaving the world.</summary>
    [Params(false, true)]
    public bool PoolOnHit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = TestHost.Empty(seed: 7);
        PhysicsArena.Build(Enemies, shots: 100, queries: 20, PoolOnHit);
        _host.Frames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Host.Step();
}
