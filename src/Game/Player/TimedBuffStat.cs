namespace NimbrelGame.Player;

/// <summary>The player figures a timed buff can multiply.</summary>
public enum TimedBuffStat
{
    AttackSpeed,
    Range,
    Damage,
}
