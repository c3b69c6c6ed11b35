using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.Enemy;

// The instant attacks and the building blocks every attack uses: shots, line telegraphs, area markers and
// direct hits on the player. Shots, lines and markers come from pools.
public partial class BossEncounterController
{
    public const string ShotPoolKey = "BossProjectile";
    public const string LineTelegraphPoolKey = "AttackTelegraph";
    public const string AreaMarkerPoolKey = "BossAreaTelegraph";
    public const int MaxHitOnPlayer = 15;
    public const float ShotLifetimeSeconds = 6f;
    public const float BillStormRange = 8f;

    // A last-phase spiral alone is 44 shots, and shots live 6 s: the pool keeps enough idle ones for the bursts.
    public const int ShotPoolMaxIdle = 192;

    private static readonly Color SolShotColor = new(1f, 0.8f, 0.1f, 0.95f);
    private static readonly Color ShotColor = new(1f, 0.25f, 0.4f, 0.95f);
    private static readonly Color LineTelegraphColor = new(1f, 0.15f, 0.2f, 0.45f);
    private static readonly Color PlayerHitColor = new(1f, 0.35f, 0.15f, 1f);
    private static readonly Vector3 PlayerPopupOffset = new(0f, 2f, 0f);

    private static readonly Func<GameObject> CreateShotObject = static () => BossProjectile.CreateObject(ShotPoolKey);
    private static readonly Func<GameObject> CreateLineObject = static () => CreateEffectObject(LineTelegraphPoolKey,
        SpriteFactory.CreateRadialSprite(128, 100f), 6);
    private static readonly Func<GameObject> CreateMarkerObject = static () => CreateEffectObject(AreaMarkerPoolKey,
        SpriteFactory.CreateRingSprite(128, 32f), 9);

    /// <summary>Raised for every area strike as it lands: the label, and whether the player stood inside it.</summary>
    public static event Action<BossEncounterController, string, bool>? OnAreaStrike;

    /// <summary>Raised when a direct boss hit gets through the player's hit gate, with the damage dealt.</summary>
    public static event Action<BossEncounterController, int>? OnPlayerStruck;

    /// <summary>Shots this boss fired.</summary>
    public int ShotsFired { get; private set; }

    private Vector3 BossPosition => _enemy is { IsDestroyed: false } ? _enemy.Transform.Position : Transform.Position;

    /// <summary>Shots all round, from a random start angle.</summary>
    public void FireRadialProjectiles(int count, float speed)
    {
        if (count <= 0) return;
        var start = GameRandom.Range(0f, 360f);
        var origin = BossPosition;
        for (var i = 0; i < count; i++) CreateBossProjectile(origin, DirectionOf(start + i * 360f / count), speed);
    }

    /// <summary>One shot straight at the player; nothing without one.</summary>
    public void FireAimedProjectile(float speed)
    {
        if (!TryDirectionToPlayer(out var direction)) return;
        CreateBossProjectile(BossPosition, direction, speed);
    }

    /// <summary>A ring of <paramref name="count"/> shots with one gap of <paramref name="gapWidth"/> missing ones.</summary>
    public void FireContextRingWithGap(int count, int gapWidth)
    {
        if (count <= 0) return;
        var gap = GameRandom.Range(0, count);
        var start = GameRandom.Range(0f, 360f);
        var speed = 4.5f + currentPhase;
        var origin = BossPosition;
        for (var i = 0; i < count; i++)
        {
            if ((count + i - gap) % count < gapWidth) continue;
            CreateBossProjectile(origin, DirectionOf(start + i * 360f / count), speed);
        }
    }

    /// <summary>The legacy boss's unannounced close-range hit.</summary>
    public void PerformBillStorm()
    {
        if (GetPlayer() is not { } player) return;
        var d = player.Position - BossPosition;
        if (d.X * d.X + d.Y * d.Y > BillStormRange * BillStormRange) return;
        DamagePlayer(5 + 3 * currentPhase, "账单风暴");
    }

    public BossProjectile? CreateBossProjectile(Vector3 position, Vector2 direction, float speed)
    {
        var color = Archetype == BossArchetype.Gpt56Sol ? SolShotColor : ShotColor;
        var shot = BossProjectile.SpawnPooled(ShotPoolKey, CreateShotObject, position, direction * speed, color, 0f, 8, 0.3f,
            8f + 3f * currentPhase, ShotLifetimeSeconds);
        if (shot is not null) ShotsFired++;
        return shot;
    }

    /// <summary>A thin red line 10 units long from <paramref name="origin"/>; the caller releases it after
    /// <paramref name="duration"/>.</summary>
    public GameObject? CreateLineTelegraph(Vector3 origin, Vector2 direction, float duration)
    {
        var centre = origin + new Vector3(direction.X * 5f, direction.Y * 5f, 0f);
        var obj = EffectPool.Get(LineTelegraphPoolKey, centre, 0f, CreateLineObject);
        if (obj is null) return null;
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = LineTelegraphColor;
        var width = MathF.Max(sr?.Sprite?.Size.X ?? 1f, 0.01f);
        obj.Transform.LocalScale = new Vector3(10f / width, 0.08f / width, 1f);
        obj.Transform.LocalRotation = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        return obj;
    }

    /// <summary>A ring 2 × <paramref name="radius"/> across on the ground; the caller releases it.</summary>
    public GameObject? CreateAreaMarker(Vector3 position, float radius, Color color)
    {
        var obj = EffectPool.Get(AreaMarkerPoolKey, position, 0f, CreateMarkerObject);
        if (obj is null) return null;
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = color;
        var width = MathF.Max(sr?.Sprite?.Size.X ?? 1f, 0.01f);
        var scale = 2f * radius / width;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        obj.Transform.LocalRotation = 0f;
        return obj;
    }

    public void DamagePlayerInRadius(Vector3 position, float radius, int damage, string label)
    {
        if (GetPlayer() is not { } player) return;
        var d = player.Position - position;
        var inside = d.X * d.X + d.Y * d.Y <= radius * radius;
        OnAreaStrike?.Invoke(this, label, inside);
        if (inside) DamagePlayer(damage, label);
    }

    /// <summary>A direct hit: through the player's hit gate, at most <see cref="MaxHitOnPlayer"/>.</summary>
    public void DamagePlayer(int damage, string label)
    {
        if (GetPlayer() is not { } player) return;
        var controller = _enemy?.Target?.GetComponent<PlayerController>();
        if (controller is not null && !controller.TryTakeHit()) return;
        var dealt = Math.Min(damage, MaxHitOnPlayer);
        player.TakeDamage(dealt);
        GameManager.NotifyShowPopup(label, player.Position + PlayerPopupOffset, PlayerHitColor, 15);
        OnPlayerStruck?.Invoke(this, dealt);
    }

    private bool TryDirectionToPlayer(out Vector2 direction)
    {
        direction = Vector2.Zero;
        if (GetPlayer() is not { } player) return false;
        var d = player.Position - BossPosition;
        var v = new Vector2(d.X, d.Y);
        var length = v.Length();
        direction = length > 1e-5f ? v / length : Vector2.UnitX;
        return true;
    }

    private static Vector2 DirectionOf(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    private static Vector2 RandomDirection() => GameRandom.OnUnitCircle;

    private static GameObject CreateEffectObject(string name, Sprite sprite, int sortingOrder)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = "Enemies";
        sr.SortingOrder = sortingOrder;
        sr.Material = MaterialFactory.SpriteUnlit;
        return obj;
    }
}
