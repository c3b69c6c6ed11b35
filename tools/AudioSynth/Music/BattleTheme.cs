/*
 * Turns the bar plans into one loop of samples in two stages. Render creates one buffer per
 * instrument group plus a duck curve, then fills them bar by bar: WriteSteps reads the step
 * patterns, and AddDuck records each kick in the curve. Mix has to come last, because its echo and
 * room are fed from the finished buffers and the curve lowers the sustained parts around the
 * kicks. One random generator is passed through the noise and pad voices, so the order of those
 * calls affects the sound.
 */
using System;
using System.Linq;
using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth.Music;

/// <summary>Renders the looping battle theme, unmastered, exactly one loop long.</summary>
internal static class BattleTheme
{
    public const int Bpm = 135;

    // 22050 * 15 / 135 = 2450 exactly, so every sixteenth, every bar and the loop fall on whole samples.
    public const int StepSamples = Synth.SampleRate * 15 / Bpm;
    /// <summary>
    /// 16 steps of 2450 samples make 39200 per bar, so 24 bars give a loop of 940800 samples, about
    /// 42.7 s.
    /// </summary>
    public const int BarSamples = StepSamples * Arrangement.StepsPerBar;

    /// <summary>
    /// StepSamples comes from an integer division, which would silently drop a remainder at another
    /// tempo. At 130 BPM, 330750 / 130 is about 2544.2 and the grid would drift from the true
    /// tempo; Program.Check reads this flag to catch that.
    /// </summary>
    public static bool StepIsSampleExact => Synth.SampleRate * 15 % Bpm == 0;

    public static double[] Render()
    {
        BarPlan[] bars = Arrangement.Bars();
        int loop = bars.Length * BarSamples;
        var kick = new SampleBuffer(loop, true);
        var snare = new SampleBuffer(loop, true);
        var hats = new SampleBuffer(loop, true);
        var fx = new SampleBuffer(loop, true);
        var bass = new SampleBuffer(loop, true);
        var pad = new SampleBuffer(loop, true);
        var arp = new SampleBuffer(loop, true);
        var lead = new SampleBuffer(loop, true);
        var duck = new double[loop];
        // The seed is constant, so repeated renders draw the same sequence. Adding or moving a
        // call that draws from it changes the noise of the calls after it.
        var rng = new Xorshift(0xBA77_1E);

        for (int b = 0; b < bars.Length; b++)
        {
            BarPlan plan = bars[b];
            long barStart = (long)b * BarSamples;
            WriteSteps(plan, barStart, kick, snare, hats, bass, arp, duck, rng);
            foreach (int tone in plan.Chord.Tones)
            {
                // Each chord tone is a separate pad note held for the full bar. Its release runs
                // on into the next bar, and in the last bar it goes past the end of the loop.
                Synths.Pad(pad, barStart, BarSamples, tone, plan.PadCutoff, 0.15 * plan.PadGain, rng);
            }

            if (plan.Crash)
            {
                Drums.Crash(fx, barStart, 0.2, rng);
            }
        }

        foreach ((int bar, int step, int length, int note) in Arrangement.Lead)
        {
            long start = ((long)bar * BarSamples) + ((long)step * StepSamples);
            // The gate stops 250 samples (about 11 ms) short of the written length, so repeated
            // notes get a new attack. A two-step note is held for 4900 - 250 = 4650 samples.
            Synths.Lead(lead, start, (length * StepSamples) - 250, note, 0.3);
        }

        (int first, int last) = Arrangement.Riser;
        // Both bar numbers are inclusive, hence the + 1: bars 22 and 23 give 78400 samples, ending
        // exactly at the loop point.
        Drums.Riser(fx, (long)first * BarSamples, (last - first + 1) * BarSamples, 0.35, rng);

        return Mix(kick, snare, hats, fx, bass, pad, arp, lead, duck);
    }

    private static void WriteSteps(
        BarPlan plan, long barStart, SampleBuffer kick, SampleBuffer snare, SampleBuffer hats,
        SampleBuffer bass, SampleBuffer arp, double[] duck, Xorshift rng)
    {
        // Counted once per bar, since the total decides whether its hits are a roll. The fill
        // "....x.......x.xx" has four hits and stays at full gain; a roll starts at 0.15 on step 0
        // and would reach 0.525 on step 15.
        int clapHits = plan.Clap.Count(c => c != '.');
        // Three chord tones an octave up, then the same three two octaves up, give indices 0 to 5,
        // which is the range ArpWalk uses. A chord with fewer than three tones would make the walk
        // index out of range.
        int[] arpTones = [.. plan.Chord.Tones.Select(t => t + 12), .. plan.Chord.Tones.Select(t => t + 24)];
        for (int s = 0; s < Arrangement.StepsPerBar; s++)
        {
            long pos = barStart + ((long)s * StepSamples);
            if (plan.Kick[s] == 'x')
            {
                Drums.Kick(kick, pos, 0.6);
                AddDuck(duck, pos);
            }

            if (plan.Clap[s] != '.')
            {
                // A dense bar is a roll: it swells instead of hammering at full level.
                double gain = clapHits > 4 ? 0.15 + (0.4 * s / Arrangement.StepsPerBar) : 0.6;
                Drums.Clap(snare, pos, gain, rng);
            }

            switch (plan.Hats[s])
            {
                case 'c':
                    // Step 2 of each beat is the offbeat, so closed hats there are nearly twice as
                    // loud as the others.
                    Drums.Hat(hats, pos, s % 4 == 2 ? 0.3 : 0.16, 0.028, rng);
                    break;
                case 'o':
                    Drums.Hat(hats, pos, 0.22, 0.15, rng);
                    break;
                case 's':
                    Drums.Hat(hats, pos, 0.12, 0.045, rng);
                    break;
            }

            char bassStep = plan.Bass[s];
            if (bassStep is 'r' or 'u')
            {
                int ties = 0;
                // Ties are followed only to the end of the bar, and a '-' with no note before it
                // in the same bar plays nothing. "r---------------" counts 15 ties and so gates
                // all 16 steps.
                while (s + ties + 1 < Arrangement.StepsPerBar && plan.Bass[s + ties + 1] == '-')
                {
                    ties++;
                }

                bool sustained = ties > 0;
                int gate = sustained ? (ties + 1) * StepSamples : (int)(StepSamples * 0.78);
                int note = plan.Chord.Root + (bassStep == 'u' ? 12 : 0);
                Synths.Bass(bass, pos, gate, note, sustained ? 0.75 : 0.8, sustained);
            }

            if (plan.Arp[s] == 'x')
            {
                Synths.Pluck(arp, pos, arpTones[Arrangement.ArpWalk[s]], plan.ArpCutoff, 0.25);
            }
        }
    }

    /// <summary>
    /// Sidechain shape for one beat from a kick: 0 at the hit, full duck 4 ms later, back to exactly 0 at the
    /// next beat, so switching the pump on or off between bars never steps the gain.
    /// </summary>
    private static void AddDuck(double[] duck, long position)
    {
        const int attack = 88;
        int beat = StepSamples * 4;
        for (int j = 0; j < beat; j++)
        {
            // With a beat of 9800 samples, the curve climbs for 88 samples, is 1 at j = 88, has
            // fallen to 0.125 at j = 4944 and is almost 0 at j = 9799.
            double shape = j < attack ? (double)j / attack : Math.Pow((double)(beat - j) / (beat - attack), 3);
            int index = (int)((position + j) % duck.Length);
            // Taking the larger value keeps overlapping kicks from pushing the curve above 1,
            // which Mix relies on for its gains.
            duck[index] = Math.Max(duck[index], shape);
        }
    }

    private static double[] Mix(
        SampleBuffer kick, SampleBuffer snare, SampleBuffer hats, SampleBuffer fx, SampleBuffer bass,
        SampleBuffer pad, SampleBuffer arp, SampleBuffer lead, double[] duck)
    {
        int n = kick.Length;
        var echoIn = new double[n];
        for (int i = 0; i < n; i++)
        {
            echoIn[i] = arp.Data[i] + (0.6 * lead.Data[i]);
        }

        // Dotted-eighth echo: three sixteenths, the classic trance offset against the straight arp.
        double[] echo = Processing.Looped(echoIn, new FeedbackDelay(3 * StepSamples, 0.4, 3200));

        var roomIn = new double[n];
        for (int i = 0; i < n; i++)
        {
            roomIn[i] = (0.5 * pad.Data[i]) + (0.6 * arp.Data[i]) + (0.7 * lead.Data[i]) + (0.5 * snare.Data[i])
                + (0.4 * echo[i]) + (0.3 * fx.Data[i]);
        }

        double[] room = Processing.Looped(roomIn, new Reverb(0.84, 0.3));

        var mix = new double[n];
        for (int i = 0; i < n; i++)
        {
            double d = duck[i];
            // At full duck the bass keeps 0.45 of its level, the pad 0.35, the arp with its echo
            // 0.65 and the room 0.6. Drums, effects and lead are not ducked directly.
            mix[i] = kick.Data[i] + snare.Data[i] + hats.Data[i] + fx.Data[i]
                + (bass.Data[i] * (1 - (0.55 * d)))
                + (pad.Data[i] * (1 - (0.65 * d)))
                + ((arp.Data[i] + (0.45 * echo[i])) * (1 - (0.35 * d)))
                + lead.Data[i]
                + (room[i] * (1 - (0.4 * d)));
        }

        return mix;
    }
}
