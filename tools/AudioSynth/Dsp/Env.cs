using System;

namespace Nimbrel.AudioSynth.Dsp;

/// <summary>Amplitude envelopes over time in seconds. Every onset ramps, so no note starts with a step.</summary>
internal static class Env
{
    public static double AttackDecay(double t, double attack, double decay)
    {
        if (t <= 0)
        {
            return 0;
        }

        return t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Held note; the release is a quadratic that lands exactly on zero at gate + release.</summary>
    public static double Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        if (t <= 0)
        {
            return 0;
        }

        if (t < gate)
        {
            return Held(t, attack, decay, sustain);
        }

        double x = (t - gate) / release;
        if (x >= 1)
        {
            return 0;
        }

        double k = 1 - x;
        return Held(gate, attack, decay, sustain) * k * k;
    }

    /// <summary>Raised-cosine rise from 0 to 1 over <paramref name="length"/> seconds.</summary>
    public static double RampIn(double t, double length)
    {
        if (t <= 0)
        {
            return 0;
        }

        return t >= length ? 1 : 0.5 - (0.5 * Math.Cos(Math.PI * t / length));
    }

    /// <summary>1 until the last <paramref name="taper"/> seconds of <paramref name="length"/>, then a smooth fall to 0.</summary>
    public static double Taper(double t, double length, double taper) => RampIn(length - t, taper);

    private static double Held(double t, double attack, double decay, double sustain)
        => t < attack ? t / attack : sustain + ((1 - sustain) * Math.Exp(-(t - attack) / decay));
}
