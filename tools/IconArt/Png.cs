/*
 * Builds a PNG in memory and writes it to disk in one call. Save turns the rows into one
 * compressed IDAT chunk between IHDR and IEND, with Chunk framing each and Step advancing the CRC
 * one byte at a time. The pixel array must hold at least width × height × 4 bytes.
 */
using System;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace Nimbrel.IconArt;

/// <summary>Writes 8-bit RGBA PNG files, top row first.</summary>
internal static class Png
{
    public static void Save(string path, int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type; 0 leaves the pixels unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since that writes out its last
        // bytes; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        // 8 bits per channel and colour type 6 (RGBA); the last three bytes stay zero: deflate,
        // standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png.ToArray());
    }

    /// <summary>
    /// The length counts only data, but the CRC covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc(typeBytes, data);
        var crcBytes = new byte[4];
        BigEndian(crcBytes, 0, (int)crc);
        s.Write(crcBytes);
    }

    private static uint Crc(byte[] type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = Step(c, b);
        foreach (var b in data) c = Step(c, b);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint Step(uint c, byte b)
    {
        c ^= b;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }

    private static void BigEndian(byte[] buffer, int offset, int value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
