/*
 * Writes 16-bit mono PCM samples behind a fixed 44-byte header and reads such files back by
 * walking their chunks. Write emits the header fields in file order with sizes computed from the
 * sample count, while Read accepts extra chunks before the samples and throws InvalidDataException
 * on a wrong signature, another format or a missing data chunk.
 */
using System;
using System.IO;
using System.Text;

namespace Nimbrel.AudioSynth;

/// <summary>Minimal RIFF/WAVE reader and writer for 16-bit PCM mono, the only format the tool produces.</summary>
internal static class WavFile
{
    public static void Write(string path, short[] samples, int sampleRate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        int dataBytes = samples.Length * 2;
        // The u8 literals go out as raw bytes; writing a string would put a length prefix before
        // the tag.
        writer.Write("RIFF"u8);
        // Counts what follows this field apart from the samples: 4 bytes of "WAVE", 24 of the fmt
        // chunk and 8 of the data header. Three samples give 36 + 6 = 42.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        // Bytes per second at two bytes a sample, so 44100 Hz gives 88200.
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (short s in samples)
        {
            writer.Write(s);
        }
    }

    /// <summary>Reads back a mono 16-bit file, so the checks measure exactly what was written.</summary>
    public static (short[] Samples, int SampleRate) Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "RIFF")
        {
            throw new InvalidDataException($"{path}: not a RIFF file");
        }

        reader.ReadInt32();
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "WAVE")
        {
            throw new InvalidDataException($"{path}: not a WAVE file");
        }

        int sampleRate = 0;
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            string id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                short format = reader.ReadInt16();
                short channels = reader.ReadInt16();
                sampleRate = reader.ReadInt32();
                // Skips the byte rate (4) and block size (2), which follow from the fields already
                // read.
                reader.ReadBytes(6);
                short bits = reader.ReadInt16();
                if (format != 1 || channels != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: expected 16-bit PCM mono");
                }

                // Steps over any extension past the 16 bytes read, so the next chunk id is read
                // from the right place.
                reader.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = reader.ReadInt16();
                }

                return (samples, sampleRate);
            }
            else
            {
                // RIFF pads chunks to an even length, so a 5-byte chunk takes up 6.
                reader.ReadBytes(size + (size & 1));
            }
        }

        throw new InvalidDataException($"{path}: no data chunk");
    }
}
