using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// The pooled glows and rings every skill draws with. Arguments travel to the pool's configure step through
/// statics, so a cast allocates nothing once each kind has been used.
/// </summary>
public static class SkillEffects
{
    public const string AreaKey = "skill_area";
    public const string ShockwaveKey = "skill_shockwave";
    public const string AuraKey = "skill_aura";

    /// <summary>How much of its alpha a full-screen ring keeps while reduced flashing is on.</summary>
    public const float ReducedFullScreenAlpha = 0.3f;

    private const float StartDiameter = 0.1f;

    // Every rival of a full crowd may chain at once, and the other skills' own glows and rings come on top.
    private const int BurstPeak = GameConfig.MaxEnemies + 16;

    private static readonly Func<GameObject> _makeArea = static () => Make("SkillEffect", glow: true, typeof(AreaPulse));
    private static readonly Func<GameObject> _makeShockwave = static () => Make("SkillShockwave", glow: false, typeof(ShockwaveFX));
    private static readonly Func<GameObject> _makeAura = static () => Make("SkillAura", glow: true, null);
    private static readonly Action<GameObject> _configureArea = ConfigureArea;
    private static readonly Action<GameObject> _configureShockwave = ConfigureShockwave;
    private static readonly Action<GameObject> _configureAura = ConfigureAura;

    private static readonly List<GameObject> _warming = new();
    private static Color _color;
    private static float _size, _duration, _alpha, _radius;
    private static int _order;

    public static GameObject? Area(Vector3 pos, float radius, Color color, float duration, float alpha, int sortingOrder)
    {
        (_color, _size, _duration, _alpha, _order) = (color, 2f * radius, duration, alpha, sortingOrder);
        return EffectPool.Get(AreaKey, pos, duration, _makeArea, _configureArea);
    }

    public static GameObject? Shockwave(Vector3 pos, float maxRadius, Color color, float duration, int sortingOrder)
    {
        (_color, _radius, _duration, _order) = (color, maxRadius, duration, sortingOrder);
        return EffectPool.Get(ShockwaveKey, pos, duration, _makeShockwave, _configureShockwave);
    }

    public static GameObject? Aura(Transform player, Color color, float scale, float duration, int sortingOrder)
    {
        (_color, _size, _order) = (color, scale, sortingOrder);
        var aura = EffectPool.Get(AuraKey, player.Position, duration, _makeAura, _configureAura);
        if (aura is null) return null;
        aura.Transform.SetParent(player);
        aura.Transform.LocalPosition = Vector3.Zero;
        // The player grows with its versions; the aura keeps its size in world units.
        var parentScale = MathF.Max(MathF.Abs(player.LossyScale.X), 0.0001f);
        var s = aura.Transform.LocalScale;
        aura.Transform.LocalScale = new Vector3(s.X / parentScale, s.Y / parentScale, 1f);
        return aura;
    }

    /// <summary>
    /// Builds idle glows, rings and auras with the arena, as many as the casts over a full crowd keep alive at
    /// once: a chain (a glow and a ring) on every branded rival, an aura from each overlapping buff.
    /// </summary>
    public static void Prewarm()
    {
        Prewarm(AreaKey, BurstPeak, _makeArea);
        Prewarm(ShockwaveKey, BurstPeak, _makeShockwave);
        Prewarm(AuraKey, TimedBuffSkill.MaxOverlapping, _makeAura);
    }

    /// <summary>Makes sure <paramref name="count"/> objects of <paramref name="key"/> wait idle in its pool.</summary>
    internal static void Prewarm(string key, int count, Func<GameObject> make)
    {
        if (EffectPool.PooledCount(key) >= count) return;
        // Taken out together and put back, as a burst takes them.
        EffectPool.TakeOut(key, count, make, _warming);
        foreach (var obj in _warming) EffectPool.Release(obj);
        _warming.Clear();
    }

    /// <summary>An inactive effect object named <paramref name="name"/> with its animator.</summary>
    internal static T NewEffect<T>(string name) where T : Component, new()
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }

    /// <summary>A child of <paramref name="parent"/> that draws <paramref name="sprite"/> unlit.</summary>
    internal static SpriteRenderer AddSpriteChild(Component parent, string name, Sprite sprite, int sortingOrder, Color color)
    {
        var child = new GameObject(name, parent.Transform);
        return child.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            SortingOrder = sortingOrder,
            Material = MaterialFactory.SpriteUnlit,
            Color = color,
        });
    }

    /// <summary>The white square of <paramref name="cache"/>, made again when its texture has gone with a scene.</summary>
    internal static Sprite Square(ref Sprite? cache, int size, float pixelsPerUnit) =>
        cache is { Texture.IsDestroyed: false } ? cache : cache = SpriteFactory.CreateSquareSprite(size, Color.White, pixelsPerUnit);

    /// <summary>The scale that draws <paramref name="sprite"/> <paramref name="worldSize"/> units across.</summary>
    public static float ScaleFor(Sprite? sprite, float worldSize)
    {
        var across = sprite is null ? 1f : MathF.Max(sprite.Size.X, 0.0001f);
        return worldSize / across;
    }

    private static GameObject Make(string name, bool glow, Type? animator)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        obj.AddComponent(new SpriteRenderer
        {
            Sprite = glow ? SpriteFactory.CreateSoftGlowSprite(256, 100f) : SpriteFactory.CreateRingSprite(256, 100f),
            Material = MaterialFactory.SpriteUnlit,
        });
        if (animator == typeof(AreaPulse)) obj.AddComponent<AreaPulse>();
        else if (animator == typeof(ShockwaveFX)) obj.AddComponent<ShockwaveFX>();
        return obj;
    }

    private static void ConfigureArea(GameObject obj)
    {
        var renderer = obj.GetComponent<SpriteRenderer>();
        var s = ScaleFor(renderer?.Sprite, _size);
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
        if (renderer is not null)
        {
            renderer.Color = _color with { A = _alpha };
            renderer.SortingOrder = _order;
        }
        if (obj.GetComponent<AreaPulse>() is { } pulse)
        {
            pulse.color = _color;
            pulse.duration = _duration;
            pulse.pulseTo = s * 1.1f;
        }
    }

    private static void ConfigureShockwave(GameObject obj)
    {
        var renderer = obj.GetComponent<SpriteRenderer>();
        var s = ScaleFor(renderer?.Sprite, StartDiameter);
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
        // A ring as wide as the arena flashes the whole screen.
        var dim = _radius >= SkillBase.FullScreenRadius && !GameOptions.FullScreenFlashesAllowed ? ReducedFullScreenAlpha : 1f;
        var color = _color with { A = _color.A * dim };
        if (renderer is not null)
        {
            renderer.Color = _color with { A = 0.9f * dim };
            renderer.SortingOrder = _order;
        }
        if (obj.GetComponent<ShockwaveFX>() is { } wave)
        {
            wave.color = color;
            wave.maxRadius = _radius;
            wave.duration = _duration;
        }
    }

    private static void ConfigureAura(GameObject obj)
    {
        var renderer = obj.GetComponent<SpriteRenderer>();
        var s = ScaleFor(renderer?.Sprite, _size);
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
        if (renderer is null) return;
        renderer.Color = _color with { A = 0.35f };
        renderer.SortingOrder = _order;
    }
}
