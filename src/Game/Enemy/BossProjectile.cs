using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.Enemy;

/// <summary>
/// A hostile shot: on touching the player it claims the player's hit gate and, if granted, deals its damage (at
/// most <see cref="MaxDamage"/>) and is gone; while the player is invincible it flies through.
/// </summary>
public sealed class BossProjectile : Component, ITriggerHandler2D
{
    public const int MaxDamage = 15;

    public float damage = 10f;

    private bool _spent;

    /// <summary>Raised when a shot gets through the player's hit gate, with the damage it dealt.</summary>
    public static event Action<int>? OnPlayerHit;

    /// <summary>
    /// Builds a shot at <paramref name="position"/> flying at <paramref name="velocity"/>: the shared round enemy
    /// sprite <paramref name="diameter"/> units across (unscaled when 0), a trigger circle of
    /// <paramref name="colliderRadius"/> world units, destroyed after <paramref name="lifetimeSeconds"/>.
    /// </summary>
    public static BossProjectile Spawn(string name, Vector3 position, Vector2 velocity, Color color, float diameter,
        int sortingOrder, float colliderRadius, float damage, float lifetimeSeconds)
    {
        var obj = CreateObject(name);
        obj.Transform.Position = position;
        var shot = obj.GetComponent<BossProjectile>()!;
        shot.Configure(velocity, color, diameter, sortingOrder, colliderRadius, damage);
        obj.SetActive(true);
        GameObject.Destroy(obj, lifetimeSeconds);
        return shot;
    }

    /// <summary>
    /// The same shot taken from <see cref="EffectPool"/> under <paramref name="poolKey"/> (built by
    /// <paramref name="create"/>, see <see cref="CreateObject"/>) and returned to it on a hit or after
    /// <paramref name="lifetimeSeconds"/>, so frequent shooters do not allocate.
    /// </summary>
    public static BossProjectile? SpawnPooled(string poolKey, Func<GameObject> create, Vector3 position, Vector2 velocity,
        Color color, float diameter, int sortingOrder, float colliderRadius, float damage, float lifetimeSeconds)
    {
        var obj = EffectPool.Get(poolKey, position, lifetimeSeconds, create);
        var shot = obj?.GetComponent<BossProjectile>();
        if (shot is null) return null;
        shot.Configure(velocity, color, diameter, sortingOrder, colliderRadius, damage);
        return shot;
    }

    /// <summary>An inactive shot object named <paramref name="name"/>, ready to be configured.</summary>
    public static GameObject CreateObject(string name)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = Enemy.CreateBarSprite();
        sr.SortingLayerName = "Enemies";
        sr.Material = MaterialFactory.SpriteUnlit;
        obj.AddComponent<CircleCollider2D>().IsTrigger = true;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Kinematic;
        body.GravityScale = 0f;
        obj.AddComponent<BossProjectile>();
        return obj;
    }

    private void Configure(Vector2 velocity, Color color, float diameter, int sortingOrder, float colliderRadius, float shotDamage)
    {
        var sr = GetComponent<SpriteRenderer>();
        var width = sr?.Sprite?.Size.X ?? 0f;
        if (sr is not null)
        {
            sr.Color = color;
            sr.SortingOrder = sortingOrder;
        }
        var scale = diameter > 0f && width > 0f ? diameter / width : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        // The collider scales with the object; the radius is meant in world units.
        var collider = GetComponent<CircleCollider2D>();
        if (collider is not null) collider.Radius = colliderRadius / scale;
        var body = GetComponent<Rigidbody2D>();
        if (body is not null) body.Velocity = velocity;
        damage = shotDamage;
        _spent = false;
    }

    public void OnTriggerEnter2D(Collider2D other) => TryHit(other);

    public void OnTriggerStay2D(Collider2D other) => TryHit(other);

    private void TryHit(Collider2D other)
    {
        if (_spent || IsDestroyed) return;
        var obj = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        var controller = obj.GetComponent<PlayerController>();
        if (controller is null || !controller.TryTakeHit()) return;

        var stats = obj.GetComponent<IPlayerStats>();
        if (stats is not null)
        {
            // The popup shows what was dealt (capped), and follows the damage-number option as the player's own does.
            var dealt = Math.Min(GameMath.RoundToInt(damage), MaxDamage);
            stats.TakeDamage(dealt);
            Enemy.Report(null, EnemyActivity.PlayerHit, amount: dealt);
            OnPlayerHit?.Invoke(dealt);
            if (GameOptions.DamageNumbers)
            {
                GameManager.NotifyShowPopup(PlayerStats.LossText(dealt), stats.Position + new Vector3(0f, 2f, 0f),
                    new Color(1f, 0.4f, 0.1f, 1f), 14);
            }
        }
        // A pooled shot goes back to its pool; any other is destroyed.
        _spent = true;
        EffectPool.Release(GameObject);
    }
}
