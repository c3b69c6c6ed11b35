/*
 * An immutable float colour whose helpers return changed copies; Mix extrapolates when t leaves
 * 0..1.
 */
namespace Nimbrel.IconArt;

internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public Rgba WithAlpha(float a) => this with { A = a };

    public Rgba Mix(Rgba other, float t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);
}
