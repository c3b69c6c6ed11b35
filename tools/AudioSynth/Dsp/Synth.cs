using System;

namespace Nimbrel.AudioSynth.Dsp;

/// <summary>Rate and pitch helpers shared by every clip.</summary>
internal static class Synth
{
    public const int SampleRate = 22050;

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);

    public static double GainToDb(double gain) => gain <= 0 ? double.NegativeInfinity : 20.0 * Math.Log10(gain);

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> as <paramref name="x"/> goes 0..1.</summary>
    public static double Glide(double from, double to, double x) => from * Math.Pow(to / from, Math.Clamp(x, 0.0, 1.0));
}
