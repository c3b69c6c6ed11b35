/*
 * Generates the bass, pad, arpeggio and lead notes one sample at a time. Each method advances its
 * oscillator phases, runs the raw wave through its own new filter, shapes the result with an
 * envelope and adds it to the bus, so overlapping notes sum. Time is counted from the start of the
 * note, which restarts sweeps and modulation with each one. No state is kept between calls except
 * the generator that Pad draws from.
 */
using System;

using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth.Music;

/// <summary>The theme's pitched voices, each written into a bus at a sample position.</summary>
internal static class Synths
{
    /// <summary>
    /// Being a double, it makes i / Sr a fractional number of seconds instead of an integer
    /// division.
    /// </summary>
    private const double Sr = Synth.SampleRate;

    /// <summary>Saw plus sine sub through a resonant low-pass whose cutoff snaps shut: a tight, plucky bass.</summary>
    public static void Bass(SampleBuffer bus, long start, int gateSamples, int note, double gain, bool sustained)
    {
        double hz = Synth.MidiToHz(note);
        double gate = gateSamples / Sr;
        double release = sustained ? 0.12 : 0.018;
        // The loop runs past the gate by the release time, so a note lasts longer than its gate
        // and overlaps what follows.
        int n = gateSamples + Synth.Samples(release) + 1;
        var filter = new Svf();
        double saw = 0;
        double sub = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            saw = Osc.Advance(saw, hz);
            // The sine runs at the same pitch as the saw, not an octave below. It is added after
            // the filter, so the fundamental stays firm when the cutoff closes.
            sub = Osc.Advance(sub, hz);
            // A plucked note starts at 1720 Hz and has dropped to about 772 Hz after 55 ms; a
            // sustained one stays low and opens slowly.
            double cutoff = sustained ? 320 + (250 * Env.AttackDecay(t, 0.2, 0.6)) : 220 + (1500 * Math.Exp(-t / 0.055));
            filter.Process(Osc.Saw(saw, hz / Sr), cutoff, sustained ? 0.9 : 1.6);
            double amp = Env.Adsr(t, gate, sustained ? 0.06 : 0.002, 0.2, sustained ? 0.8 : 0.9, release);
            bus.Add(start + i, ((filter.Low * 0.75) + (Osc.Sine(sub) * 0.55)) * amp * gain);
        }
    }

    /// <summary>Three detuned saws per note, slowly attacked, darkened by a low-pass: the chord bed.</summary>
    public static void Pad(SampleBuffer bus, long start, int gateSamples, int note, double cutoff, double gain, Xorshift rng)
    {
        const double release = 0.4;
        double gate = gateSamples / Sr;
        int n = gateSamples + Synth.Samples(release) + 1;
        // Offsets are fractions of a MIDI note, so -0.09 is 9 cents flat.
        double[] detune = [-0.09, 0.0, 0.085];
        var phases = new double[detune.Length];
        var hz = new double[detune.Length];
        for (int v = 0; v < detune.Length; v++)
        {
            // Random start phases keep the three saws from lining up at the onset. Each pad note
            // takes three draws from the shared generator.
            phases[v] = rng.NextDouble();
            hz[v] = Synth.MidiToHz(note + detune[v]);
        }

        var filter = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double sum = 0;
            for (int v = 0; v < detune.Length; v++)
            {
                phases[v] = Osc.Advance(phases[v], hz[v]);
                sum += Osc.Saw(phases[v], hz[v] / Sr);
            }

            // The sum is divided by the number of saws. The cutoff sways by 15% over two seconds:
            // 1600 Hz moves between 1360 and 1840 Hz.
            filter.Process(sum / 3, cutoff * (1 + (0.15 * Math.Sin(2 * Math.PI * 0.5 * t))), 0.8);
            double amp = Env.Adsr(t, gate, 0.14, 0.5, 0.85, release);
            bus.Add(start + i, filter.Low * amp * gain);
        }
    }

    /// <summary>Pulse-and-saw pluck with a snapping filter; the delay behind it turns sixteenths into a shimmer.</summary>
    public static void Pluck(SampleBuffer bus, long start, int note, double cutoff, double gain)
    {
        // There is no gate: a pluck lasts 0.26 s, over twice a sixteenth at the theme's tempo, so
        // neighbouring notes overlap.
        const double length = 0.26;
        double hz = Synth.MidiToHz(note);
        double dt = hz / Sr;
        int n = Synth.Samples(length);
        var filter = new Svf();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            phase = Osc.Advance(phase, hz);
            double raw = (0.6 * Osc.Pulse(phase, dt, 0.3)) + (0.4 * Osc.Saw(phase, dt));
            // The cutoff argument is the sweep above a 600 Hz floor, not the final cutoff: 2500
            // starts at 3100 Hz and is near 1520 Hz after 45 ms.
            filter.Process(raw, 600 + (cutoff * Math.Exp(-t / 0.045)), 1.3);
            double amp = Env.AttackDecay(t, 0.002, 0.07) * Env.Taper(t, length, 0.03);
            bus.Add(start + i, filter.Low * amp * gain);
        }
    }

    /// <summary>Two detuned saws with delayed vibrato: the singing hook.</summary>
    public static void Lead(SampleBuffer bus, long start, int gateSamples, int note, double gain)
    {
        const double release = 0.14;
        double gate = gateSamples / Sr;
        int n = gateSamples + Synth.Samples(release) + 1;
        double baseHz = Synth.MidiToHz(note);
        var filter = new Svf();
        double a = 0;
        // A different start phase from the first saw, so their edges do not coincide at the onset.
        double b = 0.37;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            // Vibrato is absent for the first 0.12 s, then deepens to 1.2% by 0.32 s; at 0.22 s it
            // is at half depth. Short notes therefore stay almost steady.
            double vibrato = 0.012 * Math.Min(Math.Max(t - 0.12, 0) / 0.2, 1) * Math.Sin(2 * Math.PI * 5.5 * t);
            double hz = baseHz * (1 + vibrato);
            // The saws sit 0.35% either side of the pitch, so a 440 Hz note beats about three
            // times a second.
            a = Osc.Advance(a, hz * 1.0035);
            b = Osc.Advance(b, hz * 0.9965);
            double raw = Osc.Saw(a, hz / Sr) + Osc.Saw(b, hz / Sr);
            filter.Process(raw * 0.5, 2600 + (1400 * Math.Exp(-t / 0.1)), 0.9);
            double amp = Env.Adsr(t, gate, 0.012, 0.25, 0.75, release);
            bus.Add(start + i, filter.Low * amp * gain);
        }
    }
}
