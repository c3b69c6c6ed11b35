using System;

namespace Nimbrel.Engine.Audio;

/// <summary>Volume and pitch limits shared by the sources and the backends.</summary>
internal static class AudioMath
{
    public const float MinPitch = 1f / 16f;
    public const float MaxPitch = 16f;

    public static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    public static float SanitizePitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);

    /// <summary>Pitch factor as octaves (0 = as recorded), the unit MonoGame-style backends take.</summary>
    public static float ToOctaves(float pitch) => MathF.Log2(SanitizePitch(pitch));
}
