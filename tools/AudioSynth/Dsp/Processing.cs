using System;

namespace Nimbrel.AudioSynth.Dsp;

/// <summary>Runs effects over whole buffers.</summary>
internal static class Processing
{
    /// <summary>
    /// Runs the effect over the loop twice and keeps the second pass: its state at the start is the state the
    /// loop ends with, so echoes and reverb from the last bars sound over the first and the seam is exact.
    /// </summary>
    public static double[] Looped(double[] input, IProcessor effect)
    {
        var output = new double[input.Length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < input.Length; i++)
            {
                output[i] = effect.Process(input[i]);
            }
        }

        return output;
    }

    /// <summary>One-shot pass for effects; the clip itself must leave room for the tail.</summary>
    public static double[] Once(double[] input, IProcessor effect)
    {
        var output = new double[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            output[i] = effect.Process(input[i]);
        }

        return output;
    }
}
