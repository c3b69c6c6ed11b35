using System;
using System.Collections.Generic;
using System.Globalization;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// Circular model logos for the player and every enemy: a fill with the brand's picture (an optional resource
/// under "Sprites/Logos/") or else its procedural pattern, inside a border that fades out at the rim.
/// Each sprite is exactly one world unit across and cached by brand, colours and boss flag.
/// </summary>
public static class CircleLogoFactory
{
    internal const int BossSize = 512;
    internal const int RegularSize = 256;

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    // PERF: every spawn asks for its logo; looking it up by value first spares building the string key each time.
    private static readonly Dictionary<(string Brand, Color Fill, Color Border, bool IsBoss), Sprite> ByValue = new();
    private static readonly float[] SampleOffsets = { -0.25f, 0.25f };

    /// <summary>The logo sprite for a brand; made once per brand, fill, border and boss flag.</summary>
    public static Sprite CreateCircleLogo(string brandText, Color fillColor, Color borderColor, bool isBoss)
    {
        brandText ??= string.Empty;
        var valueKey = (brandText, fillColor, borderColor, isBoss);
        if (ByValue.TryGetValue(valueKey, out var known) && !known.Texture.IsDestroyed) return known;
        var key = CacheKey(brandText, fillColor, borderColor, isBoss);
        if (Cache.TryGetValue(key, out var cached) && !cached.Texture.IsDestroyed)
        {
            ByValue[valueKey] = cached;
            return cached;
        }

        var build = new CircleLogoBuild(key, valueKey, NewLogoTexture(key, isBoss), LogoPicture(brandText));
        build.Step(build.Texture.Height);
        return build.Sprite!;
    }

    /// <summary>
    /// A logo to be drawn a few rows at a time (<see cref="CircleLogoBuild.Step"/>), for building a big logo over
    /// several frames; none when the logo is already cached. It joins the cache once its last row is drawn.
    /// </summary>
    public static CircleLogoBuild? BeginCircleLogo(string brandText, Color fillColor, Color borderColor, bool isBoss)
    {
        brandText ??= string.Empty;
        var valueKey = (brandText, fillColor, borderColor, isBoss);
        if (ByValue.TryGetValue(valueKey, out var known) && !known.Texture.IsDestroyed) return null;
        var key = CacheKey(brandText, fillColor, borderColor, isBoss);
        if (Cache.TryGetValue(key, out var cached) && !cached.Texture.IsDestroyed)
        {
            ByValue[valueKey] = cached;
            return null;
        }
        return new CircleLogoBuild(key, valueKey, NewLogoTexture(key, isBoss), LogoPicture(brandText));
    }

    internal static Sprite? Cached(string key, (string, Color, Color, bool) valueKey)
    {
        if (ByValue.TryGetValue(valueKey, out var known) && !known.Texture.IsDestroyed) return known;
        return Cache.TryGetValue(key, out var cached) && !cached.Texture.IsDestroyed ? cached : null;
    }

    // A finished build joins the cache, unless the same logo was made meanwhile; that one stays, so every
    // holder of the logo keeps seeing the same sprite.
    internal static Sprite Adopt(string key, (string, Color, Color, bool) valueKey, Texture texture)
    {
        if (Cache.TryGetValue(key, out var cached) && !cached.Texture.IsDestroyed)
        {
            texture.Destroy();
            ByValue[valueKey] = cached;
            return cached;
        }
        texture.Apply();
        var sprite = Sprite.Create(texture, texture.Width);
        sprite.Name = key;
        Cache[key] = sprite;
        ByValue[valueKey] = sprite;
        return sprite;
    }

    private static Texture NewLogoTexture(string key, bool isBoss)
    {
        var size = isBoss ? BossSize : RegularSize;
        return new Texture(size, size, TextureStorage.Rgba32)
        {
            Name = key,
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
    }

    private static Texture? LogoPicture(string brandText) =>
        brandText.Length > 0 && GetLogoPath(brandText) is { } path ? MakeReadable(TextureLoader.Load(path)) : null;

    /// <summary>The resource path of the brand's logo picture, or null when the brand has none.</summary>
    public static string? GetLogoPath(string brandText) => brandText switch
    {
        "N-BREL" => "Sprites/Logos/nimbrel_logo",
        "GPT-4" or "GPT-4T" or "GPT-4o" or "GPT-3.5" or "GPT-3" or "GPT-2" => "Sprites/Logos/gpt4_logo",
        "Claude" or "Claude-2" or "Claude-3" => "Sprites/Logos/claude_logo",
        "Gemini" or "Gemini-U" => "Sprites/Logos/gemini_logo",
        "GLM-3" => "Sprites/Logos/glm3_logo",
        "BERT" => "Sprites/Logos/bert_logo",
        "o1-pro" => "Sprites/Logos/o1pro_logo",
        "LLaMA" => "Sprites/Logos/llama_logo",
        "Copilot" => "Sprites/Logos/copilot_logo",
        "CodeLlama" => "Sprites/Logos/codelama_logo",
        "BLOOM" => "Sprites/Logos/bloom_logo",
        "PaLM" => "Sprites/Logos/palm_logo",
        _ => null,
    };

    /// <summary>
    /// The brand's pattern colour at logo coordinates (u, v) in [0, 1] (v from the bottom): the base lightened
    /// by the pattern, or the base unchanged for a brand without one. <paramref name="dist"/> is not used.
    /// </summary>
    public static Color GetPatternColor(string brandText, float u, float v, float dist, Color baseColor) =>
        LogoPatterns.Lightening(brandText ?? string.Empty, u, v) is { } k ? LogoPatterns.Lighten(baseColor, k) : baseColor;

    /// <summary>
    /// A texture whose pixels can be read. Every engine texture keeps its pixels on the CPU, so this is the
    /// texture itself (or null for null); it stays as the seam for a backend whose textures live on the GPU.
    /// </summary>
    public static Texture? MakeReadable(Texture? texture) => texture;

    /// <summary>Destroys the textures of all cached logos and empties the cache.</summary>
    public static void ClearCache()
    {
        foreach (var sprite in Cache.Values) sprite.Texture.Destroy();
        Cache.Clear();
        ByValue.Clear();
    }

    /// <summary>Empties the cache without destroying anything; runs at start-up, before the first scene.</summary>
    public static void ClearCacheOnReload()
    {
        Cache.Clear();
        ByValue.Clear();
    }

    /// <summary>"{brand}_{fill}_{border}_{boss}" with colours written invariantly.</summary>
    internal static string CacheKey(string brandText, Color fillColor, Color borderColor, bool isBoss) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", brandText, Format(fillColor), Format(borderColor), isBoss);

    internal static bool IsCached(string key) => Cache.ContainsKey(key);

    internal static int CachedCount => Cache.Count;

    // PERF: drawn straight into the texture; a staging array would double a logo's bytes (4 MB for a boss).
    internal static void DrawRows(Texture target, int fromRow, int toRow, string brandText, Color fill, Color border, Texture? picture)
    {
        var size = target.Width;
        var half = size / 2f;
        var radius = half - 1f;
        var inner = 0.85f * radius;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Color.Clear;
                foreach (var ox in SampleOffsets)
                {
                    foreach (var oy in SampleOffsets)
                        sum += Sample(x + ox - half, y + oy - half, radius, inner, brandText, fill, border, picture);
                }
                target.SetPixel(x, y, sum * 0.25f);
            }
        }
    }

    private static Color Sample(float px, float py, float radius, float inner, string brandText, Color fill, Color border, Texture? picture)
    {
        var dist = MathF.Sqrt(px * px + py * py);
        if (dist > radius) return Color.Clear;
        if (dist > inner)
        {
            // The border fades out towards the rim.
            var f = EffectTextures.Clamp01((radius - dist) / (radius - inner));
            return new Color(border.R * f, border.G * f, border.B * f, border.A * f);
        }

        var u = px / radius * 0.5f + 0.5f;
        var v = py / radius * 0.5f + 0.5f;
        if (picture is not null)
        {
            var column = Math.Clamp((int)MathF.Round(u * picture.Width, MidpointRounding.ToEven), 0, picture.Width - 1);
            var row = Math.Clamp((int)MathF.Round(v * picture.Height, MidpointRounding.ToEven), 0, picture.Height - 1);
            var texel = picture.GetPixel(column, row);
            var a = EffectTextures.Clamp01(texel.A);
            return new Color(fill.R + (texel.R - fill.R) * a, fill.G + (texel.G - fill.G) * a, fill.B + (texel.B - fill.B) * a, 1f);
        }

        var p = GetPatternColor(brandText, u, v, dist, fill);
        var g = EffectTextures.Clamp01(EffectTextures.Clamp01(1f - dist / inner) * 0.2f);
        return new Color(p.R + (1f - p.R) * g, p.G + (1f - p.G) * g, p.B + (1f - p.B) * g, 1f);
    }

    private static string Format(Color c) => string.Format(CultureInfo.InvariantCulture, "RGBA({0}, {1}, {2}, {3})", c.R, c.G, c.B, c.A);
}
