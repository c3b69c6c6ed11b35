using System.Numerics;

namespace NimbrelGame.Combat;

/// <summary>Small plane-vector helpers shared by the weapons.</summary>
internal static class GameVectors
{
    public const float MinLength = 1e-5f;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is too short to have a direction.</summary>
    public static Vector2 NormalizedOrZero(Vector2 v)
    {
        var length = v.Length();
        return length < MinLength ? Vector2.Zero : v / length;
    }

    /// <summary>Rotates counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = System.MathF.SinCos(degrees * (System.MathF.PI / 180f));
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
