using System;
using Microsoft.Xna.Framework.Audio;
using Nimbrel.Engine.Audio;

namespace Nimbrel.Engine.MonoGame.Audio;

/// <summary>Turns engine clips into what MonoGame's sound effects take: 16-bit little-endian PCM.</summary>
public static class PcmBuffers
{
    /// <summary>Lowest and highest sample rates OpenAL sound effects accept.</summary>
    public const int MinSampleRate = 8000;

    /// <inheritdoc cref="MinSampleRate"/>
    public const int MaxSampleRate = 48000;

    /// <summary>The clip's samples as 16-bit PCM, clamped to [-1, 1] and rounded to the nearest step.</summary>
    public static byte[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var value = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            bytes[2 * i] = (byte)value;
            bytes[2 * i + 1] = (byte)(value >> 8);
        }

        return bytes;
    }

    /// <summary>A sound effect holding <paramref name="clip"/>; false when its rate is outside what OpenAL takes.</summary>
    public static bool TryCreateEffect(AudioClip clip, out SoundEffect? effect)
    {
        effect = null;
        if (clip.SampleRate < MinSampleRate || clip.SampleRate > MaxSampleRate) return false;
        var channels = clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
        effect = new SoundEffect(ToPcm16(clip.Samples), clip.SampleRate, channels) { Name = clip.Name };
        return true;
    }
}
