using System;

namespace Nimbrel.Engine.Audio;

/// <summary>
/// A decoded, immutable sound: interleaved float samples in [-1, 1] at a sample rate with one or two channels.
/// Made from sample arrays with <see cref="Create"/>, from WAV or OGG bytes by the decoders, or by path with
/// <see cref="AudioClipLoader.Load"/>.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate procedural clips use unless told otherwise.</summary>
    public const int DefaultSampleRate = 22050;

    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Name used in logs and by the headless backend's records.</summary>
    public string Name { get; }

    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>
    /// A clip holding a copy of <paramref name="samples"/> (interleaved when <paramref name="channels"/> is 2).
    /// A trailing partial frame is dropped.
    /// </summary>
    /// <exception cref="ArgumentException">No samples, a non-positive rate, or a channel count other than 1 or 2.</exception>
    public static AudioClip Create(string name, float[] samples, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(sampleRate, channels);
        var usable = samples.Length - samples.Length % channels;
        if (usable == 0) throw new ArgumentException("An audio clip needs at least one sample frame.", nameof(samples));
        return new AudioClip(name ?? string.Empty, samples.AsSpan(0, usable).ToArray(), sampleRate, channels);
    }

    /// <summary>Wraps a buffer the caller gives up (decoders), without copying.</summary>
    internal static AudioClip Wrap(string name, float[] samples, int sampleRate, int channels)
    {
        Validate(sampleRate, channels);
        return new AudioClip(name, samples, sampleRate, channels);
    }

    private static void Validate(int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentException("The sample rate must be positive.", nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentException("Audio clips have one or two channels.", nameof(channels));
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
