/*
 * Queues chunks in call order through Chunk, Format and Data, then lets Build write the RIFF
 * header, the chunks and the final size. Nothing is validated, so short bodies, false sizes and
 * unusual orders reach the file as given. Fmt and Pcm16 make chunk bodies, and Simple joins the
 * steps for a plain file.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Nimbrel.Engine.Tests.Audio;

/// <summary>Writes WAVE files chunk by chunk, so tests can build valid, odd and broken ones.</summary>
internal sealed class WavBuilder
{
    /// <summary>
    /// A null DeclaredSize puts the body's true length in the header; a value is written as it
    /// stands, even if false.
    /// </summary>
    private readonly List<(string Id, byte[] Body, uint? DeclaredSize)> _chunks = new();

    public static byte[] Fmt(ushort format, int channels, int sampleRate, int bits, ushort? extensibleSubFormat = null)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // Bytes per frame in integer division: 2 channels of 16 bits give 4, while 1 channel of 4
        // bits gives 0.
        var blockAlign = (ushort)(channels * bits / 8);
        w.Write(extensibleSubFormat is null ? format : (ushort)0xFFFE);
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write(blockAlign);
        w.Write((ushort)bits);
        if (extensibleSubFormat is ushort sub)
        {
            // Size of the extension that follows: 2 bytes of valid bits, 4 of speaker mask and 16
            // of GUID make 22.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 2 ? 3u : 4u);
            w.Write(sub); // first two bytes of the sub-format GUID; the rest is the fixed KSDATAFORMAT suffix
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }

        w.Flush();
        return stream.ToArray();
    }

    public WavBuilder Chunk(string id, byte[] body, uint? declaredSize = null)
    {
        _chunks.Add((id, body, declaredSize));
        return this;
    }

    public WavBuilder Format(ushort format, int channels, int sampleRate, int bits)
        => Chunk("fmt ", Fmt(format, channels, sampleRate, bits));

    public WavBuilder Data(byte[] body, uint? declaredSize = null) => Chunk("data", body, declaredSize);

    public byte[] Build()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0u); // patched below
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var (id, body, declared) in _chunks)
        {
            w.Write(Encoding.ASCII.GetBytes(id));
            w.Write(declared ?? (uint)body.Length);
            w.Write(body);
            // RIFF chunks start on even offsets, so a 3-byte body takes 4 bytes while its header
            // still says 3. A chunk with a declared size gets no pad.
            if ((body.Length & 1) == 1 && declared is null) w.Write((byte)0);
        }

        w.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out the first 8 bytes and comes from the bytes really written,
        // whatever sizes the chunks declare.
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }

    /// <summary>A complete 16-bit PCM file.</summary>
    public static byte[] Simple(int sampleRate, int channels, params short[] samples)
        => new WavBuilder().Format(1, channels, sampleRate, 16).Data(Pcm16(samples)).Build();
}
