using System;
using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth.Effects;

/// <summary>Effects of the fight itself: the execution, the weapon shot and the player being hit.</summary>
internal static class CombatSfx
{
    private const double Sr = Synth.SampleRate;

    /// <summary>A down-swept noise slash with a metallic ring, then a thump and a stuttering bit-crushed crunch.</summary>
    public static double[] KillExecution()
    {
        int n = Synth.Samples(0.8);
        var output = new double[n];
        var rng = new Xorshift(0x4B11);
        var slash = new Svf();
        var crunchTone = new Svf();
        var crusher = new Crusher();
        double body = 0;
        double square = 0;
        double saw = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double noise = rng.NextBipolar();

            slash.Process(noise, Synth.Glide(7500, 1100, t / 0.16), 3.0);
            double cut = slash.Band * Env.AttackDecay(t, 0.003, 0.05) * 1.2;

            double ring = (Osc.Sine(2350 * t) + (0.6 * Osc.Sine(3720 * t)) + (0.35 * Osc.Sine(5230 * t)))
                * Env.AttackDecay(t - 0.004, 0.002, 0.13) * 0.15;

            double ti = t - 0.03;
            body = ti > 0 ? Osc.Advance(body, 45 + (140 * Math.Exp(-ti / 0.035))) : 0;
            double thump = Osc.Sine(body) * Env.AttackDecay(ti, 0.002, 0.11) * 0.9;

            double tc = t - 0.045;
            square = Osc.Advance(square, 98);
            saw = Osc.Advance(saw, 148.5);
            double source = (0.5 * Osc.Pulse(square, 98 / Sr, 0.5)) + (0.4 * Osc.Saw(saw, 148.5 / Sr)) + (0.5 * noise);
            double crushed = crusher.Process(source, 2600 - (1400 * Math.Clamp(tc / 0.3, 0, 1)), 5);
            crunchTone.Process(crushed, 5000, 0.7);
            double crunch = crunchTone.Low * Env.AttackDecay(tc, 0.002, 0.14) * Stutter.Gate(tc, 0.028, 0.2, 12) * 1.1;

            // Saturation glues the layers and gives the hit its density.
            output[i] = Math.Tanh(2.2 * (cut + ring + thump + crunch));
        }

        return output;
    }

    /// <summary>A soft sine blip falling an octave in a few milliseconds; no noise, so it does not tire the ear.</summary>
    public static double[] TokenFire()
    {
        int n = Synth.Samples(0.075);
        var output = new double[n];
        var soften = new Svf();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            phase = Osc.Advance(phase, 900 + (1300 * Math.Exp(-t / 0.016)));
            double tone = Osc.Sine(phase) + (0.2 * Osc.Sine(2 * phase));
            soften.Process(tone, 4500, 0.707);
            output[i] = soften.Low * Env.AttackDecay(t, 0.0025, 0.02);
        }

        return output;
    }

    /// <summary>A low, pitch-dropping thud and muffled knock with a short crushed glitch, all kept dull.</summary>
    public static double[] PlayerHit()
    {
        int n = Synth.Samples(0.24);
        var output = new double[n];
        var rng = new Xorshift(0x417);
        var knock = new Svf();
        var glitchTone = new Svf();
        var dull = new Svf();
        var crusher = new Crusher();
        double thudPhase = 0;
        double a = 0;
        double b = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            thudPhase = Osc.Advance(thudPhase, 48 + (90 * Math.Exp(-t / 0.03)));
            double thud = Osc.Sine(thudPhase) * Env.AttackDecay(t, 0.002, 0.06);

            knock.Process(rng.NextBipolar(), 700, 0.9);
            double knockV = knock.Low * Env.AttackDecay(t, 0.001, 0.02) * 1.6;

            double tg = t - 0.012;
            a = Osc.Advance(a, 233);
            b = Osc.Advance(b, 311);
            double source = (0.5 * Osc.Pulse(a, 233 / Sr, 0.5)) + (0.5 * Osc.Pulse(b, 311 / Sr, 0.3));
            glitchTone.Process(crusher.Process(source, 1800, 3), 2200, 0.707);
            double glitch = glitchTone.Low * Stutter.Gate(tg, 0.02, 0, 5) * 0.25;

            dull.Process(thud + knockV + glitch, 3000, 0.707);
            output[i] = dull.Low;
        }

        return output;
    }
}
