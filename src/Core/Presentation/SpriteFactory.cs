using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// Effect sprites drawn by code: squares, discs, rings, soft glows and the three slash shapes. Everything but
/// <see cref="CreateSquareSprite"/> is cached for the process; the pivot defaults to the centre.
/// </summary>
public static class SpriteFactory
{
    /// <summary>Middle radius of the crescent arc in world units (211.35 px at 32 px per unit).</summary>
    public const float CrescentArcMidRadius = 6.6047997f;

    internal const int MinRadialSize = 128;
    internal const int MinRingSize = 256;
    internal const int MinSoftGlowSize = 256;
    internal const float MinPixelsPerUnit = 100f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    // PERF: spawns and hit effects ask for their sprites all the time; looking them up by value first spares
    // building the string key each time.
    private static readonly Dictionary<(string Prefix, int Size, float PixelsPerUnit, Vector2 Pivot), Sprite> ByValue = new();
    private static Sprite? _bladeSlash;
    private static Sprite? _slashArc;
    private static Sprite? _crescentSlash;
    private static int? _enemyLayerMask;

    /// <summary>Bit mask of the physics layer "Enemy", looked up on first use.</summary>
    public static int EnemyLayerMask => _enemyLayerMask ??= Layers.GetMask(Tags.Enemy);

    /// <summary>
    /// A new sprite over a new <paramref name="size"/> × <paramref name="size"/> texture filled with
    /// <paramref name="color"/>. Not cached: callers that reuse it keep it themselves.
    /// </summary>
    public static Sprite CreateSquareSprite(int size, Color color, float pixelsPerUnit, Vector2? pivot = null)
    {
        var texture = EffectTextures.Square(Math.Max(size, 1), color);
        return Sprite.Create(texture, pivot ?? Centre, pixelsPerUnit);
    }

    /// <summary>A cached white disc with a one-pixel soft edge; at least 128 px and 100 px per unit.</summary>
    public static Sprite CreateRadialSprite(int size, float pixelsPerUnit, Vector2? pivot = null) =>
        Cached("radial_", size, MinRadialSize, pixelsPerUnit, pivot, EffectTextures.Radial);

    /// <summary>A cached white ring from 0.42 to 0.5 of the size in radius; at least 256 px and 100 px per unit.</summary>
    public static Sprite CreateRingSprite(int size, float pixelsPerUnit, Vector2? pivot = null) =>
        Cached("ring_", size, MinRingSize, pixelsPerUnit, pivot, EffectTextures.Ring);

    /// <summary>A cached white glow fading quadratically to the rim; at least 256 px and 100 px per unit.</summary>
    public static Sprite CreateSoftGlowSprite(int size, float pixelsPerUnit, Vector2? pivot = null) =>
        Cached("softglow_", size, MinSoftGlowSize, pixelsPerUnit, pivot, EffectTextures.SoftGlow);

    /// <summary>The 256 × 16 blade, 4 × 0.25 units, growing from its left end (pivot (0, 0.5)).</summary>
    public static Sprite GetBladeSlashSprite() =>
        _bladeSlash ??= Named(Sprite.Create(EffectTextures.BladeSlash(), new Vector2(0f, 0.5f), 64f), "blade_slash");

    /// <summary>
    /// Builds the shared slash sprites now, with the arena, rather than on the frame of the first strike that
    /// shows one.
    /// </summary>
    public static void WarmSharedSprites()
    {
        GetBladeSlashSprite();
        GetSlashArcSprite();
        GetCrescentSlashSprite();
    }

    /// <summary>The 64 × 16 slash arc, 2 × 0.5 units, centred.</summary>
    public static Sprite GetSlashArcSprite() =>
        _slashArc ??= Named(Sprite.Create(EffectTextures.SlashArc(), Centre, 32f), "slash_arc");

    /// <summary>The 256 × 256 crescent, 8 × 8 units, its arc centred on the middle of the left edge (pivot (0, 0.5)).</summary>
    public static Sprite GetCrescentSlashSprite() =>
        _crescentSlash ??= Named(Sprite.Create(EffectTextures.CrescentSlash(), new Vector2(0f, 0.5f), 32f), "crescent_slash");

    /// <summary>
    /// Empties the keyed cache and forgets the blade and slash-arc sprites; runs at start-up, before the first scene.
    /// The crescent and the layer mask depend on nothing that changes, so they are kept.
    /// </summary>
    public static void ClearCacheOnDomainReload()
    {
        Cache.Clear();
        ByValue.Clear();
        _bladeSlash = null;
        _slashArc = null;
    }

    /// <summary>The cache key of a keyed sprite after its minimums apply ("softglow_256_100").</summary>
    internal static string KeyFor(string prefix, int size, int minSize, float pixelsPerUnit, Vector2? pivot)
    {
        var key = prefix + ClampSize(size, minSize).ToString(CultureInfo.InvariantCulture) + "_" +
                  ClampPixelsPerUnit(pixelsPerUnit).ToString(CultureInfo.InvariantCulture);
        // The key leaves the pivot out because every caller centres; an off-centre pivot gets its own entry
        // instead of silently reusing a centred sprite.
        if (pivot is { } p && p != Centre)
            key += "_p" + p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture);
        return key;
    }

    internal static bool IsCached(string key) => Cache.ContainsKey(key);

    internal static int CachedCount => Cache.Count;

    private static Sprite Cached(string prefix, int size, int minSize, float pixelsPerUnit, Vector2? pivot, Func<int, Texture> make)
    {
        var valueKey = (prefix, ClampSize(size, minSize), ClampPixelsPerUnit(pixelsPerUnit), pivot ?? Centre);
        if (ByValue.TryGetValue(valueKey, out var known) && !known.Texture.IsDestroyed) return known;
        var key = KeyFor(prefix, size, minSize, pixelsPerUnit, pivot);
        if (Cache.TryGetValue(key, out var cached) && !cached.Texture.IsDestroyed)
        {
            ByValue[valueKey] = cached;
            return cached;
        }
        var texture = make(ClampSize(size, minSize));
        texture.Name = key;
        var sprite = Named(Sprite.Create(texture, pivot ?? Centre, ClampPixelsPerUnit(pixelsPerUnit)), key);
        Cache[key] = sprite;
        ByValue[valueKey] = sprite;
        return sprite;
    }

    private static int ClampSize(int size, int minSize) => Math.Max(size, minSize);

    // NaN and infinities fall back to the minimum rather than producing a key nobody can match.
    private static float ClampPixelsPerUnit(float pixelsPerUnit) =>
        float.IsFinite(pixelsPerUnit) && pixelsPerUnit > MinPixelsPerUnit ? pixelsPerUnit : MinPixelsPerUnit;

    private static Sprite Named(Sprite sprite, string name)
    {
        sprite.Name = name;
        if (sprite.Texture.Name.Length == 0) sprite.Texture.Name = name;
        return sprite;
    }
}
