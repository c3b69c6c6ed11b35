/*
 * Builds and launches the short-lived sprites for two enemy actions, a self-destruct blast made of
 * two layers and a beam stretched between two points. Each effect has a string key, which names
 * its objects and selects their pool, and a cached factory that builds an inactive object. The
 * spawn methods ask EffectPool for an object by key, then set colour, scale and rotation on each
 * use, because a reused object still carries the values of its last one. Warming goes through the
 * same keys and factories, so both routes must stay in step.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

/// <summary>The pooled effects of enemy behaviours: the self-destruct blast and the devour beam.</summary>
public static class EnemyBehaviourEffects
{
    public const string SelfDestructRingKey = "SelfDestructRing";
    public const string SelfDestructGlowKey = "SelfDestructGlow";
    public const string DistillBeamKey = "DistillBeam";
    public const float BlastReleaseSeconds = 0.4f;
    /// <summary>
    /// Longer than the beam's 0.4 s fade, so the fade ends before the object is released.
    /// </summary>
    public const float BeamReleaseSeconds = 0.5f;
    public const float BeamThickness = 0.1f;

    private static readonly Color RingColor = new(1f, 0.2f, 0.1f, 0.9f);
    private static readonly Color GlowColor = new(1f, 0.4f, 0.1f, 0.9f);
    private static readonly Color BeamColor = new(0.8f, 0.3f, 1f, 0.8f);

    /// <summary>
    /// Sorting order 6 draws the ring over the glow at 5. From a base of 1 unit, the scales 0.3 and
    /// 2.5 grow it from 0.3 to 2.5 units across.
    /// </summary>
    private static readonly Func<GameObject> CreateRing = static () =>
        CreateSlash(SelfDestructRingKey, SpriteFactory.CreateRingSprite(128, 32f), 6, 0.3f, 2.5f);

    /// <summary>
    /// From a base of 2 units, the scales 1 and 0.3 shrink the glow from 2 to 0.6 units.
    /// </summary>
    private static readonly Func<GameObject> CreateGlow = static () =>
        CreateSlash(SelfDestructGlowKey, SpriteFactory.CreateSoftGlowSprite(128, 32f), 5, 1f, 0.3f);

    private static readonly Func<GameObject> CreateBeam = static () =>
    {
        var obj = CreateSprite(DistillBeamKey, Enemy.CreateBarSprite(), 4);
        obj.AddComponent<DistillBeamFade>();
        return obj;
    };

    // The ring animation stretches from the object's starting scale, so it starts 1 unit (ring) or 2 units
    // (glow) across and the slash's start and end scales give the sizes.
    private static readonly Action<GameObject> ConfigureRing = static obj => Prepare(obj, RingColor, 1f);
    private static readonly Action<GameObject> ConfigureGlow = static obj => Prepare(obj, GlowColor, 2f);

    /// <summary>Takes <paramref name="count"/> started blasts and beams out into <paramref name="held"/> (arena set-up).</summary>
    internal static void WarmPools(int count, System.Collections.Generic.List<GameObject> held)
    {
        // No configure callback is passed here, so colour and size are set only when a spawn
        // method takes the object.
        EffectPool.TakeOut(SelfDestructRingKey, count, CreateRing, held);
        EffectPool.TakeOut(SelfDestructGlowKey, count, CreateGlow, held);
        EffectPool.TakeOut(DistillBeamKey, count, CreateBeam, held);
    }

    /// <summary>The blast of a self-destructing enemy: a growing red ring over a shrinking orange glow.</summary>
    public static void SpawnSelfDestructBlast(Vector3 position)
    {
        EffectPool.Get(SelfDestructRingKey, position, BlastReleaseSeconds, CreateRing, ConfigureRing);
        EffectPool.Get(SelfDestructGlowKey, position, BlastReleaseSeconds, CreateGlow, ConfigureGlow);
    }

    /// <summary>A thin violet beam from the devourer to its prey that fades out in 0.4 s.</summary>
    public static void SpawnDistillBeam(Vector3 from, Vector3 to)
    {
        var mid = (from + to) * 0.5f;
        var obj = EffectPool.Get(DistillBeamKey, new Vector3(mid.X, mid.Y, 0f), BeamReleaseSeconds, CreateBeam);
        // The pool may hand out nothing; the beam is then skipped.
        if (obj is null) return;
        var sr = obj.GetComponent<SpriteRenderer>();
        var size = sr?.Sprite?.Size ?? Vector2.One;
        // Length and angle use X and Y only, matching the midpoint placed at Z 0. Two equal points
        // give length 0 and so an invisible beam.
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var length = MathF.Sqrt(dx * dx + dy * dy);
        obj.Transform.Rotation = MathF.Atan2(dy, dx) * (180f / MathF.PI);
        // Dividing by the sprite's size turns world units into scale: a 5-unit beam on a 1.28-unit
        // sprite gets X scale 3.9 and Y scale 0.078.
        obj.Transform.LocalScale = new Vector3(size.X > 0f ? length / size.X : length, size.Y > 0f ? BeamThickness / size.Y : BeamThickness, 1f);
        if (sr is not null) sr.Color = BeamColor;
    }

    private static void Prepare(GameObject obj, Color color, float widthUnits)
    {
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr is null) return;
        sr.Color = color;
        var width = sr.Sprite?.Size.X ?? 0f;
        // A sprite 4 units wide asked to be 1 unit gets scale 0.25; without a usable width the
        // wanted size itself becomes the scale.
        var s = width > 0f ? widthUnits / width : widthUnits;
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
        obj.Transform.Rotation = 0f;
    }

    private static GameObject CreateSlash(string name, Sprite sprite, int order, float startScale, float endScale)
    {
        var obj = CreateSprite(name, sprite, order);
        var slash = obj.AddComponent<SlashEffect>();
        slash.ringStartScale = startScale;
        slash.ringEndScale = endScale;
        return obj;
    }

    private static GameObject CreateSprite(string name, Sprite sprite, int order)
    {
        var obj = new GameObject(name);
        // Switched off before any component is added, so callers finish setting it up while it is
        // inactive.
        obj.SetActive(false);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = "Enemies";
        sr.SortingOrder = order;
        sr.Material = MaterialFactory.SpriteUnlit;
        return obj;
    }
}
