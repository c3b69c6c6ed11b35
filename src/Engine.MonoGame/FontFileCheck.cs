using System;
using System.Buffers.Binary;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// A sanity check of a TrueType/OpenType file before the font parser sees it. The parser is a port of C code that
/// reads through pointers: on junk or a cut-off file it may read past the buffer and, depending on what lies there,
/// fail, crash or accept the file. Checking the table directory first makes a damaged font a plain refusal.
/// </summary>
internal static class FontFileCheck
{
    private static readonly string[] RequiredTables = { "cmap", "head", "hhea", "hmtx" };

    /// <summary>What is wrong with <paramref name="data"/> as a font, or null when its tables lie inside the file.</summary>
    public static string? FindProblem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "too short for a font";
        var offset = 0;
        if (data[..4].SequenceEqual("ttcf"u8))
        {
            // A collection: check the first font, the one the parser loads.
            if (BinaryPrimitives.ReadUInt32BigEndian(data.Slice(8, 4)) == 0 || data.Length < 16) return "an empty font collection";
            var first = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(12, 4));
            if (first > (uint)data.Length - 12) return "a font collection pointing past its end";
            offset = (int)first;
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(offset, 4));
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return "not a TrueType or OpenType font";
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(offset + 4, 2));
        var directoryEnd = offset + 12L + 16L * tables;
        if (tables == 0 || directoryEnd > data.Length) return "its table directory is cut off";

        var found = 0;
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(offset + 12 + 16 * i, 16);
            var start = BinaryPrimitives.ReadUInt32BigEndian(record.Slice(8, 4));
            var length = BinaryPrimitives.ReadUInt32BigEndian(record.Slice(12, 4));
            if ((long)start + length > data.Length) return "a table lies past the end of the file";
            for (var r = 0; r < RequiredTables.Length; r++)
            {
                if (record[..4].SequenceEqual(System.Text.Encoding.ASCII.GetBytes(RequiredTables[r]))) found |= 1 << r;
            }
        }

        return found == (1 << RequiredTables.Length) - 1 ? null : "a required table (cmap, head, hhea, hmtx) is missing";
    }
}
