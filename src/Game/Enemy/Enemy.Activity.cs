using System;

namespace NimbrelGame.Enemy;

// The enemies' own report of what they do, for readers that tally a run (the simulator). Nothing in the game
// listens, so a frame pays only for a null check.
public sealed partial class Enemy
{
    /// <summary>Raised for every cast, devour, starvation, promotion, demotion, evolution, split, minion, hostile shot
    /// and hit on the player.</summary>
    public static event Action<EnemyActivityEvent>? OnActivity;

    internal static void Report(Enemy? source, EnemyActivity activity, EnemySpecialSkill skill = EnemySpecialSkill.None, int amount = 0)
        => OnActivity?.Invoke(new EnemyActivityEvent(source, activity, skill, amount));
}
