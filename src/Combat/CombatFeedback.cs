/*
 * Turns weapon hits into what the player sees and hears: merged damage numbers, execution shouts
 * with camera shake, pooled slashes, crescents and sparks, and the fire sound. CelebrateExecution
 * raises the shout, shakes the camera and calls ExecutionSlash; Crescent stands on its own. Both
 * effect methods write the shared static settings, then call EffectPool.Get with a key, a world
 * position, a time, a maker that builds the object and a callback that styles it for this hit.
 * Makers set what stays the same for an effect, callbacks what varies or must be restored on
 * reuse. Warm fills the same pools ahead of play, with the same keys and makers.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Combat;

/// <summary>
/// The presentation that follows weapon hits: damage numbers, execution shouts, camera shake, execution slashes,
/// crescents and the fire sound. Kept apart so the hit rules read on their own.
/// </summary>
public static class CombatFeedback
{
    public const string KillPrefix = "斩杀! ";
    public const string DoubleKillPrefix = "双倍斩杀! ";
    private static readonly PrefixedText KillTexts = new(KillPrefix);
    private static readonly PrefixedText DoubleKillTexts = new(DoubleKillPrefix);

    public static readonly Color KillColor = new(1f, 0.2f, 0.2f, 1f);
    public static readonly Color DoubleKillColor = new(1f, 0.84f, 0f, 1f);

    private static readonly Color SlashColor = new(0f, 0.85f, 1f, 1f);
    private static readonly Color SlashGlowColor = new(0f, 0.7f, 1f, 0.6f);
    private static readonly Color DoubleSlashColor = new(1f, 0.84f, 0f, 1f);
    private static readonly Color DoubleSlashGlowColor = new(1f, 0.7f, 0.2f, 0.7f);
    private static readonly Color CrescentMain = new(0.55f, 0.95f, 1f, 0.95f);
    private static readonly Color CrescentGlow = new(0.3f, 0.8f, 1f, 0.3f);
    private static readonly Color CritCrescentMain = new(1f, 0.84f, 0f, 0.95f);
    private static readonly Color CritCrescentGlow = new(1f, 0.7f, 0.2f, 0.3f);

    public const float ExecutionBurstRadius = 0.3f;

    /// <summary>A third of ordinary gravity pulls the execution sparks down.</summary>
    public static readonly Vector2 ExecutionBurstGravity = new(0f, -9.81f * 0.3f);

    // Settings of the effect being configured; EffectPool's callbacks read them so no closure is allocated per hit.
    private static Color _color;
    /// <summary>
    /// Only Crescent writes the scale and rotation, and only the crescent callbacks read them; the
    /// execution pieces take their sizes from constants.
    /// </summary>
    private static float _scale;
    private static float _rotation;

    /// <summary>
    /// The sorting orders rank the pieces of one execution within the "Enemies" layer: shockwave
    /// 13, glow 14, slash 15 and sparks 16.
    /// </summary>
    private static readonly Func<GameObject> _makeExecutionSlash = () => MakeSlashObject("ExecutionSlash", SpriteFactory.GetSlashArcSprite(), 15);
    private static readonly Func<GameObject> _makeExecutionGlow = () => MakeSlashObject("ExecutionGlow", SpriteFactory.CreateSoftGlowSprite(256, 100f), 14);
    private static readonly Func<GameObject> _makeShockwave = () => MakeSlashObject("ExecutionShockwave", SpriteFactory.CreateRingSprite(256, 100f), 13);
    private static readonly Func<GameObject> _makeParticles = MakeParticles;
    private static readonly Func<GameObject> _makeCrescent = () => MakeCrescentObject("CrescentSlash", 6);
    private static readonly Func<GameObject> _makeCrescentGlow = () => MakeCrescentObject("CrescentGlow", 5);
    private static readonly Action<GameObject> _configureExecutionSlash = ConfigureExecutionSlash;
    private static readonly Action<GameObject> _configureRing = ConfigureRing;
    private static readonly Action<GameObject> _configureShockwave = ConfigureShockwave;
    private static readonly Action<GameObject> _configureParticles = ConfigureParticles;
    private static readonly Action<GameObject> _configureCrescent = ConfigureCrescent;
    private static readonly Action<GameObject> _configureCrescentGlow = ConfigureCrescentGlow;

    /// <summary>Execution slashes a crowded moment shows at once; the sparks, living longest, need twice as many.</summary>
    public const int WarmExecutions = 24;

    /// <summary>Crescents alive at once: one per shot, each shorter than the quickest weapon's interval but a few.</summary>
    public const int WarmCrescents = 4;

    /// <summary>
    /// Pools the pieces of execution slashes and crescents and joins the execution shouts now, with the arena, so the
    /// first kills of a crowded wave take them instead of building them mid-fight.
    /// </summary>
    public static void Warm()
    {
        // Each key and maker must match the pair passed to EffectPool.Get below; under a different
        // key the warmed objects would not be the ones an effect asks for.
        EffectPool.Warm("ExecutionSlash", WarmExecutions, _makeExecutionSlash);
        EffectPool.Warm("ExecutionGlow", WarmExecutions, _makeExecutionGlow);
        EffectPool.Warm("ExecutionShockwave", WarmExecutions, _makeShockwave);
        EffectPool.Warm("ExecutionParticles", 2 * WarmExecutions, _makeParticles);
        EffectPool.Warm("CrescentSlash", WarmCrescents, _makeCrescent);
        EffectPool.Warm("CrescentGlow", WarmCrescents, _makeCrescentGlow);
        // The returned strings are dropped on purpose: the calls are made so that each prefix and
        // quote is already joined when CelebrateExecution asks for it.
        foreach (var quote in GameConfig.KillQuotes) KillTexts.For(quote);
        foreach (var quote in GameConfig.DoubleKillQuotes) DoubleKillTexts.For(quote);
    }

    /// <summary>The merged damage number over the struck target (nothing for a target that is not a scene object).</summary>
    public static void DamageNumber(ICombatTarget target, Vector3 position, float damage, bool isCrit)
    {
        // The number is placed from the target's own transform, so the position argument has no
        // effect.
        _ = position;
        // The pattern also turns away a null or destroyed target. ShowAggregatedDamage then
        // applies its own rules: it shows nothing for damage of zero or less or with numbers
        // switched off, and adds to the target's current number inside the merge window.
        if (target is Component { IsDestroyed: false } component) DamagePopup.ShowAggregatedDamage(component.Transform, damage, isCrit);
    }

    /// <summary>Shout, shake and execution slash for a projectile kill.</summary>
    public static void CelebrateExecution(Vector3 position, bool doubleKill)
    {
        var text = doubleKill
            ? DoubleKillTexts.For(GameConfig.GetRandomDoubleKillQuote())
            : KillTexts.For(GameConfig.GetRandomKillQuote());
        var cosmetic = GameRandom.Cosmetic;
        // Scatters the shout up to 0.8 units sideways and 1.5 to 2.5 units up, so a kill at (2, 3)
        // shouts somewhere between x 1.2 and 2.8 and y 4.5 and 5.5. The offsets come from the
        // cosmetic random source.
        var popupAt = position + new Vector3(cosmetic.Range(-0.8f, 0.8f), cosmetic.Range(1.5f, 2.5f), 0f);
        // The sizes are nominal; DamagePopup multiplies them by DisplayScale, so 12 draws at 27
        // and 11 at 24.75 canvas units.
        Popup(popupAt, text, doubleKill ? DoubleKillColor : KillColor, doubleKill ? 12 : 11);
        if (doubleKill) CameraShake.Shake(0.2f, 0.3f);
        else CameraShake.Shake(0.1f, 0.2f);
        ExecutionSlash(position, doubleKill);
    }

    /// <summary>The four pooled pieces of an execution slash.</summary>
    public static void ExecutionSlash(Vector3 position, bool doubleKill)
    {
        var slash = doubleKill ? DoubleSlashColor : SlashColor;
        // Colour and Get go in pairs: the callback reads _color during the Get that follows, so
        // moving an assignment or starting another effect in between would tint the wrong piece.
        _color = slash;
        EffectPool.Get("ExecutionSlash", position, 0.28f, _makeExecutionSlash, _configureExecutionSlash);
        _color = doubleKill ? DoubleSlashGlowColor : SlashGlowColor;
        EffectPool.Get("ExecutionGlow", position, 0.4f, _makeExecutionGlow, _configureRing);
        _color = slash with { A = 0.9f };
        EffectPool.Get("ExecutionShockwave", position, 0.4f, _makeShockwave, _configureShockwave);
        // Only red, green and blue matter here, since ConfigureParticles sets its own alpha for
        // the middle and end colours.
        _color = slash with { A = 1f };
        // The sparks themselves live 0.5 s, well inside the 1.3 s given to their object.
        EffectPool.Get("ExecutionParticles", position, 1.3f, _makeParticles, _configureParticles);
    }

    /// <summary>
    /// Does nothing while there is no AudioManager instance.
    /// </summary>
    public static void PlayFire() => AudioManager.Instance?.PlayTokenFire();

    /// <summary>The crescent slash and its glow at a strike.</summary>
    public static void Crescent(Vector3 position, float rotationDegrees, float scale, bool isCrit)
    {
        // Scale and rotation are set once because both pieces share them; only the colour changes
        // between the two calls.
        _scale = scale;
        _rotation = rotationDegrees;
        _color = isCrit ? CritCrescentMain : CrescentMain;
        EffectPool.Get("CrescentSlash", position, 0.32f, _makeCrescent, _configureCrescent);
        _color = isCrit ? CritCrescentGlow : CrescentGlow;
        EffectPool.Get("CrescentGlow", position, 0.29f, _makeCrescentGlow, _configureCrescentGlow);
    }

    public static Sprite SoftGlowSprite() => SpriteFactory.CreateSoftGlowSprite(256, 100f);

    /// <summary>
    /// No anchor or kind is passed, so shouts share a stack when their origins lie close together,
    /// and one with the same words, colour and size replaces the older one there. Create returns
    /// none while the game is paused, shopping or over; the result is ignored, so the rest of the
    /// celebration carries on.
    /// </summary>
    private static void Popup(Vector3 position, string text, Color color, int fontSize)
        => DamagePopup.Create(position, text, color, fontSize, allowDuringModal: false, DamagePopup.DamageLifeTime);

    private static GameObject MakeSlashObject(string name, Sprite sprite, int order)
    {
        var obj = new GameObject(name);
        // Switched off before the components are added, so an object built by Warm stays hidden
        // until it is used.
        obj.SetActive(false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = "Enemies";
        renderer.SortingOrder = order;
        renderer.Material = MaterialFactory.SpriteUnlit;
        obj.AddComponent<SlashEffect>();
        return obj;
    }

    private static GameObject MakeCrescentObject(string name, int order)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteFactory.GetCrescentSlashSprite();
        renderer.SortingLayerName = "Player";
        renderer.SortingOrder = order;
        renderer.Material = MaterialFactory.SpriteUnlit;
        var slash = obj.AddComponent<SlashEffect>();
        slash.useSweepMode = true;
        return obj;
    }

    private static GameObject MakeParticles()
    {
        var obj = new GameObject("ExecutionParticles");
        obj.SetActive(false);
        var burst = obj.AddComponent<ParticleBurst>();
        // Must be no lower than the count ConfigureParticles emits, also 25, for the whole burst
        // to fit.
        burst.MaxParticles = 25;
        // Equal minimum and maximum give each spark the same life and speed: 8 units a second for
        // 0.5 s is about 4 units of travel before gravity.
        burst.LifetimeMin = burst.LifetimeMax = 0.5f;
        burst.SpeedMin = burst.SpeedMax = 8f;
        burst.StartSize = 0.25f;
        burst.EndSize = 0.25f;
        burst.EmitRadius = ExecutionBurstRadius;
        burst.Gravity = ExecutionBurstGravity;
        // Pairs with the MidColor set per hit: 0.4 of a 0.5 s life puts that colour at 0.2 s.
        burst.MidColorTime = 0.4f;
        burst.SortingLayerName = "Enemies";
        burst.SortingOrder = 16;
        burst.Material = MaterialFactory.SpriteUnlit;
        // Emitting nothing sizes the particle buffers now rather than at the first execution.
        burst.Emit(0, Vector2.Zero);
        return obj;
    }

    private static void ConfigureExecutionSlash(GameObject obj)
    {
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        renderer.Color = _color;
        var height = renderer.Sprite?.Size.Y ?? 0f;
        // Scales the sprite to 0.5 units tall whatever its own size: a height of 2 gives 0.25. A
        // missing sprite or zero height falls back to 1 instead of dividing by zero.
        var s = height > 0f ? 0.5f / height : 1f;
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
        obj.Transform.LocalRotation = 0f;
        var slash = obj.GetComponent<SlashEffect>()!;
        slash.isExecutionSlash = true;
        slash.ringStartScale = 0.5f;
        slash.ringEndScale = 2.5f;
    }

    private static void ConfigureRing(GameObject obj) => ConfigureRingScaled(obj, 0.4f, 2.5f);

    private static void ConfigureShockwave(GameObject obj) => ConfigureRingScaled(obj, 0.1f, 8f);

    /// <summary>
    /// Shared by glow and shockwave, which differ in starting width and end factor: the shockwave
    /// starts at a quarter of the glow's width (0.1 against 0.4) but has the larger factor, 8
    /// against 2.5.
    /// </summary>
    private static void ConfigureRingScaled(GameObject obj, float worldSize, float endFactor)
    {
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        renderer.Color = _color;
        var size = renderer.Sprite?.Size.X ?? 0f;
        // Fits by width here, not height: a sprite 2.56 wide with a worldSize of 0.4 gets a scale
        // of 0.15625.
        var s = size > 0f ? worldSize / size : 1f;
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
        var slash = obj.GetComponent<SlashEffect>()!;
        slash.isExecutionSlash = false;
        slash.useSweepMode = false;
        slash.ringStartScale = 1f;
        slash.ringEndScale = endFactor;
    }

    private static void ConfigureParticles(GameObject obj)
    {
        var burst = obj.GetComponent<ParticleBurst>()!;
        // White at birth, the slash colour at 0.4 of the life, a dark slash colour at the end; alpha falls 1 → 0.
        burst.StartColor = Color.White;
        burst.MidColor = _color with { A = 0.6f };
        // Multiplying darkens the colour, and alpha is then set to 0 separately: the normal slash
        // (0, 0.85, 1) ends at (0, 0.255, 0.3).
        burst.EndColor = (_color * 0.3f) with { A = 0f };
        // Sparks left from the object's previous use go first, so they neither show again nor take
        // up room in the 25. The colours are set before the emit that uses them.
        burst.Clear();
        // Read from the transform, so the pool must have placed the object before this callback
        // runs.
        var p = obj.Transform.Position;
        burst.Emit(25, new Vector2(p.X, p.Y));
    }

    private static void ConfigureCrescent(GameObject obj) => ConfigureSweep(obj, new Vector3(_scale, _scale, 1f), -30f, 30f, 0.16f, _scale);

    /// <summary>
    /// The glow is slightly wider than the crescent, half as tall, and turns through 48 degrees in
    /// 0.19 s rather than 60 in 0.16 s. With _scale 2 its scale is (2.12, 1, 1) and its sweepScale
    /// 2.12.
    /// </summary>
    private static void ConfigureCrescentGlow(GameObject obj) =>
        ConfigureSweep(obj, new Vector3(1.06f * _scale, 0.5f * _scale, 1f), -24f, 24f, 0.19f, 1.06f * _scale);

    /// <summary>
    /// Writes each varying setting on every use, because a recycled object still carries the
    /// colour, scale and angle of its last strike.
    /// </summary>
    private static void ConfigureSweep(GameObject obj, Vector3 scale, float from, float to, float duration, float sweepScale)
    {
        obj.GetComponent<SpriteRenderer>()!.Color = _color;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalRotation = _rotation;
        var slash = obj.GetComponent<SlashEffect>()!;
        slash.useSweepMode = true;
        slash.sweepFromDeg = from;
        slash.sweepToDeg = to;
        slash.sweepDuration = duration;
        slash.sweepScale = sweepScale;
    }
}
