using System;

namespace Nimbrel.AudioSynth.Dsp;

/// <summary>
/// Topology-preserving state-variable filter (trapezoidal integration): stays stable while the cutoff
/// is swept every sample, which the plucks and sweeps rely on.
/// </summary>
internal sealed class Svf
{
    private double _ic1;
    private double _ic2;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Process(double x, double cutoffHz, double q)
    {
        double fc = Math.Clamp(cutoffHz, 10.0, 0.45 * Synth.SampleRate);
        double g = Math.Tan(Math.PI * fc / Synth.SampleRate);
        double k = 1.0 / q;
        double a1 = 1.0 / (1.0 + (g * (g + k)));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = (a1 * _ic1) + (a2 * v3);
        double v2 = _ic2 + (a2 * _ic1) + (a3 * v3);
        _ic1 = (2.0 * v1) - _ic1;
        _ic2 = (2.0 * v2) - _ic2;
        Low = v2;
        Band = v1;
        High = x - (k * v1) - v2;
    }
}
