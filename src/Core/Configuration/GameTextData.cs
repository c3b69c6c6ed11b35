using Nimbrel.Engine;

namespace NimbrelGame.Core.Configuration;

/// <summary>
/// Optional designer asset "GameTextData" with the quote and chapter texts. Each array that is present
/// replaces its built-in counterpart in <see cref="GameConfig"/>.
/// </summary>
public sealed class GameTextData
{
    public const string DefaultKillQuote = "斩杀！";
    public const string DefaultDoubleKillQuote = "双倍斩杀！";
    public const string DefaultBreakQuote = "……";

    public string[]? killQuotes;
    public string[]? doubleKillQuotes;
    public string[]? breakQuotes;
    public string[]? chapterNames;
    public string[]? chapterThemes;

    public string GetRandomKillQuote() => Pick(killQuotes, DefaultKillQuote);

    public string GetRandomDoubleKillQuote() => Pick(doubleKillQuotes, DefaultDoubleKillQuote);

    public string GetRandomBreakQuote() => Pick(breakQuotes, DefaultBreakQuote);

    /// <summary>A uniformly random element from the gameplay generator (seeded per run).</summary>
    internal static string Pick(string[]? values, string fallback)
    {
        if (values is null || values.Length == 0) return fallback;
        return values[GameRandom.Range(0, values.Length)] ?? fallback;
    }
}
