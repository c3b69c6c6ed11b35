/*
 * Draws each icon as a stack of signed-distance shapes painted onto a canvas. The drawing methods
 * take the cell's top-left corner as ox and oy and lay out their shapes in cell coordinates from 0
 * to 128; Canvas.Shape adds the offset and paints only inside that cell. Later shapes cover
 * earlier ones, so the order of calls within an icon matters. No state is kept between calls, so
 * icons in different cells can be drawn in any order.
 */
using System;

namespace Nimbrel.IconArt;

/// <summary>The shop's pictures, each drawn into one 128-pixel cell: graphics cards and accelerator chips in the
/// rarity colour of the weapon, and the five items.</summary>
internal static class Icons
{
    /// <summary>
    /// The shapes use fixed coordinates for a 128-pixel cell, so changing this alone would resize
    /// the cell but not the art.
    /// </summary>
    public const int Cell = 128;

    private static readonly Rgba Body = new(0.04f, 0.1f, 0.18f, 1f);
    private static readonly Rgba BodyEdge = new(0.55f, 0.85f, 1f, 1f);
    private static readonly Rgba Bright = new(0.92f, 0.97f, 1f, 1f);

    /// <summary>
    /// Unlisted names, such as the "N" that Program passes, fall through to grey.
    /// </summary>
    public static Rgba Rarity(string rarity) => rarity switch
    {
        "R" => new Rgba(0.3f, 0.55f, 1f),
        "SR" => new Rgba(0.7f, 0.4f, 1f),
        "SSR" => new Rgba(1f, 0.84f, 0.1f),
        "UR" => new Rgba(1f, 0.28f, 0.25f),
        _ => new Rgba(0.75f, 0.8f, 0.85f),
    };

    /// <summary>A graphics card seen from the side with <paramref name="fans"/> fans.</summary>
    public static void Card(Canvas c, int ox, int oy, Rgba accent, int fans)
    {
        // Body is opaque, so its halo is scaled by the accent's alpha to fade along with a
        // translucent accent.
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 64, 66, 52, 30, 8), Body, glow: 10f, glowAlpha: 0.45f * accent.A);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Frame(x, y, 64, 66, 52, 30, 8, 3f), accent, glow: 6f);
        // The bracket and the slot connector.
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 10, 66, 3, 34, 1), BodyEdge.WithAlpha(0.8f));
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 60, 100, 30, 4, 1), accent.WithAlpha(0.9f));
        // Fans share a 96-pixel strip starting at x = 18. A single fan has its radius capped at 22
        // and sits at 66; three get 32 pixels each, a radius of 13.44 and centres at 34, 66 and
        // 98.
        var spacing = 96f / fans;
        var radius = MathF.Min(spacing * 0.42f, 22f);
        for (var i = 0; i < fans; i++)
        {
            var cx = 18f + spacing * (i + 0.5f);
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Ring(x, y, cx, 66, radius, 3f), Bright, glow: 4f, glowAlpha: 0.4f);
            for (var b = 0; b < 3; b++)
            {
                var a = b * MathF.Tau / 3f + 0.4f;
                var ex = cx + MathF.Cos(a) * radius * 0.8f;
                var ey = 66 + MathF.Sin(a) * radius * 0.8f;
                c.Shape(ox, oy, Cell, (x, y) => Sdf.Segment(x, y, cx, 66, ex, ey, 3.5f), accent);
            }
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Circle(x, y, cx, 66, radius * 0.22f), Bright);
        }
    }

    /// <summary>A data-centre module: a board with a large die and <paramref name="stacks"/> memory stacks beside it.</summary>
    public static void Module(Canvas c, int ox, int oy, Rgba accent, int dies, int stacks)
    {
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 64, 64, 50, 42, 6), Body, glow: 12f, glowAlpha: 0.5f);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Frame(x, y, 64, 64, 50, 42, 6, 3f), accent, glow: 7f);
        // A lone die is 44 pixels wide at the centre; two are 28 wide at 46 and 82, leaving 8
        // between them. A third would land at 118, beyond the board's edge at 114.
        var dieHalf = dies == 1 ? 22f : 14f;
        for (var d = 0; d < dies; d++)
        {
            var cx = dies == 1 ? 64f : 46f + d * 36f;
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, cx, 64, dieHalf, 22, 3), accent.Mix(Bright, 0.35f), glow: 5f);
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Frame(x, y, cx, 64, dieHalf - 6, 16, 2, 1.5f), Body.WithAlpha(0.6f));
        }
        for (var s = 0; s < stacks; s++)
        {
            // Even stacks go above the dies, odd ones below, and each pair shares a column: four
            // land at x 40 and 88, while one or two stay at 64.
            var top = s % 2 == 0;
            var col = s / 2;
            var cx = stacks <= 2 ? 64f : 40f + col * 48f;
            var cy = top ? 32f : 96f;
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, cx, cy, 12, 5, 1.5f), Bright.WithAlpha(0.9f));
        }
    }

    /// <summary>An accelerator chip: a package with pins on every side and <paramref name="dies"/> dies.</summary>
    public static void Chip(Canvas c, int ox, int oy, Rgba accent, int dies, int stacks)
    {
        // Pins come before the package, which covers their inner ends: the left ones reach x = 21
        // and the package starts at 20. Seven in steps of 12 run from 28 to 100, symmetric about
        // 64.
        for (var i = 0; i < 7; i++)
        {
            var p = 28f + i * 12f;
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, p, 14, 2.5f, 7, 1), BodyEdge.WithAlpha(0.85f));
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, p, 114, 2.5f, 7, 1), BodyEdge.WithAlpha(0.85f));
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 14, p, 7, 2.5f, 1), BodyEdge.WithAlpha(0.85f));
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 114, p, 7, 2.5f, 1), BodyEdge.WithAlpha(0.85f));
        }
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 64, 64, 44, 44, 7), Body, glow: 10f, glowAlpha: 0.5f);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Frame(x, y, 64, 64, 44, 44, 7, 3f), accent, glow: 7f);
        // Dies shrink to make room. With stacks the half-height drops from 20 to 16, so a die's
        // top is at 48, clear of the upper stack ending at 41. Two dies at 50 and 78 leave a
        // 6-pixel gap.
        var half = dies == 1 ? (stacks > 0 ? 16f : 20f) : 11f;
        for (var d = 0; d < dies; d++)
        {
            var cx = dies == 1 ? 64f : 50f + d * 28f;
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, cx, 64, half, stacks > 0 ? 16 : 20, 3), accent.Mix(Bright, 0.3f), glow: 5f);
        }
        for (var s = 0; s < stacks; s++)
        {
            var cx = stacks <= 2 ? 64f : 44f + (s / 2) * 40f;
            var cy = s % 2 == 0 ? 36f : 92f;
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, cx, cy, 10, 5, 1.5f), Bright.WithAlpha(0.9f));
        }
    }

    public static void Bolt(Canvas c, int ox, int oy)
    {
        var colour = new Rgba(1f, 0.78f, 0.15f);
        float[] bolt = { 72, 10, 30, 70, 58, 70, 48, 118, 98, 52, 68, 52, 84, 10 };
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Polygon(x, y, bolt), colour, glow: 10f, glowAlpha: 0.6f);
        // Adding 7 to a signed distance moves the edge 7 pixels inward, giving a pale core inside
        // the same outline.
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Polygon(x, y, bolt) + 7f, new Rgba(1f, 0.97f, 0.8f));
    }

    public static void Memory(Canvas c, int ox, int oy)
    {
        var colour = new Rgba(0.3f, 1f, 0.55f);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 64, 60, 56, 24, 4), Body, glow: 10f, glowAlpha: 0.5f);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Frame(x, y, 64, 60, 56, 24, 4, 3f), colour, glow: 6f);
        for (var i = 0; i < 4; i++)
        {
            var cx = 25f + i * 26f;
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, cx, 56, 9, 12, 2), colour.Mix(Bright, 0.3f));
        }
        for (var i = 0; i < 12; i++)
        {
            var cx = 14f + i * 9f;
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, cx, 90, 2.5f, 6, 1), new Rgba(1f, 0.84f, 0.3f));
        }
    }

    public static void Fan(Canvas c, int ox, int oy)
    {
        var colour = new Rgba(0.3f, 0.85f, 1f);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 64, 64, 50, 50, 10), Body, glow: 10f, glowAlpha: 0.45f);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Ring(x, y, 64, 64, 42, 4f), colour, glow: 7f);
        for (var b = 0; b < 5; b++)
        {
            var a = b * MathF.Tau / 5f;
            var mx = 64 + MathF.Cos(a + 0.35f) * 22f;
            var my = 64 + MathF.Sin(a + 0.35f) * 22f;
            var ex = 64 + MathF.Cos(a + 0.7f) * 36f;
            var ey = 64 + MathF.Sin(a + 0.7f) * 36f;
            // The smaller of two distances is their union, so both segments are painted as one
            // shape, with no double blending at the joint.
            c.Shape(ox, oy, Cell, (x, y) => MathF.Min(Sdf.Segment(x, y, 64, 64, mx, my, 11f), Sdf.Segment(x, y, mx, my, ex, ey, 8f)),
                colour.Mix(Bright, 0.4f));
        }
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Circle(x, y, 64, 64, 9f), Bright);
    }

    public static void Data(Canvas c, int ox, int oy)
    {
        var colour = new Rgba(0.45f, 0.6f, 1f);
        // The bottom slab goes first, so the glow of each upper one falls over the slab below,
        // only 4 pixels away.
        for (var i = 2; i >= 0; i--)
        {
            var cy = 34f + i * 28f;
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 64, cy, 40, 12, 12), Body, glow: 8f, glowAlpha: 0.45f);
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Frame(x, y, 64, cy, 40, 12, 12, 3f), colour, glow: 5f);
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Circle(x, y, 88, cy, 4f), new Rgba(0.4f, 1f, 0.6f));
            c.Shape(ox, oy, Cell, (x, y) => Sdf.Box(x, y, 52, cy, 16, 2.5f, 1), colour.Mix(Bright, 0.5f));
        }
    }

    public static void Repair(Canvas c, int ox, int oy)
    {
        var colour = new Rgba(0.3f, 1f, 0.45f);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Circle(x, y, 64, 64, 50), Body, glow: 10f, glowAlpha: 0.45f);
        c.Shape(ox, oy, Cell, (x, y) => Sdf.Ring(x, y, 64, 64, 50, 3f), colour, glow: 6f);
        // Taking the minimum merges the bars into one cross; painted separately, their halos would
        // add up in the inner corners.
        c.Shape(ox, oy, Cell, (x, y) => MathF.Min(Sdf.Box(x, y, 64, 64, 12, 32, 4), Sdf.Box(x, y, 64, 64, 32, 12, 4)), colour, glow: 8f,
            glowAlpha: 0.6f);
        // Each bar is 7 pixels smaller on every side, which leaves a green rim.
        c.Shape(ox, oy, Cell, (x, y) => MathF.Min(Sdf.Box(x, y, 64, 64, 5, 25, 2), Sdf.Box(x, y, 64, 64, 25, 5, 2)), Bright);
    }
}
