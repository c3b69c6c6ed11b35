using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json.Serialization;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Enemy;

/// <summary>
/// The definition of one enemy kind. Regular enemies and bosses are JSON assets under "EnemyData"; minions and
/// copies are built at run time from these defaults with a few fields changed.
/// </summary>
public sealed class EnemyData
{
    /// <summary>Resource folder of the authored definitions.</summary>
    public const string ResourceFolder = "EnemyData";

    /// <summary>Id prefix of the regular enemies the spawner picks.</summary>
    public const string RegularIdPrefix = "CHR_ENEMY_";

    public string enemyId = "CHR_ENEMY_001";
    public string displayName = "敌人名称";

    /// <summary>The enemy's counterpart of the player's performance index; also sets the body size.</summary>
    public float capability = 10f;

    /// <summary>Token price; compared with the player's usage cost.</summary>
    public float price = 10f;

    public float maxHealth = 20f;

    /// <summary>World units per second.</summary>
    public float moveSpeed = 2f;

    public int xpReward = 3;
    public int goldReward = 2;
    public string deathQuote = "...";
    public EnemyBehaviorType behaviorType = EnemyBehaviorType.DirectCharge;
    public EnemySpecialSkill specialSkill = EnemySpecialSkill.None;
    public Color spriteColor = new(1f, 1f, 1f, 1f);
    public Color borderColor = new(0f, 0.85f, 1f, 1f);

    /// <summary>Authoring only.</summary>
    public Vector2 spriteSize = new(0.5f, 0.5f);

    /// <summary>Drawn into the procedural circle logo.</summary>
    public string brandText = string.Empty;

    /// <summary>Authoring only.</summary>
    public string spritePath = string.Empty;

    /// <summary>An authored picture; replaces the logo, and the kill state is then shown by a ring, not a tint.</summary>
    [JsonIgnore]
    public Sprite? combatSprite;

    /// <summary>Places the execution caption above the body.</summary>
    public float worldSize = 1.5f;

    public bool isBoss;

    /// <summary>A boss's quotes on entering phases 1, 2, …; empty keeps the encounter's own list.</summary>
    public string[] phaseQuotes = System.Array.Empty<string>();
    public float bossHealthMultiplier = 5f;
    public bool hasBrandShield;
    public bool hasClosedSourceShield;

    // PERF: the names of what this enemy brings in, built once per definition instead of once per summon.
    private string? _namesOfDisplayName;
    private string? _namesOfEnemyId;
    private string? _copyObjectName;
    private string? _splitObjectName;
    private string? _splitDisplayName;
    private string? _splitEnemyId;
    private string? _promotionText;
    private string? _evolutionText;

    /// <summary>Living summons built from this definition; a reused definition is refilled only when none is left.</summary>
    internal int SummonUsers { get; set; }

    /// <summary>The object name of this enemy's code-reuse copies.</summary>
    internal string CopyObjectName => FreshNames()._copyObjectName ??= "Copy_" + displayName;

    /// <summary>The object name of this enemy's split copies.</summary>
    internal string SplitObjectName => FreshNames()._splitObjectName ??= "Split_" + displayName;

    /// <summary>The display name of this enemy's split-copy definition.</summary>
    internal string SplitDisplayName => FreshNames()._splitDisplayName ??= displayName + "(分身)";

    /// <summary>The enemy id of this enemy's split-copy definition.</summary>
    internal string SplitEnemyId => FreshNames()._splitEnemyId ??= enemyId + "_SPLIT";

    /// <summary>The announcement of this enemy growing into an elite.</summary>
    internal string PromotionText => FreshNames()._promotionText ??= Announcement(PromotionTexts, displayName, PromotionSuffix);

    /// <summary>The announcement of this enemy evolving into a boss.</summary>
    internal string EvolutionText => FreshNames()._evolutionText ??= Announcement(EvolutionTexts, displayName, EvolutionSuffix);

    /// <summary>Makes the promotion and evolution announcements of an enemy named <paramref name="name"/> now.</summary>
    internal static void WarmAnnouncements(string? name)
    {
        Announcement(PromotionTexts, name, PromotionSuffix);
        Announcement(EvolutionTexts, name, EvolutionSuffix);
    }

    private const string AnnouncementPrefix = "⚠ ";
    private const string PromotionSuffix = " 能力膨胀 · 觉醒体";
    private const string EvolutionSuffix = " 吞噬进化为BOSS!";
    private const int MaxAnnouncements = 256;

    // PERF: kept by name rather than by definition: a refilled split or summon definition takes another name, and
    // its first promotion would otherwise join the text in that frame.
    private static readonly Dictionary<string, string> PromotionTexts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> EvolutionTexts = new(StringComparer.Ordinal);

    private static string Announcement(Dictionary<string, string> texts, string? name, string suffix)
    {
        name ??= string.Empty;
        if (texts.TryGetValue(name, out var known)) return known;
        var text = AnnouncementPrefix + name + suffix;
        if (texts.Count < MaxAnnouncements) texts[name] = text;
        return text;
    }

    // The names are public fields, so the cached names follow them if either is ever replaced.
    private EnemyData FreshNames()
    {
        if (ReferenceEquals(_namesOfDisplayName, displayName) && ReferenceEquals(_namesOfEnemyId, enemyId)) return this;
        _namesOfDisplayName = displayName;
        _namesOfEnemyId = enemyId;
        _copyObjectName = null;
        _splitObjectName = null;
        _splitDisplayName = null;
        _splitEnemyId = null;
        _promotionText = null;
        _evolutionText = null;
        return this;
    }

    /// <summary>Capability per unit of price.</summary>
    [JsonIgnore]
    public float CostPerformanceRatio => capability / price;

    /// <summary>True for the definitions the spawner may pick: not a boss, id with the regular prefix.</summary>
    [JsonIgnore]
    public bool IsRegular => !isBoss && enemyId is not null && enemyId.StartsWith(RegularIdPrefix, System.StringComparison.Ordinal);
}
