/*
 * Encodes raw RGBA bytes as a PNG in memory: each row gets a filter byte, the rows are compressed
 * with zlib, and the result is wrapped in the IHDR, IDAT and IEND chunks, each with its length and
 * checksum.
 */
using System;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace Nimbrel.TestKit;

/// <summary>Writes minimal RGBA PNG files, top row first, for decoder tests.</summary>
public static class TestPng
{
    public static byte[] Encode(int width, int height, byte[] rgbaTopDown)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0); // filter: none
            raw.Write(rgbaTopDown, y * width * 4, width * 4);
        }

        using var packed = new MemoryStream();
        // The zlib stream has to be disposed before packed is read, since disposing writes out the
        // last compressed data and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, width);
        WriteBigEndian(header, 4, height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, data.Length);
        s.Write(length);
        // The checksum covers type and data but not the length, so those two are joined first.
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, 0, 4, body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }

        return ~crc;
    }

    /// <summary>
    /// Most significant byte first, as PNG requires: 258 is written as 0, 0, 1, 2.
    /// </summary>
    private static void WriteBigEndian(byte[] buffer, int offset, int value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
