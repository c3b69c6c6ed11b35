/*
 * Turns command-line arguments into one simulated run and an exit code. Arguments are parsed
 * before any folder or session exists; then a SimSession plays the requested seconds on a
 * preference store in a temporary folder, and the report goes to stdout. Argument errors go to
 * stderr, other exceptions to the log.
 */
using System;
using System.IO;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;

namespace Nimbrel.Sim;

/// <summary>The simulator's command: parse, play the run, print the report. Exit code 2 for bad arguments.</summary>
public static class SimRunner
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    public const int ExitFailed = 1;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!SimOptions.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine("error: " + error);
            stderr.WriteLine(SimOptions.Usage);
            return ExitUsage;
        }

        // A preferences file of the run's own, so a simulation never touches the player's saves.
        var folder = Directory.CreateTempSubdirectory("nimbrel-sim-");
        try
        {
            var store = PreferenceStore.Open(Path.Combine(folder.FullName, "prefs.json"));
            // Disposed on leaving the try block, so the report is written while the session is
            // open and the folder is deleted after it closes.
            using var session = new SimSession(options, store);
            var memory = options.Memory ? new MemoryTally() : null;
            if (memory is not null) memory.Run(session, options.Seconds);
            else session.RunUntilSeconds(options.Seconds);
            stdout.WriteLine(SimReport.Write(session, memory));
            return ExitOk;
        }
        catch (ArgumentException e)
        {
            // Parsing does not catch a boss id that brings no boss: SimSession throws
            // ArgumentException for it, which ends here with code 2 instead of 1.
            stderr.WriteLine("error: " + e.Message);
            return ExitUsage;
        }
        catch (Exception e)
        {
            Log.Error($"[Sim] run failed: {e}");
            return ExitFailed;
        }
        finally
        {
            TryDelete(folder);
        }
    }

    private static void TryDelete(DirectoryInfo folder)
    {
        try { folder.Delete(recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
