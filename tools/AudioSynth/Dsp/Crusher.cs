/*
 * Holds a rounded input sample until the next capture is due, so an instance carries state and
 * belongs to a single signal.
 */
using System;

namespace Nimbrel.AudioSynth.Dsp;

/// <summary>Sample-and-hold decimation plus amplitude quantisation: the "digital" grit.</summary>
internal sealed class Crusher
{
    private double _held;
    /// <summary>
    /// Starting full makes the first call capture its input instead of returning the initial zero.
    /// </summary>
    private double _counter = 1.0;

    public double Process(double x, double holdHz, double levels)
    {
        _counter += holdHz / Synth.SampleRate;
        if (_counter >= 1.0)
        {
            // Keeps the fractional overshoot, so uneven ratios average out to the requested rate.
            _counter -= Math.Floor(_counter);
            _held = Math.Round(x * levels) / levels;
        }

        return _held;
    }
}
