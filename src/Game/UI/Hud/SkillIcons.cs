/*
 * Paints skill icons into a pixel array and wraps the result in a sprite, without loading any
 * picture. Create picks colour and symbol by index, has DrawDisc write every pixel of the
 * background, then lets one symbol method paint white over it. The symbols are built from Line and
 * Disc alone, and Line itself only stamps discs. The array is copied to the texture once, after
 * all drawing is done.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.UI.Hud;

/// <summary>
/// The skill bar's three icons, drawn by code: a shaded disc with a light rim in the slot's colour and a white
/// symbol (the experts' spokes, the open-source hexagon, the judgment's blade). 96 × 96, centred, 96 px per unit.
/// </summary>
public static class SkillIcons
{
    /// <summary>
    /// The symbols scale with this size, but the two radii below (0.46 and 0.38 of 96) and the
    /// centre 48 in DrawDisc are plain numbers and have to be changed along with it.
    /// </summary>
    public const int Size = 96;
    public const float DiscRadius = 44.16f;
    public const float RimInner = 36.48f;

    private static readonly Color[] BaseColors =
    {
        new(0f, 0.7f, 1f, 1f),
        new(0.2f, 1f, 0.4f, 1f),
        new(1f, 0.2f, 0.4f, 1f),
    };

    /// <summary>The icon of slot index 0, 1 or 2 (a new texture each call: the HUD draws them once).</summary>
    public static Sprite Create(int slotIndex)
    {
        // An index out of range takes the nearest icon instead of failing: −1 gives icon 0 and 7
        // gives icon 2.
        var index = Math.Clamp(slotIndex, 0, BaseColors.Length - 1);
        var texture = new Texture(Size, Size) { Name = "skill_icon_" + index, FilterMode = FilterMode.Bilinear };
        var pixels = new Color[Size * Size];
        // The disc comes first because it overwrites the whole array; drawn later it would wipe
        // out the symbol.
        DrawDisc(pixels, BaseColors[index]);
        switch (index)
        {
            case 0: DrawExperts(pixels); break;
            case 1: DrawHexagon(pixels); break;
            default: DrawBlade(pixels); break;
        }
        texture.SetPixels(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), Size);
        sprite.Name = texture.Name;
        return sprite;
    }

    private static void DrawDisc(Color[] pixels, Color baseColor)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt((x - 48f) * (x - 48f) + (y - 48f) * (y - 48f));
                if (d > DiscRadius)
                {
                    pixels[y * Size + x] = Color.Clear;
                    continue;
                }
                // Brightness falls with the square of the distance left to the edge: full at the
                // centre, 0.35 + 0.65 × 0.25 = 0.5125 half-way out, and 0.35 at the edge.
                var t = MathF.Min(MathF.Pow(1f - d / DiscRadius, 2f), 1f);
                var k = 0.35f + 0.65f * t;
                float r = baseColor.R * k, g = baseColor.G * k, b = baseColor.B * k;
                // The rim moves each channel 55 % of the way to white, so a channel at 0 becomes
                // 0.55 and the dark edge turns into a light ring.
                if (d > RimInner && d < DiscRadius)
                {
                    r += (1f - r) * 0.55f;
                    g += (1f - g) * 0.55f;
                    b += (1f - b) * 0.55f;
                }
                pixels[y * Size + x] = new Color(r, g, b, 1f);
            }
        }
    }

    private static void DrawExperts(Color[] pixels)
    {
        const float s = Size;
        var c = new Vector2(0.5f * s, 0.5f * s);
        Disc(pixels, c, 0.1f * s);
        for (var i = 0; i < 3; i++)
        {
            // The spokes point at −90°, 30° and 150°, a third of a turn apart. Each ends 28.8 px
            // from the centre with a disc of radius 6.72, which keeps it inside the rim at 36.48.
            var angle = (-90f + 120f * i) * (MathF.PI / 180f);
            var end = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.3f * s);
            Line(pixels, c, end, 0.035f * s);
            Disc(pixels, end, 0.07f * s);
        }
    }

    private static void DrawHexagon(Color[] pixels)
    {
        const float s = Size;
        var c = new Vector2(0.5f * s, 0.5f * s);
        // Side i joins the corners at i × 60° and (i + 1) × 60°, so the last one ends at 360° and
        // closes the outline.
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f * (MathF.PI / 180f);
            var b = (i + 1) * 60f * (MathF.PI / 180f);
            Line(pixels, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.26f * s),
                c + new Vector2(MathF.Cos(b), MathF.Sin(b)) * (0.26f * s), 0.045f * s);
        }
    }

    private static void DrawBlade(Color[] pixels)
    {
        const float s = Size;
        // Two diagonals cross at the centre, and only their ends at x = 71.04 get a disc.
        Line(pixels, new Vector2(0.26f * s, 0.74f * s), new Vector2(0.74f * s, 0.26f * s), 0.05f * s);
        Line(pixels, new Vector2(0.26f * s, 0.26f * s), new Vector2(0.74f * s, 0.74f * s), 0.05f * s);
        Disc(pixels, new Vector2(0.74f * s, 0.26f * s), 0.06f * s);
        Disc(pixels, new Vector2(0.74f * s, 0.74f * s), 0.06f * s);
    }

    // A line is a row of discs: ceil(length × 1.5) + 1 of them, evenly spaced from end to end.
    private static void Line(Color[] pixels, Vector2 from, Vector2 to, float thickness)
    {
        var length = Vector2.Distance(from, to);
        // At least 1.5 steps per pixel keeps neighbouring discs at most two thirds of a pixel
        // apart, so the line has no gaps. A side of the hexagon, 24.96 long, takes 38 + 1 = 39
        // discs.
        var steps = (int)MathF.Ceiling(length * 1.5f) + 1;
        for (var i = 0; i < steps; i++)
        {
            // A line of zero length has one step, and dividing by steps - 1 would then be 0 / 0.
            var t = steps == 1 ? 0f : (float)i / (steps - 1);
            Disc(pixels, Vector2.Lerp(from, to, t), thickness * 0.5f);
        }
    }

    // Every pixel within the radius of the rounded centre (half-way rounds to even) that lies inside the picture.
    private static void Disc(Color[] pixels, Vector2 centre, float radius)
    {
        var cx = (int)MathF.Round(centre.X, MidpointRounding.ToEven);
        var cy = (int)MathF.Round(centre.Y, MidpointRounding.ToEven);
        // The box is rounded up, but the test below uses the exact radius: 2.16 scans 3 px each
        // way and keeps offsets whose squares sum to at most 4.67.
        var r = (int)MathF.Ceiling(radius);
        for (var y = cy - r; y <= cy + r; y++)
        {
            for (var x = cx - r; x <= cx + r; x++)
            {
                // Without the check on x, a disc crossing the left or right edge would spill into
                // the neighbouring row of the flat array.
                if (x < 0 || y < 0 || x >= Size || y >= Size) continue;
                var dx = x - cx;
                var dy = y - cy;
                if (dx * dx + dy * dy <= radius * radius) pixels[y * Size + x] = Color.White;
            }
        }
    }
}
