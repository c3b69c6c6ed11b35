namespace Nimbrel.AudioSynth.Dsp;

/// <summary>
/// A mono mix bus. A circular bus folds anything written past its end back onto its start, which is how a
/// note or tail that crosses the loop point of the theme keeps sounding after the wrap.
/// </summary>
internal sealed class SampleBuffer
{
    public SampleBuffer(int length, bool circular)
    {
        Data = new double[length];
        Circular = circular;
    }

    public double[] Data { get; }

    public bool Circular { get; }

    public int Length => Data.Length;

    public void Add(long index, double value)
    {
        long n = Data.Length;
        if (Circular)
        {
            Data[(int)(((index % n) + n) % n)] += value;
        }
        else if (index >= 0 && index < n)
        {
            Data[index] += value;
        }
    }

    public void Mix(SampleBuffer other, double gain)
    {
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] += other.Data[i] * gain;
        }
    }
}
