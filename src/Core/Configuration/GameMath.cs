using System;

namespace NimbrelGame.Core.Configuration;

/// <summary>Number rules shared by every system.</summary>
public static class GameMath
{
    /// <summary>
    /// Converts a score, reward, damage or heal to an integer: nearest integer, halves to the even neighbour
    /// (2.5 → 2, 3.5 → 4). NaN gives 0; values beyond the int range saturate instead of wrapping.
    /// </summary>
    public static int RoundToInt(float value) => RoundToInt((double)value);

    /// <inheritdoc cref="RoundToInt(float)"/>
    public static int RoundToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        var rounded = Math.Round(value, MidpointRounding.ToEven);
        if (rounded >= int.MaxValue) return int.MaxValue;
        if (rounded <= int.MinValue) return int.MinValue;
        return (int)rounded;
    }
}
