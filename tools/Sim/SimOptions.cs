using System;
using System.Globalization;
using NimbrelGame.Core.Runs;

namespace Nimbrel.Sim;

/// <summary>What one simulator run plays. Parsed from the command line; every field has its default.</summary>
public sealed record SimOptions
{
    public const string Usage =
        "usage: Nimbrel.Sim [--mode Story|Endless|BossRush|DailyChallenge|Challenge] [--difficulty Normal|Hard|Nightmare]\n" +
        "                   [--seconds S] [--seed N] [--date YYYY-MM-DD] [--bot idle|circle|kite|random] [--invulnerable]\n" +
        "                   [--challenge A,B] [--pick first|random|none] [--shop none|greedy] [--bomb]\n" +
        "                   [--skills all|none] [--boss ID] [--memory] [--no-record]\n" +
        "Prints one JSON report. With --seed (or --date for the daily challenge) equal arguments print equal bytes,\n" +
        "except the \"perf\" block: its frame rate, frame times and allocations are wall-clock measurements.";

    public GameModeType Mode { get; init; } = GameModeType.Story;

    public DifficultyType Difficulty { get; init; } = DifficultyType.Normal;

    /// <summary>Simulated seconds; the run plays this many seconds of 1/60 s frames.</summary>
    public double Seconds { get; init; } = 600;

    /// <summary>The run's seed in every mode but the daily challenge; null takes the device's tick count.</summary>
    public int? Seed { get; init; }

    /// <summary>The Beijing date a run is resolved for; null is today.</summary>
    public DateOnly? Date { get; init; }

    /// <summary>Who plays: "idle" stands still, "circle" runs round the centre, "kite" keeps away from enemies,
    /// "random" is a seeded monkey pressing whatever a player could.</summary>
    public string Bot { get; init; } = SimBots.Idle;

    public bool Invulnerable { get; init; }

    /// <summary>Which card the bot takes when a feature choice opens: "first", "random" (seeded from the run
    /// seed) or "none", which leaves the choice open.</summary>
    public string Pick { get; init; } = FeaturePicker.First;

    /// <summary>How the bot shops: "none" never opens the shop, "greedy" buys at every wave start.</summary>
    public string Shop { get; init; } = ShopBot.None;

    /// <summary>Whether the bot throws the token bomb at the nearest enemy whenever it is ready.</summary>
    public bool Bomb { get; init; }

    /// <summary>Adds the "memory" block: the heap after a full collection every ten simulated minutes, the resident peak.</summary>
    public bool Memory { get; init; }

    /// <summary>Whether the session keeps its timeline and wave records. Benchmarks switch it off, so the frames
    /// they measure hold only the game's own work; the command line records unless given --no-record.</summary>
    public bool Record { get; init; } = true;

    /// <summary>Whether the bot presses the skill keys when a slot is ready ("--skills none" turns it off).</summary>
    public bool Skills { get; init; } = true;

    /// <summary>A boss id (as "CHR_BOSS_010") the spawner brings at the start of the run; null brings none early.</summary>
    public string? Boss { get; init; }

    /// <summary>The two stored challenge-modifier catalogue indices; null keeps the stored defaults.</summary>
    public (int A, int B)? Challenge { get; init; }

    /// <summary>Parses the arguments; false with a message for an unknown or malformed option.</summary>
    public static bool TryParse(string[] args, out SimOptions options, out string error)
    {
        options = new SimOptions();
        error = string.Empty;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name == "--invulnerable")
            {
                options = options with { Invulnerable = true };
                continue;
            }
            if (name == "--bomb")
            {
                options = options with { Bomb = true };
                continue;
            }
            if (name == "--memory")
            {
                options = options with { Memory = true };
                continue;
            }
            if (name == "--no-record")
            {
                // Soaks: a two-hour timeline holds hundreds of thousands of popups, which would swamp the heap figures.
                options = options with { Record = false };
                continue;
            }
            if (!IsValueOption(name))
            {
                error = $"unknown option '{name}'";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                error = $"option '{name}' needs a value";
                return false;
            }
            var value = args[++i];
            if (!TryApply(options, name, value, out options))
            {
                error = $"malformed value '{value}' for '{name}'";
                return false;
            }
        }
        return true;
    }

    private static bool IsValueOption(string name) =>
        name is "--mode" or "--difficulty" or "--seconds" or "--seed" or "--date" or "--bot" or "--challenge" or "--pick"
            or "--shop" or "--skills" or "--boss";

    private static bool TryApply(SimOptions current, string name, string value, out SimOptions next)
    {
        next = current;
        switch (name)
        {
            case "--mode" when TryParseName(value, out GameModeType mode):
                next = current with { Mode = mode };
                return true;
            case "--difficulty" when TryParseName(value, out DifficultyType difficulty):
                next = current with { Difficulty = difficulty };
                return true;
            case "--seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                                  && double.IsFinite(s) && s >= 0 && s <= 1e7:
                next = current with { Seconds = s };
                return true;
            case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed):
                next = current with { Seed = seed };
                return true;
            case "--date" when DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture,
                                  DateTimeStyles.None, out var date):
                next = current with { Date = date };
                return true;
            case "--bot" when SimBots.IsKnown(value):
                next = current with { Bot = value };
                return true;
            case "--pick" when FeaturePicker.IsKnown(value):
                next = current with { Pick = value };
                return true;
            case "--shop" when value is ShopBot.None or ShopBot.Greedy:
                next = current with { Shop = value };
                return true;
            case "--skills" when value is "all" or "none":
                next = current with { Skills = value == "all" };
                return true;
            case "--boss" when IsBossId(value):
                next = current with { Boss = value };
                return true;
            case "--challenge" when TryParsePair(value, out var pair):
                next = current with { Challenge = pair };
                return true;
            default:
                return false;
        }
    }

    // Names only: Enum.TryParse would also take numbers and any letter case.
    private static bool TryParseName<TEnum>(string value, out TEnum result) where TEnum : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<TEnum>())
        {
            if (!string.Equals(candidate.ToString(), value, StringComparison.Ordinal)) continue;
            result = candidate;
            return true;
        }
        result = default;
        return false;
    }

    // Letters, digits and underscores only: the id becomes a resource path.
    private static bool IsBossId(string value)
    {
        if (value.Length is 0 or > 64) return false;
        foreach (var c in value)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        }
        return true;
    }

    private static bool TryParsePair(string value, out (int A, int B) pair)
    {
        pair = default;
        var parts = value.Split(',');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b)) return false;
        pair = (a, b);
        return true;
    }
}
