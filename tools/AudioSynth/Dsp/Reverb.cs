/*
 * Feeds a scaled input to parallel comb delays, sums them, and passes the sum through shorter
 * delay stages in series to thicken the echoes. The delay lines persist between calls, so samples
 * must arrive in order and one instance should serve one signal.
 */
namespace Nimbrel.AudioSynth.Dsp;

/// <summary>Small mono Schroeder/Freeverb-style room: damped combs in parallel, then allpasses. Returns the wet signal only.</summary>
internal sealed class Reverb : IProcessor
{
    // Freeverb's tunings halved for 22050 Hz; mutually prime-ish so the combs do not ring together.
    private readonly Comb[] _combs =
    [
        new(558), new(594), new(639), new(678), new(711), new(745), new(779), new(808),
    ];

    private readonly Allpass[] _allpasses = [new(278), new(220), new(170), new(112)];
    private readonly double _feedback;
    private readonly double _damping;

    public Reverb(double feedback, double damping)
    {
        _feedback = feedback;
        _damping = damping;
    }

    public double Process(double x)
    {
        // Eight combs add up and each one recirculates, so the input is scaled down before it
        // enters them.
        double input = x * 0.03;
        double sum = 0;
        foreach (Comb comb in _combs)
        {
            sum += comb.Process(input, _feedback, _damping);
        }

        foreach (Allpass allpass in _allpasses)
        {
            sum = allpass.Process(sum);
        }

        return sum;
    }

    private sealed class Comb(int length)
    {
        private readonly double[] _line = new double[length];
        private double _store;
        private int _position;

        /// <summary>
        /// Reads the slot before overwriting it, which makes the delay exactly the line's length:
        /// 558 samples is about 25 ms at 22050 Hz. Damping low-passes only the recirculated part,
        /// so repeats lose treble while the returned sample is unfiltered.
        /// </summary>
        public double Process(double x, double feedback, double damping)
        {
            double y = _line[_position];
            _store = (y * (1 - damping)) + (_store * damping);
            _line[_position] = x + (_store * feedback);
            _position = (_position + 1) % _line.Length;
            return y;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly double[] _line = new double[length];
        private int _position;

        public double Process(double x)
        {
            double buffered = _line[_position];
            _line[_position] = x + (buffered * 0.5);
            _position = (_position + 1) % _line.Length;
            return buffered - x;
        }
    }
}
