using System;

using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth.Music;

/// <summary>Synthesised drum hits, each written into a bus at a sample position.</summary>
internal static class Drums
{
    private const double Sr = Synth.SampleRate;

    /// <summary>Sine with a fast pitch drop (the "punch") and a short, gently saturated body.</summary>
    public static void Kick(SampleBuffer bus, long start, double gain)
    {
        const double length = 0.34;
        int n = Synth.Samples(length);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double hz = 46 + (110 * Math.Exp(-t / 0.028)) + (60 * Math.Exp(-t / 0.006));
            phase = Osc.Advance(phase, hz);
            double amp = Env.AttackDecay(t, 0.0015, 0.16) * Env.Taper(t, length, 0.03);
            double body = Math.Tanh(1.6 * Osc.Sine(phase)) / Math.Tanh(1.6);
            bus.Add(start + i, body * amp * gain);
        }
    }

    /// <summary>Three quick band-passed noise bursts and a tail, over a short tonal snare body.</summary>
    public static void Clap(SampleBuffer bus, long start, double gain, Xorshift rng)
    {
        const double length = 0.3;
        int n = Synth.Samples(length);
        var band = new Svf();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double bursts = 0;
            for (int b = 0; b < 3; b++)
            {
                bursts += Env.AttackDecay(t - (b * 0.009), 0.001, 0.005);
            }

            double tail = 0.8 * Env.AttackDecay(t - 0.025, 0.002, 0.085);
            band.Process(rng.NextBipolar(), 1350, 1.1);
            phase = Osc.Advance(phase, 190 - (30 * Math.Min(t / 0.05, 1)));
            double body = 0.45 * Osc.Sine(phase) * Env.AttackDecay(t, 0.001, 0.045);
            double v = ((band.Band * 2.2 * (bursts + tail)) + body) * Env.Taper(t, length, 0.03);
            bus.Add(start + i, v * gain);
        }
    }

    /// <summary>High-passed noise; <paramref name="decay"/> makes it closed (short) or open (long).</summary>
    public static void Hat(SampleBuffer bus, long start, double gain, double decay, Xorshift rng)
    {
        double length = Math.Min(decay * 7, 0.6);
        int n = Synth.Samples(length);
        var high = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            high.Process(rng.NextBipolar(), 7200, 0.9);
            double amp = Env.AttackDecay(t, 0.0008, decay) * Env.Taper(t, length, 0.01);
            bus.Add(start + i, high.High * amp * gain);
        }
    }

    /// <summary>Bright noise wash with a long decay, marking the start of a section.</summary>
    public static void Crash(SampleBuffer bus, long start, double gain, Xorshift rng)
    {
        const double length = 2.6;
        int n = Synth.Samples(length);
        var high = new Svf();
        var band = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double noise = rng.NextBipolar();
            high.Process(noise, 3800, 0.7);
            band.Process(noise, 5600, 2.0);
            double amp = Env.AttackDecay(t, 0.002, 0.55) * Env.Taper(t, length, 0.3);
            bus.Add(start + i, ((high.High * 0.7) + (band.Band * 0.6)) * amp * gain);
        }
    }

    /// <summary>
    /// Noise swell whose band-pass climbs over <paramref name="samples"/>; it ends with a short taper so the
    /// cut before the downbeat is clean rather than a click.
    /// </summary>
    public static void Riser(SampleBuffer bus, long start, int samples, double gain, Xorshift rng)
    {
        var band = new Svf();
        double length = samples / Sr;
        for (int i = 0; i < samples; i++)
        {
            double t = i / Sr;
            double x = (double)i / samples;
            band.Process(rng.NextBipolar(), Synth.Glide(350, 6500, x), 2.5);
            double amp = x * x * Env.RampIn(t, 0.05) * Env.Taper(t, length, 0.012);
            bus.Add(start + i, band.Band * amp * gain);
        }
    }
}
