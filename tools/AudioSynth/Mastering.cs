using System;
using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth;

/// <summary>Level setting, edge fades and 16-bit conversion.</summary>
internal static class Mastering
{
    public const double FadeInSeconds = 0.003;
    public const double FadeOutSeconds = 0.012;

    /// <summary>
    /// Brings the loop to the target RMS; if that pushes the true peak over the ceiling, a soft knee rounds
    /// off only the loudest transients and the level is set again. Memoryless, so the seam stays exact.
    /// </summary>
    public static double[] MasterLoop(double[] input, double targetRmsDb, double ceilingDb)
    {
        double[] x = Processing.Looped(input, new HighPass(25));
        double ceiling = Synth.DbToGain(ceilingDb);
        for (int round = 0; round < 6; round++)
        {
            Scale(x, Synth.DbToGain(targetRmsDb) / Meter.Rms(x));
            if (Meter.TruePeak(x, circular: true) <= ceiling)
            {
                return x;
            }

            SoftKnee(x, ceiling * 0.92);
        }

        Scale(x, ceiling / Meter.TruePeak(x, circular: true));
        return x;
    }

    /// <summary>Removes DC, sets the true peak to the target, and fades both edges to exactly zero.</summary>
    public static double[] MasterEffect(double[] input, double targetPeakDb)
    {
        double[] x = Processing.Once(input, new HighPass(20));
        double fadeIn = Synth.Samples(FadeInSeconds);
        double fadeOut = Synth.Samples(FadeOutSeconds);
        int n = x.Length;
        for (int i = 0; i < n; i++)
        {
            x[i] *= Env.RampIn(i, fadeIn) * Env.RampIn(n - 1 - i, fadeOut);
        }

        Scale(x, Synth.DbToGain(targetPeakDb) / Meter.TruePeak(x, circular: false));
        return x;
    }

    public static short[] ToPcm16(double[] x)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(x[i] * 32768.0), short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    public static double[] FromPcm16(short[] pcm)
    {
        var x = new double[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            x[i] = pcm[i] / 32768.0;
        }

        return x;
    }

    private static void Scale(double[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
    }

    private static void SoftKnee(double[] x, double knee)
    {
        double room = 1.0 - knee;
        for (int i = 0; i < x.Length; i++)
        {
            double a = Math.Abs(x[i]);
            if (a > knee)
            {
                x[i] = Math.Sign(x[i]) * (knee + (room * Math.Tanh((a - knee) / room)));
            }
        }
    }

    private sealed class HighPass(double hz) : IProcessor
    {
        private readonly Svf _filter = new();

        public double Process(double x)
        {
            _filter.Process(x, hz, 0.707);
            return _filter.High;
        }
    }
}
