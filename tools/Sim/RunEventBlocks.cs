/*
 * Writes parts of the report as JSON through a writer that the caller has already placed inside an
 * open object. Write adds two arrays side by side from the session's figures, while
 * WriteAchievementValue adds the nested value of a single timeline entry, whose enclosing object
 * SimReport opens and closes.
 */
using System.Text.Json;

namespace Nimbrel.Sim;

/// <summary>The report's <c>achievements</c> and <c>events</c> blocks and the value of an achievement in the timeline.</summary>
public static class RunEventBlocks
{
    public static void Write(Utf8JsonWriter json, SimSession session)
    {
        json.WriteStartArray("achievements");
        foreach (var a in session.Achievements)
        {
            json.WriteStartObject();
            json.WriteNumber("index", a.Index);
            json.WriteString("name", a.Name);
            json.WriteNumber("gold", a.Gold);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("events");
        foreach (var e in session.RandomEvents)
        {
            json.WriteStartObject();
            json.WriteString("name", e.Name);
            json.WriteNumber("count", e.Count);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    public static void WriteAchievementValue(Utf8JsonWriter json, TimelineEvent e)
    {
        json.WriteStartObject("value");
        // A null text is written as an empty string, so the name stays a JSON string.
        json.WriteString("name", e.Text ?? string.Empty);
        json.WriteNumber("gold", e.Number);
        json.WriteEndObject();
    }
}
