/*
 * Builds a PNG in memory-sized steps: Write copies the pixels into filtered rows, compresses them,
 * then emits the signature and the IHDR, IDAT and IEND chunks in that order. WriteChunk frames
 * each one with its length and a CRC taken from a table built once. Save wraps this for a file
 * path and always drops alpha.
 */
using System;
using System.IO;
using System.IO.Compression;

namespace Nimbrel.Engine.MonoGame;

/// <summary>Encodes 8-bit RGBA pixels (top row first) as a PNG file; used for screenshots.</summary>
public static class PngWriter
{
    private static readonly uint[] _crcTable = BuildCrcTable();

    /// <summary>Writes a PNG to <paramref name="output"/>. <paramref name="rgba"/> holds width × height × 4 bytes.</summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba, bool dropAlpha = true)
    {
        // A longer buffer is accepted and its tail ignored.
        if (rgba.Length < width * height * 4) throw new ArgumentException("Not enough pixel data.", nameof(rgba));
        var channels = dropAlpha ? 3 : 4;
        var rowBytes = width * channels;
        // Each row carries one leading filter byte. A 2 × 2 image without alpha has 6 bytes per
        // row, so 7 × 2 = 14 in total.
        var raw = new byte[(rowBytes + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var d = y * (rowBytes + 1);
            raw[d++] = 0; // filter: none
            var s = y * width * 4;
            for (var x = 0; x < width; x++, s += 4)
            {
                raw[d++] = rgba[s];
                raw[d++] = rgba[s + 1];
                raw[d++] = rgba[s + 2];
                if (!dropAlpha) raw[d++] = rgba[s + 3];
            }
        }

        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since that writes its final block
        // and checksum; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        output.Write(stackalloc byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Span<byte> header = stackalloc byte[13];
        WriteBigEndian(header, (uint)width);
        WriteBigEndian(header[4..], (uint)height);
        header[8] = 8;
        // PNG colour type 2 is RGB and 6 is RGBA; it must agree with the channel count used for
        // the rows.
        header[9] = (byte)(dropAlpha ? 2 : 6);
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);
        // GetBuffer returns the whole backing array, which can be larger than the data, hence the
        // slice.
        WriteChunk(output, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Writes a PNG file, creating its folder when needed.</summary>
    public static void Save(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        Write(file, width, height, rgba);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        WriteBigEndian(word, (uint)data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length. Chaining the calls avoids joining
        // the two spans, and the final XOR is applied once, at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        WriteBigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }

    private static void WriteBigEndian(Span<byte> buffer, uint value)
    {
        // PNG integers put the highest byte first: 300 becomes 0, 0, 1, 44.
        buffer[0] = (byte)(value >> 24);
        buffer[1] = (byte)(value >> 16);
        buffer[2] = (byte)(value >> 8);
        buffer[3] = (byte)value;
    }
}
