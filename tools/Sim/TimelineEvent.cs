/*
 * Holds one run event as an immutable value, with Kind deciding which of the other fields matter.
 * A wave puts its number in Number, a popup its words in Text, and a run completion sets Victory
 * and TrueEnding. TimelineRecorder keeps the events in the order they are added. The kinds listed
 * here are not the full set, since SkillTally declares its own.
 */
namespace Nimbrel.Sim;

/// <summary>One event of a run, at run time <see cref="Time"/> (the wave manager's game timer).
/// <see cref="Text"/> carries string values, <see cref="Number"/> numeric ones; a run completion carries its flags.</summary>
public readonly record struct TimelineEvent(float Time, string Kind, string? Text, int Number, bool Victory = false,
    bool TrueEnding = false, int Number2 = 0, int Number3 = 0, string? Text2 = null)
{
    public const string State = "state";
    public const string Chapter = "chapter";
    public const string Wave = "wave";
    public const string Popup = "popup";
    /// <summary>
    /// Text is the boss id, which the recorder also remembers so that a bossSpawned event arriving
    /// without an id can use it.
    /// </summary>
    public const string BossRequested = "bossRequested";
    public const string BossSpawned = "bossSpawned";
    public const string BossDefeated = "bossDefeated";
    public const string LevelUp = "levelUp";
    public const string RunCompleted = "runCompleted";
    public const string RandomEvent = "randomEvent";
    public const string Achievement = "achievement";
    public const string UpgradeSequence = "upgradeSequence";
    public const string FeatureOffered = "featureOffered";
    public const string FeatureChosen = "featureChosen";
    public const string ChainMilestone = "chainMilestone";
    public const string Elite = "elite";
    public const string Evolved = "evolved";
    public const string Shop = "shop";
    public const string Purchase = "purchase";
    public const string ComboMilestone = "comboMilestone";
    public const string Bomb = "bomb";
    public const string PopupDropped = "popupDropped";
    public const string BossPhase = "bossPhase";
    public const string BossShield = "bossShield";
    public const string BossRefill = "bossRefill";
    public const string BossSummon = "bossSummon";
    public const string BossNode = "bossNode";
}
