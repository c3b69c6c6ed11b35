/*
 * Computes the icon pixel by pixel from each pixel's distance to the centre, so no image asset is
 * involved. Create turns that distance into halo, rim and disc strengths and layers them with
 * Over, glow first and rim last. Apply runs once, after every pixel is set.
 */
using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Desktop;

/// <summary>The window icon, drawn in code: the player's glowing circle logo, a cyan disc with a bright rim and a soft halo.</summary>
internal static class AppIcon
{
    public static Texture Create(int size = 64)
    {
        var texture = new Texture(size, size) { Name = "app-icon" };
        var c = size / 2f;
        // At size 64 the centre is 32, the disc radius 19.2 and the rim radius 23.04.
        var disc = size * 0.30f;
        var rim = size * 0.36f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Stays 1 inside the rim and falls to 0 at distance c; at size 64, d = 27.52 gives
                // 0.5.
                var halo = Math.Clamp(1f - (d - rim) / (c - rim), 0f, 1f);
                var ring = Math.Clamp(1f - MathF.Abs(d - rim) / 2.2f, 0f, 1f);
                // Fades from 1 to 0 across one pixel, which smooths the disc's edge.
                var core = Math.Clamp(disc - d + 0.5f, 0f, 1f);
                // Inner shading: brighter towards the upper left, like the in-game logos.
                var shade = 0.55f + 0.45f * Math.Clamp(0.5f + (dy - dx) / (4f * disc), 0f, 1f);
                var glow = new Color(0f, 0.75f, 1f, 0.55f * halo * halo);
                var body = new Color(0.05f * shade, 0.55f * shade + 0.1f, 0.85f * shade + 0.15f, core);
                var pixel = Over(Over(glow, body), new Color(0.85f, 1f, 1f, ring));
                texture.SetPixel(x, y, pixel);
            }
        }

        texture.Apply();
        return texture;
    }

    private static Color Over(Color below, Color above)
    {
        // Colours carry straight alpha, so the weighted sum is divided by the combined alpha.
        var a = above.A + below.A * (1f - above.A);
        // Avoids dividing by zero where both layers are transparent, as in the corners.
        if (a <= 0f) return Color.Clear;
        return new Color(
            (above.R * above.A + below.R * below.A * (1f - above.A)) / a,
            (above.G * above.A + below.G * below.A * (1f - above.A)) / a,
            (above.B * above.A + below.B * below.A * (1f - above.A)) / a,
            a);
    }
}
