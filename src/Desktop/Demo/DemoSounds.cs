using System;
using Nimbrel.Engine.Audio;

namespace NimbrelGame.Desktop.Demo;

/// <summary>Clips built from sample arrays (22050 Hz, mono), as the game's synthesised effects are.</summary>
internal static class DemoSounds
{
    /// <summary>A short falling blip with a quick decay.</summary>
    public static AudioClip Blip()
    {
        var samples = new float[AudioClip.DefaultSampleRate / 6];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / samples.Length;
            phase += 2 * Math.PI * (880.0 - 440.0 * t) / AudioClip.DefaultSampleRate;
            samples[i] = 0.5f * MathF.Sin((float)phase) * (1f - t) * (1f - t);
        }

        return AudioClip.Create("demo-blip", samples);
    }

    /// <summary>Two seconds of a soft two-note drone whose ends meet, so it loops without a click.</summary>
    public static AudioClip Drone()
    {
        var rate = AudioClip.DefaultSampleRate;
        var samples = new float[rate * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Whole cycles over the clip (110 Hz and 165 Hz over 2 s) keep the loop seam continuous.
            var t = (double)i / rate;
            samples[i] = (float)(0.18 * Math.Sin(2 * Math.PI * 110 * t) + 0.1 * Math.Sin(2 * Math.PI * 165 * t));
        }

        return AudioClip.Create("demo-drone", samples);
    }
}
