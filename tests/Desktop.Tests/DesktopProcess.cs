using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;

namespace NimbrelGame.Desktop.Tests;

/// <summary>Runs the built executable (copied next to the tests by the project reference) and collects its output.</summary>
public static class DesktopProcess
{
    /// <summary>What a finished run left behind.</summary>
    public readonly record struct Result(int ExitCode, string Output, bool TimedOut);

    /// <summary>Starts Nimbrel with <paramref name="args"/> and waits up to <paramref name="timeout"/>; a run that
    /// overstays is killed and reported as timed out.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = StartInfo();
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        if (environment is not null)
            foreach (var (key, value) in environment) start.Environment[key] = value;

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, output.ToString(), TimedOut: true);
        }

        process.WaitForExit(); // drains the redirected streams
        lock (output) return new Result(process.ExitCode, output.ToString(), TimedOut: false);
    }

    private static ProcessStartInfo StartInfo()
    {
        var folder = AppContext.BaseDirectory;
        var appHost = Path.Combine(folder, OperatingSystem.IsWindows() ? "Nimbrel.exe" : "Nimbrel");
        if (File.Exists(appHost)) return new ProcessStartInfo(appHost) { WorkingDirectory = folder };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(folder, "Nimbrel.dll"));
        return start;
    }
}
