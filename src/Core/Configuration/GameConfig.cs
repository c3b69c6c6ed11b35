using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.Configuration;

/// <summary>
/// Static configuration: tuning constants, mode and difficulty tables, the model-version table, the experience
/// curve, the kill-line formula and the quote and chapter texts. The model and text tables come from the
/// optional assets "ModelVersionData" and "GameTextData" when present, else from <see cref="BuiltInTables"/>.
/// </summary>
public static class GameConfig
{
    public const string GameVersion = "v0.8.0-playable";
    public const string SceneMainMenu = "MainMenu";
    public const string SceneGameScene = "GameScene";

    /// <summary>Resource paths of the two optional data assets.</summary>
    public const string ModelDataPath = "ModelVersionData";
    public const string TextDataPath = "GameTextData";

    /// <summary>Stored int, 1 once a story run reached its true ending; unlocks three modes.</summary>
    public const string StoryTrueEndingKey = "story_true_ending";

    public const float ArenaMinX = -50f;
    public const float ArenaMaxX = 50f;
    public const float ArenaMinY = -50f;
    public const float ArenaMaxY = 50f;

    public const float BaseMoveSpeed = 5f;
    public const float BaseAttackRange = 12f;
    public const float BaseAttackInterval = 1.0f;
    public const float BaseMaxHP = 100f;
    public const float InvincibilityDuration = 0.5f;
    public const float PlayerPickupRadius = 2.5f;
    public const float BaseCritRate = 0.05f;
    public const float CritDamageMultiplier = 1.5f;

    public const float KillAbilityThreshold = 0.8f;
    public const float KillPriceThreshold = 1.5f;
    public const float EliteSurviveMultiplier = 1.5f;
    public const float CheapSurviveMultiplier = 0.3f;
    public const float EliteCapThreshold = 80f;

    public const float DistillCapTransferRatio = 0.2f;
    public const float DistillHpTransferRatio = 0.2f;
    public const float DistillStarveCapThreshold = 1.0f;
    public const float EvolveBossCapThreshold = 250f;
    public const float EvolveBossDevouredMin = 25f;

    public const int MaxEnemies = 150;
    public const float SpawnRingRadius = 12f;
    public const float BaseSpawnInterval = 0.85f;
    public const float WaveDuration = 45f;
    public const float WaveInterval = 5f;
    public const int ChapterCount = 5;
    public const int WavesPerChapter = 2;
    public const int ProjectilePoolSize = 100;
    public const int EnemyPoolSize = 150;
    public const int DamagePopupPoolSize = 50;

    private static ModelVersionData? _modelData;
    private static ResourceStore? _modelDataSource;
    private static GameTextData? _textData;
    private static ResourceStore? _textDataSource;

    /// <summary>Display names of the modes, indexed by <see cref="GameModeType"/>.</summary>
    public static IReadOnlyList<string> ModeNames => BuiltInTables.ModeNames;

    public static IReadOnlyList<string> ModeDescriptions => BuiltInTables.ModeDescriptions;

    /// <summary>Display names of the difficulties, indexed by <see cref="DifficultyType"/>.</summary>
    public static IReadOnlyList<string> DifficultyNames => BuiltInTables.DifficultyNames;

    public static IReadOnlyList<string> DifficultyDesc => BuiltInTables.DifficultyDescriptions;

    /// <summary>
    /// The model asset, or null when the current resource store has none (or a malformed one, or one without
    /// versions, which is logged).
    /// The result is remembered per resource store, so lookups on hot paths never touch the disk;
    /// <see cref="Resources.Use"/> with another store or <see cref="ReloadData"/> loads again.
    /// </summary>
    public static ModelVersionData? ModelData
    {
        get
        {
            var store = Resources.Current;
            if (!ReferenceEquals(store, _modelDataSource))
            {
                _modelDataSource = store;
                _modelData = store.LoadJson<ModelVersionData>(ModelDataPath);
                if (_modelData is { VersionCount: 0 })
                {
                    // Without versions there is no level to stand on; the whole asset goes, as a malformed one does.
                    Log.Warning($"[GameConfig] {ModelDataPath} lists no versions in upgradePath; using the built-in model table");
                    _modelData = null;
                }
            }

            return _modelData;
        }
    }

    /// <summary>The text asset, or null; cached like <see cref="ModelData"/>.</summary>
    public static GameTextData? TextData
    {
        get
        {
            var store = Resources.Current;
            if (!ReferenceEquals(store, _textDataSource))
            {
                _textDataSource = store;
                _textData = store.LoadJson<GameTextData>(TextDataPath);
            }

            return _textData;
        }
    }

    public static int ModelVersionCount => ModelData is { } data ? data.VersionCount : BuiltInTables.UpgradePath.Length;

    public static int PriceStageCount => ModelData is { } data ? data.PriceStageCount : BuiltInTables.PriceStages.Length;

    public static IReadOnlyList<string> KillQuotes => (IReadOnlyList<string>?)TextData?.killQuotes ?? BuiltInTables.KillQuotes;

    public static IReadOnlyList<string> DoubleKillQuotes
        => (IReadOnlyList<string>?)TextData?.doubleKillQuotes ?? BuiltInTables.DoubleKillQuotes;

    public static IReadOnlyList<string> BreakQuotes => (IReadOnlyList<string>?)TextData?.breakQuotes ?? BuiltInTables.BreakQuotes;

    public static IReadOnlyList<string> ChapterNames
        => (IReadOnlyList<string>?)TextData?.chapterNames ?? BuiltInTables.ChapterNames;

    public static IReadOnlyList<string> ChapterThemes
        => (IReadOnlyList<string>?)TextData?.chapterThemes ?? BuiltInTables.ChapterThemes;

    /// <summary>Forgets the cached assets so the next lookup loads them again.</summary>
    public static void ReloadData()
    {
        _modelData = null;
        _modelDataSource = null;
        _textData = null;
        _textDataSource = null;
    }

    /// <summary>Story and daily challenge are always open; the other modes open with the story's true ending.</summary>
    public static bool IsModeUnlocked(GameModeType mode) => mode switch
    {
        GameModeType.Story or GameModeType.DailyChallenge => true,
        GameModeType.Endless or GameModeType.BossRush or GameModeType.Challenge => Prefs.GetInt(StoryTrueEndingKey, 0) == 1,
        _ => false,
    };

    public static string GetModelName(int level)
        => ModelData is { } data ? data.GetModelName(level) : VersionLookup.Text(BuiltInTables.ModelNames, level);

    public static string GetArchitecture(int level)
        => ModelData is { } data ? data.GetArchitecture(level) : VersionLookup.Text(BuiltInTables.ModelArchitectures, level);

    public static float GetPerformanceIndex(int level)
        => ModelData is { } data
            ? data.GetPerformanceIndex(level)
            : VersionLookup.Stat(BuiltInTables.UpgradePath, level).performanceIndex;

    public static float GetUsageCost(int level)
        => ModelData is { } data ? data.GetUsageCost(level) : VersionLookup.Stat(BuiltInTables.UpgradePath, level).usageCost;

    public static string GetPriceStage(int stageIndex)
        => ModelData is { } data ? data.GetPriceStage(stageIndex) : VersionLookup.PriceLabel(BuiltInTables.PriceStages, stageIndex);

    /// <summary>The number in a price label ("$0.28" → 0.28); 0 for the final stage and for labels without a number.</summary>
    public static float GetPriceNumericValue(int stageIndex)
        => ModelData is { } data
            ? data.GetPriceNumericValue(stageIndex)
            : VersionLookup.PriceValue(BuiltInTables.PriceStages, stageIndex);

    /// <summary>Experience needed to leave model level <paramref name="level"/>; 1300 outside levels 1 to 5.</summary>
    public static int GetXpRequired(int level) => level switch
    {
        1 => 300,
        2 => 450,
        3 => 700,
        4 => 1000,
        _ => 1300,
    };

    /// <summary>Performance index ÷ usage cost; the largest finite float when the cost is not positive.</summary>
    public static float CalculateKillLine(float performanceIndex, float usageCost)
        => usageCost > 0f ? performanceIndex / usageCost : float.MaxValue;

    public static string GetRandomKillQuote()
        => TextData is { } data ? data.GetRandomKillQuote() : GameTextData.Pick(BuiltInTables.KillQuotes, GameTextData.DefaultKillQuote);

    public static string GetRandomDoubleKillQuote()
        => TextData is { } data
            ? data.GetRandomDoubleKillQuote()
            : GameTextData.Pick(BuiltInTables.DoubleKillQuotes, GameTextData.DefaultDoubleKillQuote);

    public static string GetRandomBreakQuote()
        => TextData is { } data
            ? data.GetRandomBreakQuote()
            : GameTextData.Pick(BuiltInTables.BreakQuotes, GameTextData.DefaultBreakQuote);

    public static float GetDifficultyHealthMult(DifficultyType difficulty)
        => BuiltInTables.DifficultyHealthMultipliers[DifficultyIndex(difficulty)];

    public static float GetDifficultySpawnMult(DifficultyType difficulty)
        => BuiltInTables.DifficultySpawnMultipliers[DifficultyIndex(difficulty)];

    /// <summary>Table index of a difficulty; values outside the enum are clamped into it.</summary>
    internal static int DifficultyIndex(DifficultyType difficulty)
    {
        var i = (int)difficulty;
        return i < 0 ? 0 : i > (int)DifficultyType.Nightmare ? (int)DifficultyType.Nightmare : i;
    }
}
