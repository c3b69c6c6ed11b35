using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame;

/// <summary>
/// The token bomb's objects and its explosion: the flying bomb and its trail puffs, then flash, ring, particles,
/// a heavy shake and the blast damage. Every object comes from <see cref="EffectPool"/>, so throwing costs no
/// allocation once the pools are warm.
/// </summary>
public static class TokenBombBlast
{
    public const string BombKey = "TokenBomb";
    public const string TrailKey = "BombTrail";
    public const string FlashKey = "BombFlash";
    public const string RingKey = "BombRing";
    public const string ParticlesKey = "BombParticles";

    public const int MaxTargets = 32;
    public const float BossDamageFactor = 0.5f;
    public const float BombSize = 0.6f;
    public const float TrailSize = 0.3f;
    public const float TrailSeconds = 0.3f;
    public const float FlashSeconds = 0.4f;
    public const float RingSeconds = 0.5f;
    public const float ParticleSeconds = 1.5f;
    public const int ParticleCount = 40;
    public const float ShakeAmount = 0.3f;
    public const float ShakeSeconds = 0.8f;

    /// <summary>With reduced flashing the blast's flash peaks at this alpha instead of full brightness.</summary>
    public const float ReducedFlashAlpha = 0.45f;

    public static readonly Color BombColor = new(1f, 0.4f, 0.1f, 1f);
    public static readonly Color TrailColor = new(1f, 0.5f, 0.1f, 0.5f);
    public static readonly Color FlashColor = new(1f, 0.6f, 0.2f, 1f);
    public static readonly Color RingColor = new(1f, 0.3f, 0.1f, 1f);

    // Unity-style gravity (9.81) at a factor of 0.5.
    private static readonly Vector2 ParticleGravity = new(0f, -9.81f * 0.5f);

    // The particles' start colour (1, 0.4, 0.1) tinted by their colour over life: hot yellow-orange to dark ember.
    private static readonly Color ParticleStart = new(1f, 0.4f, 0.02f, 1f);
    private static readonly Color ParticleEnd = new(0.3f, 0.04f, 0f, 0f);

    // Unlit and additive: alpha-blended over the dark arena the orange glows read as brown smudges.
    private static Material Glow => Material.UnlitAdditive;

    private static readonly Collider2D[] _blastBuffer = new Collider2D[MaxTargets];

    // Blasts come at most every few seconds, but bombs thrown from several sources share one budget.
    private static readonly FlashLimiter _flashes = new();

    // Settings of the object being configured; the pool's callbacks read them so no closure is allocated per use.
    private static float _size;
    private static float _startAcross;
    private static float _endAcross;
    private static float _duration;
    private static Color _color;

    private static readonly Func<GameObject> _makeBomb = () => MakeSpriteObject(BombKey, SpriteFactory.CreateSoftGlowSprite(256, 100f), "Player", 8, Glow, fades: false);
    private static readonly Func<GameObject> _makeTrail = () => MakeSpriteObject(TrailKey, SpriteFactory.CreateSoftGlowSprite(256, 100f), "Player", 7, Glow, fades: false);
    private static readonly Func<GameObject> _makeFlash = () => MakeSpriteObject(FlashKey, SpriteFactory.CreateSoftGlowSprite(256, 100f), "Enemies", 10, Glow, fades: true);
    private static readonly Func<GameObject> _makeRing = () => MakeSpriteObject(RingKey, SpriteFactory.CreateRingSprite(256, 100f), "Enemies", 9, Glow, fades: true);
    private static readonly Func<GameObject> _makeParticles = MakeParticles;
    private static readonly Action<GameObject> _configureStill = ConfigureStill;
    private static readonly Action<GameObject> _configureFade = ConfigureFade;
    private static readonly Action<GameObject> _configureParticles = ConfigureParticles;

    /// <summary>Bombs in the air at once the pools are made for: one per cooldown, and one more left over.</summary>
    public const int WarmBombs = 2;

    /// <summary>
    /// Makes the pooled objects of <see cref="WarmBombs"/> bombs now, with the player: each bomb, the puffs its flight
    /// keeps alive (one every <see cref="TokenBombSystem.TrailInterval"/> for <see cref="TrailSeconds"/>) and its blast,
    /// so the first throw of a run builds none of them.
    /// </summary>
    public static void Warm()
    {
        var puffs = (int)MathF.Ceiling(TrailSeconds / TokenBombSystem.TrailInterval) + 1;
        EffectPool.Warm(BombKey, WarmBombs, _makeBomb);
        EffectPool.Warm(TrailKey, WarmBombs * puffs, _makeTrail);
        EffectPool.Warm(FlashKey, WarmBombs, _makeFlash);
        EffectPool.Warm(RingKey, WarmBombs, _makeRing);
        EffectPool.Warm(ParticlesKey, WarmBombs, _makeParticles);
    }

    /// <summary>The glowing bomb, 0.6 units across, at <paramref name="position"/>; it stays until released.</summary>
    public static GameObject? SpawnBomb(Vector3 position)
    {
        _size = BombSize;
        _color = BombColor;
        return EffectPool.Get(BombKey, position, 0f, _makeBomb, _configureStill);
    }

    /// <summary>A trail puff that disappears after 0.3 s.</summary>
    public static void SpawnTrail(Vector3 position)
    {
        _size = TrailSize;
        _color = TrailColor;
        EffectPool.Get(TrailKey, position, TrailSeconds, _makeTrail, _configureStill);
    }

    /// <summary>
    /// Announces the blast, shows it, shakes the camera and deals <paramref name="damage"/> to every enemy within
    /// <paramref name="radius"/> (half to bosses). Never an execution, even on executable enemies.
    /// </summary>
    public static void Explode(Vector3 position, float damage, float radius)
    {
        TokenBombSystem.RaiseExploded(position, radius);
        Flash(position, radius);
        Ring(position, radius);
        EffectPool.Get(ParticlesKey, position, ParticleSeconds, _makeParticles, _configureParticles);
        CameraShake.Shake(ShakeAmount, ShakeSeconds);
        DamageEnemies(position, damage, radius);
        AudioManager.Instance?.PlayAchievement();
    }

    /// <summary>Deals the blast's damage; returns how many enemies it struck.</summary>
    public static int DamageEnemies(Vector3 position, float damage, float radius)
    {
        var count = Physics2D.OverlapCircle(new Vector2(position.X, position.Y), radius, _blastBuffer, Projectile.EnemyLayerMask);
        var struck = 0;
        for (var i = 0; i < count; i++)
        {
            var enemy = _blastBuffer[i].GetComponent<EnemyUnit>();
            if (enemy is null || enemy.IsDead) continue;
            var dealt = enemy.IsBoss ? damage * BossDamageFactor : damage;
            CombatFeedback.DamageNumber(enemy, enemy.Transform.Position, dealt, false);
            enemy.TakeDamage(dealt, false);
            struck++;
        }
        // The buffer is static: cleared so it does not keep dead enemies alive.
        Array.Clear(_blastBuffer, 0, count);
        return struck;
    }

    private static void Flash(Vector3 position, float radius)
    {
        if (!_flashes.TryFlash(Time.UnscaledTime)) return;
        _startAcross = 1f;
        _endAcross = 2f * radius;
        _duration = FlashSeconds;
        _color = GameOptions.FullScreenFlashesAllowed ? FlashColor : FlashColor with { A = ReducedFlashAlpha };
        EffectPool.Get(FlashKey, position, 0f, _makeFlash, _configureFade);
    }

    private static void Ring(Vector3 position, float radius)
    {
        _startAcross = 0.3f;
        _endAcross = 2.5f * radius;
        _duration = RingSeconds;
        _color = RingColor;
        EffectPool.Get(RingKey, position, 0f, _makeRing, _configureFade);
    }

    private static GameObject MakeSpriteObject(string name, Sprite sprite, string layer, int order, Material material, bool fades)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        obj.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            SortingLayerName = layer,
            SortingOrder = order,
            Material = material,
        });
        if (fades) obj.AddComponent<BombBlastFade>();
        return obj;
    }

    private static GameObject MakeParticles()
    {
        var obj = new GameObject(ParticlesKey);
        obj.SetActive(false);
        obj.AddComponent(new ParticleBurst
        {
            MaxParticles = ParticleCount,
            EmitRadius = 0.5f,
            LifetimeMin = 0.6f,
            LifetimeMax = 0.6f,
            SpeedMin = 8f,
            SpeedMax = 8f,
            StartSize = 0.3f,
            EndSize = 0.3f,
            StartColor = ParticleStart,
            EndColor = ParticleEnd,
            Gravity = ParticleGravity,
            SortingLayerName = "Enemies",
            SortingOrder = 11,
            Material = Glow,
        }).Emit(0, Vector2.Zero); // emitting nothing sizes the particle buffers now, not at the first blast
        return obj;
    }

    private static void ConfigureStill(GameObject obj)
    {
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        renderer.Color = _color;
        var width = renderer.Sprite?.Size.X ?? 0f;
        var s = width > 0f ? _size / width : 1f;
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
        obj.Transform.LocalRotation = 0f;
    }

    private static void ConfigureFade(GameObject obj)
    {
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        renderer.Color = _color;
        var width = renderer.Sprite?.Size.X ?? 0f;
        var fade = obj.GetComponent<BombBlastFade>()!;
        fade.startScale = width > 0f ? _startAcross / width : 1f;
        fade.endScale = width > 0f ? _endAcross / width : 1f;
        fade.duration = _duration;
    }

    private static void ConfigureParticles(GameObject obj)
    {
        var burst = obj.GetComponent<ParticleBurst>()!;
        burst.Clear();
        var p = obj.Transform.Position;
        burst.Emit(ParticleCount, new Vector2(p.X, p.Y));
    }
}
