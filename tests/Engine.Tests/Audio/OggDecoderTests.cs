/*
 * Runs OggDecoder on a fixture stream and on damaged input, checking the clip in the first case
 * and a null result in the second. xUnit builds the class anew for each case, so the LogCapture
 * counts start from zero.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.Tests.Support;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Audio;

public sealed class OggDecoderTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Stereo_vorbis_decodes_with_its_layout_and_signal()
    {
        var clip = OggDecoder.Decode(OggFixture.Bytes(), "tone");

        Assert.NotNull(clip);
        Assert.Equal(OggFixture.Channels, clip.Channels);
        Assert.Equal(OggFixture.SampleRate, clip.SampleRate);
        Assert.Equal(OggFixture.Frames, clip.FrameCount);
        var peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        // Lossy coding shifts sample values, so the loudest sample is held to a band around 0.5
        // instead of being compared exactly.
        Assert.InRange(peak, 0.4f, 0.6f);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    public static IEnumerable<object[]> Malformed()
    {
        var real = OggFixture.Bytes();
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "not ogg", "RIFF....WAVEfmt "u8.ToArray() };
        yield return new object[] { "page magic then garbage", "OggS\0\u0002garbage that is no vorbis stream"u8.ToArray() };
        // An Ogg page header alone takes 27 bytes plus its segment table, so 40 bytes stop inside
        // the first packet.
        yield return new object[] { "cut in the first page", real[..40] };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_files_give_null_and_one_error(string label, byte[] ogg)
    {
        Assert.Null(OggDecoder.Decode(ogg, "broken " + label));

        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.Contains("broken", _log.Entries[0].Message);
    }
}
