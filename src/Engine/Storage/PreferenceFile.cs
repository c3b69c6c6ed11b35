using System;
using System.Collections.Generic;
using System.IO;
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

    public static void Write(Stream stream, Dictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        WriteSection(writer, "ints", PreferenceKind.Int, keys, values);
        WriteSection(writer, "floats", PreferenceKind.Float, keys, values);
        WriteSection(writer, "strings", PreferenceKind.String, keys, values);
        writer.WriteEndObject();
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
