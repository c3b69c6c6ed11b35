using BenchmarkDotNet.Running;

namespace Nimbrel.Benchmarks;

/// <summary>Runs the benchmarks picked on the command line, e.g. <c>--filter *Physics* --job short</c>.</summary>
internal static class Program
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
