using System;
using System.Diagnostics;
using System.IO;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace NimbrelGame.Tests.Sim;

/// <summary>
/// A whole endless run as the simulator's command line plays it, kited and unhurt: model upgrades with their
/// cinematics and card picks, the skills, the first boss's arrival and fight, rivals growing into elites and bosses.
/// After its first ten seconds no frame of it allocates. The run gets a process of its own, as on the command line:
/// in this one, earlier tests have made caches and comparers that would hide a first allocation, or grown a shared
/// table to where a later entry resizes it mid-run.
/// </summary>
public sealed class KitedRunAllocationTests(ITestOutputHelper output)
{
    // Long enough for the first boss (about four minutes in) and the upgrades before it.
    private static readonly string[] Arguments =
        ["--mode", "Endless", "--bot", "kite", "--invulnerable", "--seconds", "300", "--seed", "1"];

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    // The simulator compiles without profile guidance (its project says why); the game takes the runtime's
    // defaults, under which code compiled with profile guidance once boxed the HUD's numbers on every change.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_steady_frame_of_a_kited_endless_run_allocates(bool runtimeDefaults)
    {
        var report = RunSimulator(runtimeDefaults);

        var perf = report.RootElement.GetProperty("perf");
        output.WriteLine(perf.ToString());
        Assert.True(perf.GetProperty("steadyFrames").GetInt64() > 17_000);
        Assert.Equal(0, perf.GetProperty("allocatingFrames").GetInt64());
    }

    private static JsonDocument RunSimulator(bool runtimeDefaults)
    {
        var folder = AppContext.BaseDirectory;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runtimeDefaults)
        {
            start.Environment["DOTNET_TieredPGO"] = "1";
            start.Environment["DOTNET_TC_CallCountingDelayMs"] = "100";
        }
        start.ArgumentList.Add(Path.Combine(folder, "Nimbrel.Sim.dll"));
        foreach (var a in Arguments) start.ArgumentList.Add(a);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the simulator did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the simulator ran past " + Timeout);
        }
        Assert.True(process.ExitCode == 0, "the simulator failed: " + stderr.Result);
        return JsonDocument.Parse(stdout);
    }
}
