/*
 * Runs each clip through the whole chain: render, master, convert to 16-bit, write, read back and
 * measure. Check then compares the measurements with the limits here and in the clip table, and
 * Print shows them before any failures are listed. Files are written before they are judged, so a
 * failing clip stays on disk and only the exit code and error output report it. The table order
 * matters, because effects are compared with the music measured before them.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Nimbrel.AudioSynth.Dsp;
using Nimbrel.AudioSynth.Effects;
using Nimbrel.AudioSynth.Music;

namespace Nimbrel.AudioSynth;

/// <summary>
/// Synthesises the game's stand-in music and effects, writes them as WAV, reads them back and checks them.
/// Exits 1 if any clip would clip, click at its edges or its loop point, or miss its length or level.
/// </summary>
internal static class Program
{
    private const double CeilingDb = -1.0;
    /// <summary>
    /// Handed to loop mastering, half a decibel below the limit that Check applies to the finished
    /// file.
    /// </summary>
    private const double MusicCeilingDb = -1.5;
    /// <summary>
    /// Largest absolute first or last sample allowed for an effect, as a fraction of full scale;
    /// 1e-3 is -60 dBFS.
    /// </summary>
    private const double EdgeLimit = 1e-3;

    /// <summary>
    /// The loop has to stay ahead of the effects, since Check takes its RMS as the reference for
    /// those that follow. The delegates are only stored here; rendering happens when Main calls
    /// them.
    /// </summary>
    private static readonly ClipDefinition[] Clips =
    [
        new("Audio/BGM/BattleTheme", BattleTheme.Render, true, -19.0, 30, 60),
        new("Audio/SFX/KillExecution", CombatSfx.KillExecution, false, -1.5, 0.3, 1.2),
        // Fires on every shot (up to five a second), so it sits lower than the other effects.
        new("Audio/SFX/TokenFire", CombatSfx.TokenFire, false, -4.0, 0.03, 0.12, OverMusicDb: 3.0),
        new("Audio/SFX/ModelUpgrade", RewardSfx.ModelUpgrade, false, -2.0, 1.0, 1.5),
        new("Audio/SFX/BossAppear", WarningSfx.BossAppear, false, -1.5, 1.5, 2.5),
        new("Audio/SFX/PlayerHit", CombatSfx.PlayerHit, false, -2.0, 0.1, 0.35),
        new("Audio/SFX/PlayerDeath", WarningSfx.PlayerDeath, false, -2.0, 1.0, 2.0),
        new("Audio/SFX/ShopBuy", RewardSfx.ShopBuy, false, -2.5, 0.3, 1.0),
        new("Audio/SFX/Achievement", RewardSfx.Achievement, false, -2.5, 0.6, 1.5),
    ];

    private static int Main(string[] args)
    {
        // Makes the report print decimals with a point whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        // Resolved before any rendering, so a missing repository root stops the run before files
        // are written.
        string root = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultRoot();
        Console.WriteLine($"Writing clips under {root}");

        var reports = new List<ClipReport>();
        foreach (ClipDefinition clip in Clips)
        {
            double[] raw = clip.Render();
            double[] mastered = clip.IsLoop
                ? Mastering.MasterLoop(raw, clip.Level, MusicCeilingDb)
                : Mastering.MasterEffect(raw, clip.Level);
            // Splitting on '/' lets Path.Combine use the platform's separator: "Audio/SFX/ShopBuy"
            // becomes three segments plus ".wav".
            string path = Path.Combine(root, Path.Combine(clip.ResourcePath.Split('/')) + ".wav");
            WavFile.Write(path, Mastering.ToPcm16(mastered), Synth.SampleRate);
            (short[] pcm, int rate) = WavFile.Read(path);
            // Measures the samples read back from disk, so rounding to 16 bits and the file round
            // trip are part of what is checked.
            reports.Add(ClipReport.Measure(clip, Mastering.FromPcm16(pcm), rate));
        }

        List<string> problems = Check(reports);
        Print(reports);
        foreach (string problem in problems)
        {
            Console.Error.WriteLine($"FAIL {problem}");
        }

        Console.WriteLine(problems.Count == 0 ? "All clips pass." : $"{problems.Count} problem(s).");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Collects every violation instead of stopping at the first, so one run shows the full list.
    /// Values exactly on a limit pass.
    /// </summary>
    private static List<string> Check(List<ClipReport> reports)
    {
        var problems = new List<string>();
        // Until a loop has been seen, the reference is minus infinity and the loudness comparison
        // passes for any effect with a finite level.
        double musicRms = double.NegativeInfinity;
        foreach (ClipReport r in reports)
        {
            string name = r.Clip.ResourcePath;
            if (r.SampleRate != Synth.SampleRate)
            {
                problems.Add($"{name}: sample rate {r.SampleRate}");
            }

            if (r.Seconds < r.Clip.MinSeconds || r.Seconds > r.Clip.MaxSeconds)
            {
                problems.Add($"{name}: {r.Seconds:F3} s is outside {r.Clip.MinSeconds}..{r.Clip.MaxSeconds} s");
            }

            if (r.TruePeakDb > CeilingDb)
            {
                problems.Add($"{name}: true peak {r.TruePeakDb:F2} dBTP is over {CeilingDb} dBTP");
            }

            // The presence of a seam measurement is what selects the loop rules; clips without one
            // get the edge and loudness rules.
            if (r.Seam is { } seam)
            {
                musicRms = r.RmsDb;
                if (!seam.IsClickFree)
                {
                    problems.Add($"{name}: loop seam step {seam.WrapStep:F5} / curvature {seam.WrapCurvature:F5} stand out (p99 {seam.P99Step:F5} / {seam.P99Curvature:F5})");
                }

                // Both halves are needed: the length could be a multiple of BarSamples even if
                // BarSamples itself had been truncated. The 24-bar theme passes with 940800 = 24 *
                // 39200.
                if (!BattleTheme.StepIsSampleExact || r.SampleCount % BattleTheme.BarSamples != 0)
                {
                    problems.Add($"{name}: {r.SampleCount} samples is not a whole number of bars");
                }

                // The band is 1.5 dB either side of the theme's -19 level in the clip table, so
                // changing that level means moving these bounds too.
                if (r.RmsDb < -20.5 || r.RmsDb > -17.5)
                {
                    problems.Add($"{name}: RMS {r.RmsDb:F1} dBFS is outside -20.5..-17.5");
                }
            }
            else
            {
                // An effect starts from and returns to silence, so a first or last sample away
                // from zero would be heard as a click.
                if (r.FirstAbs > EdgeLimit || r.LastAbs > EdgeLimit)
                {
                    problems.Add($"{name}: edges {r.FirstAbs:F4} / {r.LastAbs:F4} are not faded to silence");
                }

                // Judged while the effect sounds: averaging over a decaying tail would penalise every ringing chime.
                if (r.LoudestRmsDb < musicRms + r.Clip.OverMusicDb)
                {
                    // With the music at -19 dBFS, a margin of 3 dB requires the loudest window to
                    // reach -16 dBFS.
                    problems.Add($"{name}: loudest {ClipReport.LoudestWindowSeconds * 1000} ms RMS {r.LoudestRmsDb:F1} dBFS is not {r.Clip.OverMusicDb} dB over the music's {musicRms:F1}");
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// Prints one row per clip, then a detailed block for each loop. The column widths in the
    /// header and in the rows must be changed together.
    /// </summary>
    private static void Print(List<ClipReport> reports)
    {
        Console.WriteLine();
        Console.WriteLine($"{"clip",-26}{"seconds",9}{"peak dBFS",11}{"true dBTP",11}{"RMS dBFS",10}{"RMS 100ms",11}{"|first|",9}{"|last|",9}");
        foreach (ClipReport r in reports)
        {
            Console.WriteLine(
                $"{r.Clip.ResourcePath,-26}{r.Seconds,9:F3}{r.PeakDb,11:F2}{r.TruePeakDb,11:F2}{r.RmsDb,10:F2}{r.LoudestRmsDb,11:F2}{r.FirstAbs,9:F5}{r.LastAbs,9:F5}");
        }

        foreach (ClipReport r in reports)
        {
            if (r.Seam is not { } s)
            {
                continue;
            }

            Console.WriteLine();
            // The bar count is an integer division that drops any partial bar; Check is what
            // reports a length that does not fit.
            Console.WriteLine($"{r.Clip.ResourcePath} loop: {r.SampleCount} samples = {r.SampleCount / BattleTheme.BarSamples} bars of {BattleTheme.BarSamples} at {BattleTheme.Bpm} BPM");
            Console.WriteLine($"  last {s.Last:F5}  first {s.First:F5}  |last - first| {s.WrapStep:F5}  (median step {s.MedianStep:F5}, p99 {s.P99Step:F5}, max within 10 ms of the seam {s.LocalMaxStep:F5})");
            Console.WriteLine($"  slope break at seam {s.WrapCurvature:F5}  (median {s.MedianCurvature:F5}, p99 {s.P99Curvature:F5}, max within 10 ms {s.LocalMaxCurvature:F5})");
            Console.WriteLine($"  seam {(s.IsClickFree ? "clean" : "CLICK")}");
        }

        Console.WriteLine();
    }

    /// <summary>
    /// Looks for the folder holding the solution file and returns the resource path below it,
    /// without testing that this path exists.
    /// </summary>
    private static string DefaultRoot()
    {
        // The working directory and its parents are tried first, then the program's own folder and
        // its parents, so it also works when started from outside the repository.
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "NimbrelGame.slnx")))
                {
                    return Path.Combine(dir.FullName, "assets", "Resources");
                }
            }
        }

        throw new DirectoryNotFoundException("Cannot find the repository root (NimbrelGame.slnx); pass an output folder.");
    }
}
