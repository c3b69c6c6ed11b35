using System;
using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth.Effects;

/// <summary>Glitch gate: alternates full and low chunks, with ramped edges so the chopping never clicks.</summary>
internal static class Stutter
{
    public static double Gate(double t, double chunk, double floor, int chunks)
    {
        if (t <= 0 || t >= chunk * chunks)
        {
            return t <= 0 ? 0 : floor;
        }

        int index = (int)(t / chunk);
        if (index % 2 == 1)
        {
            return floor;
        }

        double u = t - (index * chunk);
        double edge = Env.RampIn(u, 0.002) * Env.Taper(u, chunk, 0.002);
        double level = Math.Pow(0.85, index / 2);
        return floor + ((level - floor) * edge);
    }
}
