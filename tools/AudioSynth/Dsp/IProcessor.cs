namespace Nimbrel.AudioSynth.Dsp;

/// <summary>A stateful sample-by-sample effect.</summary>
internal interface IProcessor
{
    double Process(double x);
}
