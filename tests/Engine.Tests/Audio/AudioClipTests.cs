/*
 * Checks what AudioClip.Create works out from a sample array, a rate and a channel count, and
 * which layouts it refuses.
 */
using System;
using Nimbrel.Engine.Audio;
using Xunit;

namespace Nimbrel.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// A frame is one sample per channel. Five samples in two channels make 2 frames, so 4 samples
    /// are kept, and 2 / 8000 is 0.00025 s.
    /// </summary>
    [Theory]
    [InlineData(6174, 22050, 1, 6174, 0.28f)]
    [InlineData(44100, 22050, 2, 22050, 1f)]
    [InlineData(5, 8000, 2, 2, 0.00025f)] // the odd last sample is dropped
    public void Frames_and_length_follow_rate_and_channels(int samples, int rate, int channels, int frames, float seconds)
    {
        var clip = AudioClip.Create("c", new float[samples], rate, channels);

        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(frames * channels, clip.Samples.Length);
        Assert.Equal(seconds, clip.Length, 5);
    }

    [Fact]
    public void Create_copies_and_defaults_to_mono_22050()
    {
        var samples = new[] { 0.1f, 0.2f };
        var clip = AudioClip.Create("ShieldBreak", samples);
        // Changing the caller's array afterwards must leave the clip at 0.1.
        samples[0] = 1f;

        Assert.Equal(0.1f, clip.Samples[0]);
        Assert.Equal((22050, 1, "ShieldBreak"), (clip.SampleRate, clip.Channels, clip.Name));
    }

    /// <summary>
    /// Refused are no samples, a rate of 0, three channels, and one stereo sample, which does not
    /// fill a single frame.
    /// </summary>
    [Theory]
    [InlineData(0, 22050, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(4, 22050, 3)]
    [InlineData(1, 22050, 2)]
    public void Create_rejects_unusable_layouts(int samples, int rate, int channels)
        => Assert.Throws<ArgumentException>(() => AudioClip.Create("c", new float[samples], rate, channels));
}
