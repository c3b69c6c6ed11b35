using System.Collections.Generic;

namespace NimbrelGame.Enemy;

/// <summary>
/// The boss announcements made of two parts ("BOSS · name", "phase · quote"), joined once per pair: a run's bosses
/// show the same few again and again, and <see cref="BossEncounterController.Prepare"/> joins a boss's before it comes.
/// </summary>
public static class BossPopupText
{
    private static readonly Dictionary<(string First, string Second), string> Texts = new();

    public static string Join(string first, string second)
    {
        var key = (first, second);
        if (!Texts.TryGetValue(key, out var text))
        {
            text = first + second;
            Texts[key] = text;
        }
        return text;
    }
}
