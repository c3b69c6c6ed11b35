/*
 * Gathers level, edge and loop measurements for one clip through Meter, turning linear gains into
 * decibels with Synth.GainToDb, where a gain of zero becomes negative infinity. A null Seam marks
 * a clip that does not loop.
 */
using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth;

/// <summary>Measurements of one clip as read back from its file.</summary>
internal sealed record ClipReport(
    ClipDefinition Clip,
    int SampleRate,
    int SampleCount,
    double PeakDb,
    double TruePeakDb,
    double RmsDb,
    double LoudestRmsDb,
    double FirstAbs,
    double LastAbs,
    LoopSeam? Seam)
{
    public const double LoudestWindowSeconds = 0.1;

    public double Seconds => (double)SampleCount / SampleRate;

    /// <summary>
    /// Needs at least one sample, because the first and last elements are read directly.
    /// </summary>
    public static ClipReport Measure(ClipDefinition clip, double[] x, int sampleRate) => new(
        clip,
        sampleRate,
        x.Length,
        Synth.GainToDb(Meter.SamplePeak(x)),
        Synth.GainToDb(Meter.TruePeak(x, clip.IsLoop)),
        Synth.GainToDb(Meter.Rms(x)),
        Synth.GainToDb(Meter.LoudestWindowRms(x, LoudestWindowSeconds)),
        System.Math.Abs(x[0]),
        System.Math.Abs(x[^1]),
        clip.IsLoop ? Meter.Seam(x) : null);
}
