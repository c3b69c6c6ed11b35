/*
 * Synthesises two one-shot clips, advancing oscillator phases once per sample and summing
 * enveloped layers into a fresh buffer. Pitches move continuously, so phases are accumulated
 * rather than computed from time; multiplying time by a changing frequency would bend the pitch
 * wrongly. Filter and phase state lives inside each call, making every render independent and
 * repeatable.
 */
using System;
using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth.Effects;

/// <summary>Effects that announce danger or defeat: the boss arriving and the player powering down.</summary>
internal static class WarningSfx
{
    private const double Sr = Synth.SampleRate;

    /// <summary>A sub boom, a sinking detuned drone with a tritone under a resonant filter swell, and three klaxon calls.</summary>
    public static double[] BossAppear()
    {
        const double length = 2.4;
        int n = Synth.Samples(length);
        var output = new double[n];
        var drone = new Svf();
        var horn = new Svf();
        double boom = 0;
        // Staggered starting phases keep the saw edges from lining up at the first sample.
        double[] dronePhases = [0, 0.31, 0.67, 0.5];
        // Two voices sit 0.7 percent either side of the root and beat against it; the square root
        // of 2 is six semitones up.
        double[] droneRatios = [1, 1.007, 0.993, Math.Sqrt(2)];
        double[] droneGains = [0.4, 0.4, 0.4, 0.25];
        double hornA = 0;
        double hornB = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            boom = Osc.Advance(boom, 28 + (45 * Math.Exp(-t / 0.25)));
            double boomV = Osc.Sine(boom) * Env.AttackDecay(t, 0.004, 0.5) * 0.8;

            double root = Synth.Glide(62, 46, t / length);
            double raw = 0;
            for (int v = 0; v < dronePhases.Length; v++)
            {
                double hz = root * droneRatios[v];
                dronePhases[v] = Osc.Advance(dronePhases[v], hz);
                raw += droneGains[v] * Osc.Saw(dronePhases[v], hz / Sr);
            }

            // The swell opens the cutoff from 140 Hz to 1440 Hz at 1 s and closes it by 2 s.
            // Without the Min, the sine would turn negative after that and Math.Pow with exponent
            // 1.5 would return NaN.
            double swell = Math.Pow(Math.Sin(Math.PI * Math.Min(t / 2.0, 1)), 1.5);
            drone.Process(raw, 140 + (1300 * swell), 4);
            // Sustain is 1, so the decay time has no effect; the release ends at 2.35 s, just
            // inside the clip.
            double droneV = drone.Low * Env.Adsr(t, 1.9, 0.25, 1, 1, 0.45) * 0.55;

            double call = 0;
            for (int k = 0; k < 3; k++)
            {
                // Calls start at 0.12, 0.82 and 1.52 s and last 0.5 s, so they do not overlap and
                // can share one pair of horn phases.
                double u = t - (0.12 + (0.7 * k));
                if (u > 0 && u < 0.5)
                {
                    double hz = Synth.Glide(760, 520, u / 0.5);
                    hornA = Osc.Advance(hornA, hz);
                    hornB = Osc.Advance(hornB, hz * 1.06);
                    double tone = Osc.Pulse(hornA, hz / Sr, 0.5) + (0.7 * Osc.Pulse(hornB, hz * 1.06 / Sr, 0.5));
                    call += tone * Env.Adsr(u, 0.42, 0.012, 0.2, 0.8, 0.07) * (1 - (0.15 * k));
                }
            }

            // Runs between calls too, letting the filter ring out instead of freezing.
            horn.Process(call, 1100, 0.8);
            output[i] = boomV + droneV + (horn.Band * 0.35);
        }

        return output;
    }

    /// <summary>A saw-and-square tone gliding down four octaves while its filter closes and its bits crumble.</summary>
    public static double[] PlayerDeath()
    {
        int n = Synth.Samples(1.6);
        var output = new double[n];
        var rng = new Xorshift(0xDEAD);
        var filter = new Svf();
        var hiss = new Svf();
        var crusher = new Crusher();
        double main = 0;
        double sub = 0;
        double thump = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double x = Math.Min(t / 1.35, 1);
            // The glide is exponential, so halfway through it sits near 199 Hz, not midway between
            // 880 and 45. The 7 Hz wobble fades out as x reaches 1.
            double hz = Synth.Glide(880, 45, x) * (1 + (0.03 * Math.Sin(2 * Math.PI * 7 * t) * (1 - x)));
            main = Osc.Advance(main, hz);
            sub = Osc.Advance(sub, hz / 2);
            double raw = (0.6 * Osc.Saw(main, hz / Sr)) + (0.5 * Osc.Pulse(sub, hz / 2 / Sr, 0.5));
            filter.Process(raw, Synth.Glide(7000, 180, x), 1.4);
            // Holding starts at the full sample rate, where each sample is captured, and slows to
            // 1400 Hz, roughly 16 samples per hold. Crushing follows the filter, so the closing
            // cutoff does not smooth away the steps.
            double crushed = crusher.Process(filter.Low, Synth.Glide(Sr, 1400, x), Synth.Glide(64, 5, x));
            // The release finishes at 1.58 s, before the 1.6 s buffer ends.
            double tone = crushed * Env.Adsr(t, 1.2, 0.006, 1, 1, 0.38);

            thump = Osc.Advance(thump, 40 + (70 * Math.Exp(-t / 0.05)));
            double thumpV = Osc.Sine(thump) * Env.AttackDecay(t, 0.002, 0.15) * 0.7;

            hiss.Process(rng.NextBipolar(), 3000, 0.707);
            double hissV = hiss.High * Env.AttackDecay(t, 0.005, 0.25) * 0.06;

            output[i] = tone + thumpV + hissV;
        }

        return output;
    }
}
