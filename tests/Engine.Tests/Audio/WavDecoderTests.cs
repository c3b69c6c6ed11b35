/*
 * Feeds WavDecoder files put together by WavBuilder and checks the clip or the refusal that comes
 * back. Encode turns one shared set of float samples into the tested formats, and decoding must
 * return the same floats. Further tests cover chunk order, truncation and clip length, and a table
 * of malformed files must give null and one logged error apiece. xUnit makes a new instance for
 * each case, so the log counts start from zero.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.Tests.Support;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Audio;

public sealed class WavDecoderTests : IDisposable
{
    // Exactly representable at every depth, so decoding must give them back bit for bit.
    private static readonly float[] _values = { -1f, 0f, 0.5f, -0.25f };

    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    public static IEnumerable<object[]> Depths()
    {
        // The four values make 4 mono frames or 2 stereo ones, so both layouts end on a whole
        // frame.
        foreach (var channels in new[] { 1, 2 })
        {
            yield return new object[] { (ushort)1, 8, channels };
            yield return new object[] { (ushort)1, 16, channels };
            yield return new object[] { (ushort)1, 24, channels };
            yield return new object[] { (ushort)1, 32, channels };
            yield return new object[] { (ushort)3, 32, channels };
            yield return new object[] { (ushort)3, 64, channels };
        }
    }

    [Theory]
    [MemberData(nameof(Depths))]
    public void Every_depth_decodes_to_the_same_samples(ushort format, int bits, int channels)
    {
        var wav = new WavBuilder().Format(format, channels, 44100, bits).Data(Encode(format, bits, _values)).Build();

        var clip = WavDecoder.Decode(wav, "tone");

        Assert.NotNull(clip);
        Assert.Equal(_values, clip.Samples.ToArray());
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(_values.Length / channels, clip.FrameCount);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData((ushort)1, 16)]
    [InlineData((ushort)3, 32)]
    public void Extensible_format_uses_its_sub_format(ushort subFormat, int bits)
    {
        // The 0 passed as format is not written: with a sub-format given, Fmt puts the extensible
        // tag in its place, so the encoding can be learned from the sub-format alone.
        var wav = new WavBuilder()
            .Chunk("fmt ", WavBuilder.Fmt(0, 2, 48000, bits, extensibleSubFormat: subFormat))
            .Data(Encode(subFormat, bits, _values))
            .Build();

        var clip = WavDecoder.Decode(wav, "ext");

        Assert.NotNull(clip);
        Assert.Equal(_values, clip.Samples.ToArray());
        Assert.Equal(2, clip.Channels);
    }

    [Fact]
    public void Odd_sized_extra_chunks_and_data_before_fmt_are_handled()
    {
        // The data comes before the chunk that tells how to read it, so the samples can be
        // converted only once the later chunks have been read. 16384 / 32768 gives the expected
        // 0.5.
        var wav = new WavBuilder()
            .Chunk("LIST", new byte[] { 1, 2, 3 }) // odd size: followed by a pad byte
            .Data(WavBuilder.Pcm16(16384, -16384))
            .Chunk("fact", new byte[] { 2, 0, 0, 0 })
            .Format(1, 1, 22050, 16)
            .Build();

        var clip = WavDecoder.Decode(wav, "odd");

        Assert.NotNull(clip);
        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Samples.ToArray());
    }

    [Fact]
    public void Data_chunk_longer_than_the_file_is_cut_to_whole_frames()
    {
        // Claims 1000 bytes but holds 2.5 stereo frames: a file cut off while copying.
        var wav = new WavBuilder()
            .Format(1, 2, 22050, 16)
            .Data(WavBuilder.Pcm16(1, 2, 3, 4, 5), declaredSize: 1000)
            .Build();

        // Five 16-bit samples are 10 bytes and a stereo frame is 4, so two frames survive and the
        // last 2 bytes are dropped.
        var clip = WavDecoder.Decode(wav, "cut");

        Assert.NotNull(clip);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(0, _log.Count(LogLevel.Error));
        // It plays, but a cut-off file is worth one line.
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Contains("\"cut\" is truncated", _log.Entries[0].Message);
    }

    [Fact]
    public void Length_follows_frames_and_rate()
    {
        // 22050 samples over 2 channels are 11025 frames, which last 0.5 seconds at 22050 frames a
        // second.
        var clip = WavDecoder.Decode(WavBuilder.Simple(22050, 2, new short[22050]), "second");

        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip.Length, 6);
    }

    public static IEnumerable<object[]> Malformed()
    {
        var data = WavBuilder.Pcm16(1, 2, 3, 4);
        var good = WavBuilder.Simple(22050, 1, 1, 2, 3, 4);
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "not riff", "OggS and then some more bytes"u8.ToArray() };
        // 12 bytes hold RIFF, its size and WAVE, with no chunk after them.
        yield return new object[] { "riff header only", good[..12] };
        // The 12 header bytes and the 8-byte chunk header leave 8 of the 16 fmt bytes.
        yield return new object[] { "cut inside fmt", good[..28] };
        yield return new object[] { "fmt too short", new WavBuilder().Chunk("fmt ", new byte[8]).Data(data).Build() };
        yield return new object[] { "no fmt", new WavBuilder().Data(data).Build() };
        yield return new object[] { "no data", new WavBuilder().Format(1, 1, 22050, 16).Build() };
        yield return new object[] { "empty data", new WavBuilder().Format(1, 1, 22050, 16).Data(Array.Empty<byte>()).Build() };
        yield return new object[] { "adpcm", new WavBuilder().Format(2, 1, 22050, 4).Data(data).Build() };
        yield return new object[] { "12-bit", new WavBuilder().Format(1, 1, 22050, 12).Data(data).Build() };
        yield return new object[] { "16-bit float", new WavBuilder().Format(3, 1, 22050, 16).Data(data).Build() };
        // 24 bytes are two whole frames of six 16-bit channels, so the data size is not what makes
        // this one fail.
        yield return new object[] { "six channels", new WavBuilder().Format(1, 6, 22050, 16).Data(new byte[24]).Build() };
        yield return new object[] { "zero channels", new WavBuilder().Format(1, 0, 22050, 16).Data(data).Build() };
        yield return new object[] { "zero rate", new WavBuilder().Format(1, 1, 0, 16).Data(data).Build() };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_files_give_null_and_one_error(string label, byte[] wav)
    {
        Assert.Null(WavDecoder.Decode(wav, "broken " + label));

        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.Contains("broken", _log.Entries[0].Message);
    }

    /// <summary>
    /// Writes samples at the scale the decoder must undo. Integer depths need values below 1: at 8
    /// bits -1 becomes 0 and 0.5 becomes 192, but 1 would become 256, which does not fit in a byte.
    /// </summary>
    private static byte[] Encode(ushort format, int bits, float[] values)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        foreach (var v in values)
        {
            if (format == 3 && bits == 32) w.Write(v);
            else if (format == 3) w.Write((double)v);
            else if (bits == 8) w.Write((byte)(v * 128 + 128));
            else if (bits == 16) w.Write((short)(v * 32768));
            else if (bits == 32) w.Write((int)(v * 2147483648.0));
            else
            {
                // BinaryWriter has no 24-bit write, so the low three bytes go out lowest first:
                // 0.5 becomes 4194304, written as 00 00 40 in hex.
                var i = (int)(v * 8388608);
                w.Write((byte)i);
                w.Write((byte)(i >> 8));
                w.Write((byte)(i >> 16));
            }
        }

        w.Flush();
        return stream.ToArray();
    }
}
