using System;
using System.IO;
using NVorbis;

namespace Nimbrel.Engine.Audio;

/// <summary>Decodes Ogg Vorbis files (mono or stereo) with NVorbis into a whole clip in memory.</summary>
public static class OggDecoder
{
    private const int ChunkFrames = 4096;

    /// <summary>True when <paramref name="data"/> starts with an Ogg page.</summary>
    public static bool LooksLikeOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <summary>The clip in <paramref name="data"/>, or null with one <see cref="Log.Error"/> line naming
    /// <paramref name="name"/> when the file is malformed or in an unsupported layout.</summary>
    public static AudioClip? Decode(byte[] data, string name) => Decode(data, name, name);

    /// <summary>As <see cref="Decode(byte[], string)"/>; <paramref name="source"/> names the file in the error.</summary>
    internal static AudioClip? Decode(byte[] data, string name, string source)
    {
        ArgumentNullException.ThrowIfNull(data);
        string error;
        try
        {
            if (!LooksLikeOgg(data)) error = "not an Ogg file";
            else
            {
                using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
                var clip = Read(reader, name, out error);
                if (clip is not null) return clip;
            }
        }
        catch (Exception e)
        {
            // NVorbis reports damage with several exception types (invalid data, argument, index, end of stream).
            error = e.Message;
        }

        Log.Error($"OGG \"{source}\" cannot be decoded: {error}.");
        return null;
    }

    private static AudioClip? Read(VorbisReader reader, string name, out string error)
    {
        var channels = reader.Channels;
        var sampleRate = reader.SampleRate;
        if (channels is not (1 or 2))
        {
            error = $"{channels} channels (only mono and stereo are supported)";
            return null;
        }

        if (sampleRate <= 0)
        {
            error = $"sample rate {sampleRate}";
            return null;
        }

        // TotalSamples is a hint only (it can be missing or wrong on damaged files), so the buffer grows as needed.
        var hint = reader.TotalSamples;
        var capacity = hint > 0 && hint < int.MaxValue / channels ? (int)hint * channels : ChunkFrames * channels;
        var samples = new float[Math.Max(capacity, ChunkFrames * channels)];
        var count = 0;
        while (true)
        {
            if (samples.Length - count < ChunkFrames * channels) Array.Resize(ref samples, samples.Length * 2);
            var read = reader.ReadSamples(samples, count, ChunkFrames * channels);
            if (read <= 0) break;
            count += read;
        }

        count -= count % channels;
        if (count == 0)
        {
            error = "the stream holds no samples";
            return null;
        }

        for (var i = 0; i < count; i++)
        {
            var v = samples[i];
            samples[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }

        if (count != samples.Length) Array.Resize(ref samples, count);
        error = string.Empty;
        return AudioClip.Wrap(name, samples, sampleRate, channels);
    }
}
