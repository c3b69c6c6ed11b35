using System;
using System.Buffers.Binary;

namespace Nimbrel.Engine.Audio;

/// <summary>
/// Decodes RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, mono or stereo,
/// plain or WAVE_FORMAT_EXTENSIBLE. Unknown chunks are skipped (with their pad byte when odd-sized); a data chunk
/// that claims more bytes than the file holds is cut to what is there, with one warning.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>True when <paramref name="data"/> starts like a WAVE file.</summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> data)
        => data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>The clip in <paramref name="data"/>, or null with one <see cref="Log.Error"/> line naming
    /// <paramref name="name"/> when the file is malformed or in an unsupported format.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> data, string name) => Decode(data, name, name);

    /// <summary>As <see cref="Decode(ReadOnlySpan{byte}, string)"/>; <paramref name="source"/> names the file in the error.</summary>
    internal static AudioClip? Decode(ReadOnlySpan<byte> data, string name, string source)
    {
        var error = TryDecode(data, name, out var clip);
        if (error is null) return clip;
        Log.Error($"WAV \"{source}\" cannot be decoded: {error}.");
        return null;
    }

    private static string? TryDecode(ReadOnlySpan<byte> data, string name, out AudioClip? clip)
    {
        clip = null;
        if (!LooksLikeWav(data)) return "not a RIFF/WAVE file";

        // The RIFF size is ignored: streaming writers leave it 0 or wrong, and the chunks say enough.
        var end = data.Length;
        ReadOnlySpan<byte> fmt = default;
        ReadOnlySpan<byte> samples = default;
        bool haveFmt = false, haveData = false;
        var pos = 12;
        while (pos + 8 <= end)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var bodyStart = pos + 8;
            var available = (uint)(data.Length - bodyStart);
            var body = data.Slice(bodyStart, (int)Math.Min(size, available));
            if (id.SequenceEqual("fmt "u8) && !haveFmt)
            {
                fmt = body;
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8) && !haveData)
            {
                samples = body;
                haveData = true;
                // Streaming writers leave an unknown size as 0xFFFFFFFF; any other shortfall is a cut-off file.
                if (size > available && size != uint.MaxValue)
                {
                    Log.Warning($"WAV \"{name}\" is truncated: its data chunk claims {size} bytes, {available} are there; playing those.");
                }
            }

            if (haveFmt && haveData) break;
            var next = (long)bodyStart + size + (size & 1);
            if (next > end) break;
            pos = (int)next;
        }

        if (!haveFmt) return "no fmt chunk";
        if (fmt.Length < 16) return "the fmt chunk is truncated";
        if (!haveData) return "no data chunk";

        var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (format == FormatExtensible)
        {
            // The sub-format GUID starts with the plain format code.
            if (fmt.Length < 26) return "the extensible fmt chunk is truncated";
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }

        if (channels is not (1 or 2)) return $"{channels} channels (only mono and stereo are supported)";
        if (sampleRate <= 0) return $"sample rate {sampleRate}";
        var isFloat = format == FormatFloat;
        if (!isFloat && format != FormatPcm) return $"format code {format} (only PCM and IEEE float are supported)";
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32)) return $"{bits}-bit {(isFloat ? "float" : "PCM")}";

        var bytesPerSample = bits / 8;
        var frameBytes = bytesPerSample * channels;
        var frames = samples.Length / frameBytes;
        if (frames == 0) return "the data chunk holds no samples";

        var output = new float[frames * channels];
        Convert(samples[..(frames * frameBytes)], output, bits, isFloat);
        clip = AudioClip.Wrap(name, output, sampleRate, channels);
        return null;
    }

    private static void Convert(ReadOnlySpan<byte> source, float[] output, int bits, bool isFloat)
    {
        switch (bits)
        {
            case 8:
                for (var i = 0; i < output.Length; i++) output[i] = (source[i] - 128) / 128f;
                break;
            case 16:
                for (var i = 0; i < output.Length; i++)
                    output[i] = BinaryPrimitives.ReadInt16LittleEndian(source[(i * 2)..]) / 32768f;
                break;
            case 24:
                for (var i = 0; i < output.Length; i++)
                {
                    var o = i * 3;
                    var value = source[o] | (source[o + 1] << 8) | ((sbyte)source[o + 2] << 16);
                    output[i] = value / 8388608f;
                }
                break;
            case 32 when isFloat:
                for (var i = 0; i < output.Length; i++)
                    output[i] = Sanitize(BinaryPrimitives.ReadSingleLittleEndian(source[(i * 4)..]));
                break;
            case 32:
                for (var i = 0; i < output.Length; i++)
                    output[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(source[(i * 4)..]) / 2147483648.0);
                break;
            default: // 64-bit float
                for (var i = 0; i < output.Length; i++)
                    output[i] = Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(source[(i * 8)..]));
                break;
        }
    }

    // Float files may carry NaN or out-of-range values; the backends expect [-1, 1].
    private static float Sanitize(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}
