using System;
using Nimbrel.AudioSynth.Dsp;

namespace Nimbrel.AudioSynth;

/// <summary>Level and seam measurements on full-scale-normalised samples.</summary>
internal static class Meter
{
    private const int Oversample = 4;
    private const int HalfTaps = 16;

    public static double SamplePeak(ReadOnlySpan<double> x)
    {
        double peak = 0;
        foreach (double v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        return peak;
    }

    /// <summary>
    /// Inter-sample peak estimated by 4x windowed-sinc oversampling, as a DAC would reconstruct it; a signal
    /// whose samples stay under full scale can still overshoot between them. A loop is read circularly.
    /// </summary>
    public static double TruePeak(double[] x, bool circular)
    {
        var kernels = new double[Oversample - 1][];
        for (int p = 1; p < Oversample; p++)
        {
            double f = (double)p / Oversample;
            var kernel = new double[2 * HalfTaps];
            double sum = 0;
            for (int k = -HalfTaps + 1; k <= HalfTaps; k++)
            {
                double u = f - k;
                double window = 0.42 + (0.5 * Math.Cos(Math.PI * u / HalfTaps)) + (0.08 * Math.Cos(2 * Math.PI * u / HalfTaps));
                double value = Math.Sin(Math.PI * u) / (Math.PI * u) * window;
                kernel[k + HalfTaps - 1] = value;
                sum += value;
            }

            for (int k = 0; k < kernel.Length; k++)
            {
                kernel[k] /= sum;
            }

            kernels[p - 1] = kernel;
        }

        double peak = SamplePeak(x);
        int n = x.Length;
        for (int i = 0; i < n; i++)
        {
            foreach (double[] kernel in kernels)
            {
                double y = 0;
                for (int k = -HalfTaps + 1; k <= HalfTaps; k++)
                {
                    int j = i + k;
                    if (circular)
                    {
                        j = ((j % n) + n) % n;
                    }
                    else if (j < 0 || j >= n)
                    {
                        continue;
                    }

                    y += x[j] * kernel[k + HalfTaps - 1];
                }

                peak = Math.Max(peak, Math.Abs(y));
            }
        }

        return peak;
    }

    /// <summary>RMS of the loudest window: how loud an effect is while it sounds, not averaged over its tail.</summary>
    public static double LoudestWindowRms(double[] x, double seconds)
    {
        int window = Math.Min(Synth.Samples(seconds), x.Length);
        double sum = 0;
        for (int i = 0; i < window; i++)
        {
            sum += x[i] * x[i];
        }

        double best = sum;
        for (int i = window; i < x.Length; i++)
        {
            sum += (x[i] * x[i]) - (x[i - window] * x[i - window]);
            best = Math.Max(best, sum);
        }

        return Math.Sqrt(Math.Max(best, 0) / window);
    }

    public static double Rms(ReadOnlySpan<double> x)
    {
        double sum = 0;
        foreach (double v in x)
        {
            sum += v * v;
        }

        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// Compares the step from the last sample to the first, and its departure from the slope leading into it,
    /// with the same quantities everywhere else in the loop. A click is a wrap step far outside that spread.
    /// </summary>
    public static LoopSeam Seam(double[] x)
    {
        int n = x.Length;
        var steps = new double[n];
        var curvatures = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Read circularly: index 0 holds the seam itself (last -> first, and the slope leading into it).
            double previous = x[(i + n - 1) % n];
            steps[i] = Math.Abs(x[i] - previous);
            curvatures[i] = Math.Abs(x[i] - (2 * previous) + x[(i + n - 2) % n]);
        }

        double localStep = 0;
        double localCurvature = 0;
        for (int i = 1; i < Synth.Samples(0.01); i++)
        {
            localStep = Math.Max(localStep, Math.Max(steps[i], steps[n - i]));
            localCurvature = Math.Max(localCurvature, Math.Max(curvatures[i], curvatures[n - i]));
        }

        double wrapStep = steps[0];
        double wrapCurvature = curvatures[0];
        Array.Sort(steps);
        Array.Sort(curvatures);
        return new LoopSeam(
            Math.Abs(x[n - 1]), Math.Abs(x[0]), wrapStep, wrapCurvature,
            Percentile(steps, 0.5), Percentile(steps, 0.99), localStep, localCurvature,
            Percentile(curvatures, 0.5), Percentile(curvatures, 0.99));
    }

    private static double Percentile(double[] sorted, double q) => sorted[(int)Math.Round(q * (sorted.Length - 1))];
}
