using System.Text.Json;
using NimbrelGame.Combat;

namespace Nimbrel.Sim;

/// <summary>
/// What the popup stacking rule did during one run: the counts grow from where they stood when the run began, so
/// earlier sessions in the same process do not leak in.
/// </summary>
public sealed class PopupTally
{
    public const string Key = "popups";

    private readonly PopupCounts _atStart = DamagePopup.Counts;

    public PopupCounts Snapshot()
    {
        var now = DamagePopup.Counts;
        return new PopupCounts(now.Shown - _atStart.Shown, now.Stacked - _atStart.Stacked, now.Waited - _atStart.Waited,
            now.Replaced - _atStart.Replaced, now.Dropped - _atStart.Dropped);
    }

    /// <summary>The report's <c>popups</c> block.</summary>
    public static void Write(Utf8JsonWriter json, PopupCounts counts)
    {
        json.WriteStartObject(Key);
        json.WriteNumber("shown", counts.Shown);
        json.WriteNumber("stacked", counts.Stacked);
        json.WriteNumber("waited", counts.Waited);
        json.WriteNumber("replaced", counts.Replaced);
        json.WriteNumber("dropped", counts.Dropped);
        json.WriteEndObject();
    }
}
