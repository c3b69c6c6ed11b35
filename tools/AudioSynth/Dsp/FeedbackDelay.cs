namespace Nimbrel.AudioSynth.Dsp;

/// <summary>Echo with a low-passed feedback path, so repeats darken like a tape delay. Returns the wet signal only.</summary>
internal sealed class FeedbackDelay : IProcessor
{
    private readonly double[] _line;
    private readonly double _feedback;
    private readonly double _toneHz;
    private readonly Svf _tone = new();
    private int _position;

    public FeedbackDelay(int delaySamples, double feedback, double toneHz)
    {
        _line = new double[delaySamples];
        _feedback = feedback;
        _toneHz = toneHz;
    }

    public double Process(double x)
    {
        double delayed = _line[_position];
        _tone.Process(delayed, _toneHz, 0.707);
        _line[_position] = x + (_tone.Low * _feedback);
        _position = (_position + 1) % _line.Length;
        return _tone.Low;
    }
}
