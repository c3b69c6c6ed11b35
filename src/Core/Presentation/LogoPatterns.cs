/*
 * Works out how far a logo's fill moves towards white at a point.
 * CircleLogoFactory.GetPatternColor asks Lightening for the amount and passes it to Lighten, or
 * keeps the base colour on null. Logo drawing comes here only when there is no picture, once per
 * sample, so the code stays free of state and allocation.
 */
using System;
using Nimbrel.Engine;

namespace NimbrelGame.Core.Presentation;

/// <summary>The procedural fills of the circle logos, one per brand, as lightening amounts.</summary>
internal static class LogoPatterns
{
    /// <summary>How much the pattern lightens the base at (u, v), or null when the brand has no pattern.</summary>
    internal static float? Lightening(string brandText, float u, float v)
    {
        var du = u - 0.5f;
        var dv = v - 0.5f;
        var d = MathF.Sqrt(du * du + dv * dv);
        var theta = MathF.Atan2(dv, du);
        switch (brandText)
        {
            case "N-BREL":
                return Clamp01((0.5f * MathF.Sin(12f * u) + 0.5f) * (0.5f * MathF.Sin(8f * v + 1f) + 0.5f) * 0.5f);
            case "GPT-3.5" or "GPT-3" or "GPT-2":
                return Flower(d, theta, 6f);
            case "BLOOM":
                return Flower(d, theta, 8f);
            case "Gemini" or "Gemini-U":
                // Four lobes reach 0.45 on the diagonals and shrink to 0.1 on the axes.
                return d < MathF.Abs(MathF.Sin(theta * 4f * 0.5f)) * 0.35f + 0.1f ? 0.7f : 0f;
            case "GLM-3":
                return MathF.Abs(du) + MathF.Abs(dv) < 0.2f ? 0.7f : 0f;
            case "BERT":
                return Clamp01((0.5f * MathF.Sin(30f * d) + 0.5f) * 0.4f);
            case "o1-pro":
            {
                // The radius swings between 0.15 and 0.35, making six lobes, each edged by a
                // fainter rim 0.08 wide.
                var r0 = 0.25f + 0.1f * MathF.Cos(6f * theta);
                return d < r0 ? 0.5f : d < r0 + 0.08f ? 0.25f : 0f;
            }
            case "LLaMA":
                // Adding theta turns the rings into a spiral. Its jump from π to -π is one full
                // sine period, so no seam shows.
                return Clamp01((0.5f * MathF.Sin(20f * d + theta) + 0.5f) * 0.4f);
            case "Copilot":
            {
                var w = v - 0.45f;
                // A trapezoid from v = 0.35 to 0.75, whose half-width narrows from 0.35 at the
                // bottom to 0.15 at the top.
                return w > -0.1f && w < 0.3f && MathF.Abs(du) < 0.3f - 0.5f * w ? 0.6f : 0f;
            }
            case "MINION":
                return MathF.Abs(du) < 0.08f || MathF.Abs(dv) < 0.08f ? 0.5f : 0f;
            case "CodeLlama":
                return Clamp01(MathF.Max(0.5f * MathF.Sin(20f * u) + 0.5f, 0.5f * MathF.Sin(20f * v) + 0.5f) * 0.3f);
            case "PaLM":
                return MathF.Min(1f, MathF.Abs(MathF.Sin(6f * u) * MathF.Cos(6f * v)) * 0.5f);
            default:
                return null;
        }
    }

    /// <summary>base + (1 − base) × k on all four channels.</summary>
    internal static Color Lighten(Color baseColor, float k) => new(
        baseColor.R + (1f - baseColor.R) * k,
        baseColor.G + (1f - baseColor.G) * k,
        baseColor.B + (1f - baseColor.B) * k,
        baseColor.A + (1f - baseColor.A) * k);

    /// <summary>
    /// The absolute value doubles the count, so petals = 6 draws 12. At d = 0.3 a petal's peak is
    /// 0.7 × 0.7 = 0.49, below the flat core's 0.6.
    /// </summary>
    private static float Flower(float d, float theta, float petals) =>
        d < 0.15f ? 0.6f : Clamp01((1f - d) * MathF.Abs(MathF.Sin(petals * theta)) * 0.7f);

    private static float Clamp01(float value) => EffectTextures.Clamp01(value);
}
