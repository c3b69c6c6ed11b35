/*
 * Renders three one-shot clips sample by sample, each method building its own oscillator phases,
 * filters and seeded noise, so calls share no state. Layers are timed by subtracting an onset from
 * the clip time, and the envelopes return zero for negative local times, which keeps a layer
 * silent until it starts. ModelUpgrade and Achievement finish through WithEcho, while ShopBuy
 * returns its mix dry. No level normalisation happens here; the gain factors only balance the
 * layers.
 */
using System;
using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth.Effects;

/// <summary>Effects of progress: the model upgrade, a shop purchase and an achievement.</summary>
internal static class RewardSfx
{
    private const double Sr = Synth.SampleRate;

    /// <summary>A fast D-major pluck arpeggio over a rising noise sweep, landing on a shimmering held chord.</summary>
    public static double[] ModelUpgrade()
    {
        int n = Synth.Samples(1.4);
        var dry = new double[n];
        var rng = new Xorshift(0x0F6);
        int[] arp = [74, 78, 81, 86, 90, 93];
        int[] chord = [86, 90, 93, 98];
        const double step = 0.055;
        // Six steps of 0.055 s, so the chord lands exactly where a seventh arpeggio note would
        // have started.
        const double chordAt = 0.33;
        var arpFilters = new Svf[arp.Length];
        var arpPhases = new double[arp.Length];
        // Two phases per chord note, one for each detuned saw.
        var chordPhases = new double[chord.Length * 2];
        var chordFilter = new Svf();
        var sweep = new Svf();
        for (int k = 0; k < arp.Length; k++)
        {
            arpFilters[k] = new Svf();
        }

        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double v = 0;
            for (int k = 0; k < arp.Length; k++)
            {
                double u = t - (k * step);
                // Skipping notes outside their 0.35 s window leaves their phase and filter
                // untouched. The taper below reaches zero at the same 0.35 s, so the cut-off makes
                // no step; change both together.
                if (u <= 0 || u >= 0.35)
                {
                    continue;
                }

                double hz = Synth.MidiToHz(arp[k]);
                arpPhases[k] = Osc.Advance(arpPhases[k], hz);
                double raw = (0.6 * Osc.Pulse(arpPhases[k], hz / Sr, 0.25)) + (0.4 * Osc.Saw(arpPhases[k], hz / Sr));
                // The cutoff falls from 6500 Hz towards 1500 Hz, passing about 3340 Hz after 0.06
                // s, which gives the pluck its bright attack.
                arpFilters[k].Process(raw, 1500 + (5000 * Math.Exp(-u / 0.06)), 1.0);
                v += arpFilters[k].Low * Env.AttackDecay(u, 0.002, 0.12) * Env.Taper(u, 0.35, 0.05) * 0.3;
            }

            double uc = t - chordAt;
            double held = 0;
            if (uc > 0)
            {
                // Vibrato of 0.6 percent at 6 Hz, with its depth growing from nothing over the
                // first 0.3 s of the chord.
                double vibrato = 1 + (0.006 * Math.Sin(2 * Math.PI * 6 * uc) * Math.Min(uc / 0.3, 1));
                for (int c = 0; c < chordPhases.Length; c++)
                {
                    // Even and odd voices share a note but are tuned 0.4 percent up and down: c =
                    // 5 picks chord[2], note 93, at 0.996.
                    double hz = Synth.MidiToHz(chord[c / 2]) * vibrato * (c % 2 == 0 ? 1.004 : 0.996);
                    chordPhases[c] = Osc.Advance(chordPhases[c], hz);
                    held += Osc.Saw(chordPhases[c], hz / Sr);
                }
            }

            chordFilter.Process(held, 4000, 0.8);
            // Gate plus release is 1.0 s, so the chord reaches silence at 1.33 s, inside the 1.4 s
            // clip.
            v += chordFilter.Low * Env.Adsr(uc, 0.6, 0.02, 0.3, 0.6, 0.4) * 0.07;

            sweep.Process(rng.NextBipolar(), Synth.Glide(400, 6000, t / chordAt), 2.0);
            // Both branches equal 1 at chordAt, so the sweep peaks as the chord enters and then
            // dies away without a jump.
            double sweepEnv = t < chordAt ? t / chordAt : Math.Exp(-(t - chordAt) / 0.12);
            v += sweep.Band * sweepEnv * 0.25;
            dry[i] = v;
        }

        return WithEcho(dry, 0.11, 0.3, 0.35);
    }

    /// <summary>A coin: a tick of noise, then B5 to E6 square-sine notes with an inharmonic bell ringing on the second.</summary>
    public static double[] ShopBuy()
    {
        int n = Synth.Samples(0.75);
        var output = new double[n];
        var rng = new Xorshift(0xC014);
        var tick = new Svf();
        var tone = new Svf();
        double first = 0;
        double second = 0;
        double carrier = 0;
        double modulator = 0;
        const double hzFirst = 987.77;
        const double hzSecond = 1318.51;
        const double change = 0.07;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            tick.Process(rng.NextBipolar(), 3500, 0.8);
            double tickV = tick.High * Env.AttackDecay(t, 0.001, 0.012) * 0.5;

            first = Osc.Advance(first, hzFirst);
            // The gate ends 0.012 s before the change and the release lasts 0.012 s, so the first
            // note reaches zero just as the second begins.
            double firstV = ((0.5 * Osc.Pulse(first, hzFirst / Sr, 0.5)) + (0.5 * Osc.Sine(first)))
                * Env.Adsr(t, change - 0.012, 0.002, 0.05, 0.8, 0.012) * 0.4;

            double u = t - change;
            // Pinning the phase at zero until the onset makes the second note start from a known
            // point in its cycle; the bell's two phases below do the same.
            second = u > 0 ? Osc.Advance(second, hzSecond) : 0;
            double secondV = ((0.5 * Osc.Pulse(second, hzSecond / Sr, 0.5)) + (0.5 * Osc.Sine(second)))
                * Env.AttackDecay(u, 0.002, 0.16) * Env.Taper(u, 0.62, 0.1) * 0.4;

            modulator = u > 0 ? Osc.Advance(modulator, 2637 * 1.41) : 0;
            // Math.Max stops the modulation depth from exceeding 3 before the onset, where a
            // negative u would make the exponential grow.
            double index = 3 * Math.Exp(-Math.Max(u, 0) / 0.08);
            carrier = u > 0 ? Osc.Advance(carrier, 2637) : 0;
            // Osc.Sine takes cycles, so the depth in radians is divided by 2π before it is added
            // to the carrier phase.
            double bell = Osc.Sine(carrier + (index * Osc.Sine(modulator) / (2 * Math.PI)))
                * Env.AttackDecay(u, 0.001, 0.15) * 0.22;

            tone.Process(firstV + secondV + bell, 7000, 0.707);
            // The tick bypasses the low-pass so that its high-frequency content stays intact.
            output[i] = tickV + tone.Low;
        }

        return output;
    }

    /// <summary>"Ta-da": G5 and C6 as quick bright FM bells, then a ringing C major chord with a few sparkles.</summary>
    public static double[] Achievement()
    {
        int n = Synth.Samples(1.4);
        var dry = new double[n];
        var rng = new Xorshift(0xAC4);
        (double At, int Note, double Decay, double Gain)[] notes =
        [
            (0.0, 79, 0.1, 0.35), (0.09, 84, 0.1, 0.35),
            (0.18, 84, 0.28, 0.28), (0.18, 88, 0.28, 0.22), (0.18, 91, 0.28, 0.22), (0.18, 96, 0.24, 0.18),
        ];
        var sparkles = new (double At, double Hz)[8];
        int[] pentatonic = [96, 98, 100, 103, 105, 108];
        for (int s = 0; s < sparkles.Length; s++)
        {
            // Onsets are 0.08 s apart with under 0.03 s of jitter, so sparkles stay in order; the
            // last starts before 0.81 s and ends before 1.11 s.
            double at = 0.22 + (0.08 * s) + (0.03 * rng.NextDouble());
            // NextDouble stays below 1, so the index cannot run past the array. Time is drawn
            // before pitch, and swapping the draws would change the pattern.
            sparkles[s] = (at, Synth.MidiToHz(pentatonic[(int)(rng.NextDouble() * pentatonic.Length)]));
        }

        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double v = 0;
            foreach ((double at, int note, double decay, double gain) in notes)
            {
                double u = t - at;
                if (u <= 0)
                {
                    continue;
                }

                double hz = Synth.MidiToHz(note);
                double index = 2.5 * Math.Exp(-u / 0.15);
                // Frequency is constant within a note, so phase comes straight from hz * u and
                // needs no accumulator. The modulator runs at twice the carrier, which keeps the
                // sidebands harmonic.
                double bell = Osc.Sine((hz * u) + (index * Osc.Sine(2 * hz * u) / (2 * Math.PI)));
                double body = 0.3 * Osc.Sine(hz * 0.5 * u);
                v += (bell + body) * Env.AttackDecay(u, 0.002, decay) * gain;
            }

            foreach ((double at, double hz) in sparkles)
            {
                double u = t - at;
                if (u > 0 && u < 0.3)
                {
                    v += Osc.Sine(hz * u) * Env.AttackDecay(u, 0.001, 0.05) * Env.Taper(u, 0.3, 0.02) * 0.08;
                }
            }

            dry[i] = v;
        }

        return WithEcho(dry, 0.13, 0.3, 0.3);
    }

    /// <summary>
    /// FeedbackDelay returns only the repeats, so the dry signal is added back here. The output
    /// keeps the dry length, and repeats that would fall past the end are dropped.
    /// </summary>
    private static double[] WithEcho(double[] dry, double seconds, double feedback, double wet)
    {
        double[] echo = Processing.Once(dry, new FeedbackDelay(Synth.Samples(seconds), feedback, 5000));
        var output = new double[dry.Length];
        for (int i = 0; i < dry.Length; i++)
        {
            output[i] = dry[i] + (wet * echo[i]);
        }

        return output;
    }
}
