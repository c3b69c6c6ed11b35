using System;

namespace Nimbrel.AudioSynth.Dsp;

/// <summary>
/// Oscillators over a phase in cycles. Saw and pulse use polyBLEP: at 22050 Hz naive edges alias audibly
/// on anything above a few hundred hertz.
/// </summary>
internal static class Osc
{
    public static double Sine(double phase) => Math.Sin(2.0 * Math.PI * phase);

    public static double Saw(double phase, double dt) => (2.0 * phase) - 1.0 - Blep(phase, dt);

    public static double Pulse(double phase, double dt, double width)
    {
        double v = phase < width ? 1.0 : -1.0;
        v += Blep(phase, dt);
        v -= Blep(Wrap(phase - width), dt);
        return v;
    }

    /// <summary>Advances a phase by <paramref name="hz"/> for one sample and wraps it into [0, 1).</summary>
    public static double Advance(double phase, double hz) => Wrap(phase + (hz / Synth.SampleRate));

    public static double Wrap(double phase) => phase - Math.Floor(phase);

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }
}
