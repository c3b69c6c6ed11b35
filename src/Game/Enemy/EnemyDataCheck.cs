using System.Globalization;
using Nimbrel.Engine;

namespace NimbrelGame.Enemy;

/// <summary>
/// Refuses enemy definitions whose numbers no fight can use (non-positive health, a speed past any arena, no size):
/// such a rival would be unkillable, teleport, or divide by zero in the kill line. The data lint runs the same check.
/// </summary>
public static class EnemyDataCheck
{
    /// <summary>No rival outruns this many units a second; anything faster is a typo.</summary>
    public const float MaxMoveSpeed = 100f;

    /// <summary>The first field of <paramref name="data"/> that is out of range, as "field = value"; null when usable.</summary>
    public static string? FindProblem(EnemyData data)
    {
        if (string.IsNullOrEmpty(data.enemyId)) return "enemyId = \"\"";
        if (!Positive(data.maxHealth)) return Field("maxHealth", data.maxHealth);
        if (!(data.moveSpeed >= 0f && data.moveSpeed <= MaxMoveSpeed)) return Field("moveSpeed", data.moveSpeed);
        if (!Positive(data.capability)) return Field("capability", data.capability);
        if (!Positive(data.price)) return Field("price", data.price);
        if (!Positive(data.worldSize)) return Field("worldSize", data.worldSize);
        if (!(Positive(data.spriteSize.X) && Positive(data.spriteSize.Y))) return Field("spriteSize", data.spriteSize.X, data.spriteSize.Y);
        if (data.isBoss && !Positive(data.bossHealthMultiplier)) return Field("bossHealthMultiplier", data.bossHealthMultiplier);
        if (data.xpReward < 0) return Field("xpReward", data.xpReward);
        if (data.goldReward < 0) return Field("goldReward", data.goldReward);
        return null;
    }

    /// <summary>True when usable; otherwise logs one line naming the asset and the field.</summary>
    public static bool IsUsable(EnemyData data, string assetName)
    {
        var problem = FindProblem(data);
        if (problem is null) return true;
        Log.Warning($"Enemy data {assetName} refused: {problem}");
        return false;
    }

    private static bool Positive(float value) => float.IsFinite(value) && value > 0f;

    private static string Field(string name, float value) => name + " = " + value.ToString(CultureInfo.InvariantCulture);

    private static string Field(string name, float x, float y) =>
        name + " = (" + x.ToString(CultureInfo.InvariantCulture) + ", " + y.ToString(CultureInfo.InvariantCulture) + ")";
}
