using System;
using System.Buffers;
using System.Collections.Generic;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Nimbrel.Engine.Storage;

/// <summary>
/// The on-disk shape: <c>{"version":1,"ints":{…},"floats":{…},"strings":{…}}</c>. One section per type keeps
/// the type of every value explicit in the file.
/// </summary>
internal static class PreferenceFile
{
    private const int FormatVersion = 1;

    private const int FirstBufferBytes = 4096;
    // As many keys as the store makes room for up front.
    private const int FirstKeyCapacity = 128;

    /// <summary>
    /// Formats <paramref name="values"/> into bytes. Each call reuses the same buffer, writer and key list, so a save
    /// allocates nothing once they have grown to the store's size; the span is valid until the next call.
    /// </summary>
    public sealed class Writer
    {
        private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

        private readonly ArrayBufferWriter<byte> _buffer = new(FirstBufferBytes);
        private readonly List<string> _keys = new(FirstKeyCapacity);
        private Utf8JsonWriter? _json;

        public ReadOnlySpan<byte> Format(Dictionary<string, PreferenceValue> values)
        {
            _keys.Clear();
            foreach (var key in values.Keys) _keys.Add(key);
            _keys.Sort(Ordinal);

            _buffer.ResetWrittenCount();
            if (_json is null) _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
            else _json.Reset(_buffer);

            var writer = _json;
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            WriteSection(writer, "ints", PreferenceKind.Int, _keys, values);
            WriteSection(writer, "floats", PreferenceKind.Float, _keys, values);
            WriteSection(writer, "strings", PreferenceKind.String, _keys, values);
            writer.WriteEndObject();
            writer.Flush();
            return _buffer.WrittenSpan;
        }
    }

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // A hand edit may leave NaN or Infinity bare; as null they become ordinary bad entries, dropped one by one.
    private static readonly Regex BareNonFinite = new(@"(?<=[:\[,]\s*)-?(?:Infinity|NaN)(?=\s*[,}\]])", RegexOptions.CultureInvariant);

    /// <summary>
    /// Fills <paramref name="values"/> with every readable entry and lists the ones it had to skip in
    /// <paramref name="dropped"/> ("section.key", or a whole section's name). False (with a reason) only when the
    /// bytes are not a JSON object at all.
    /// </summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, PreferenceValue> values, List<string> dropped, out string problem)
    {
        var text = Encoding.UTF8.GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text.Substring(1);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            var repaired = BareNonFinite.Replace(text, "null");
            if (repaired == text)
            {
                problem = e.Message;
                return false;
            }

            try
            {
                doc = JsonDocument.Parse(repaired, ReadOptions);
            }
            catch (JsonException)
            {
                problem = e.Message;
                return false;
            }
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }

            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        break;
                    case "ints":
                    case "floats":
                    case "strings":
                        ReadSection(section, values, dropped);
                        break;
                    default:
                        dropped.Add(section.Name);
                        break;
                }
            }
        }

        problem = string.Empty;
        return true;
    }

    private static void ReadSection(JsonProperty section, Dictionary<string, PreferenceValue> values, List<string> dropped)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            dropped.Add(section.Name);
            return;
        }

        foreach (var entry in section.Value.EnumerateObject())
        {
            if (TryReadValue(section.Name, entry.Value, out var value)) values[entry.Name] = value;
            else dropped.Add(section.Name + "." + entry.Name);
        }
    }

    private static bool TryReadValue(string section, JsonElement element, out PreferenceValue value)
    {
        value = default;
        switch (section)
        {
            case "ints" when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case "floats" when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f)
                && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case "floats" when element.ValueKind == JsonValueKind.String && TryParseNonFinite(element.GetString(), out var nf):
                value = PreferenceValue.Of(nf);
                return true;
            case "strings" when element.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(element.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static void WriteSection(
        Utf8JsonWriter writer, string name, PreferenceKind kind, List<string> keys, Dictionary<string, PreferenceValue> values)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var v = values[key];
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, v.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(v.Float):
                    writer.WriteNumber(key, v.Float);
                    break;
                case PreferenceKind.Float:
                    // JSON has no NaN or infinity; keep them as the names float.Parse understands.
                    writer.WriteString(key, float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    writer.WriteString(key, v.String);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        switch (text)
        {
            case "NaN":
                value = float.NaN;
                return true;
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }
}
