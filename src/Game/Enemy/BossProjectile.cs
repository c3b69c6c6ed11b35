using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core;
using NimbrelGame.Core.Presentation;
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

    /// <summary>
    /// Builds a shot at <paramref name="position"/> flying at <paramref name="velocity"/>: the shared round enemy
    /// sprite <paramref name="diameter"/> units across (unscaled when 0), a trigger circle of
    /// <paramref name="colliderRadius"/> world units, destroyed after <paramref name="lifetimeSeconds"/>.
    /// </summary>
    public static BossProjectile Spawn(string name, Vector3 position, Vector2 velocity, Color color, float diameter,
        int sortingOrder, float colliderRadius, float damage, float lifetimeSeconds)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;

        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = Enemy.CreateBarSprite();
        sr.Color = color;
        sr.SortingLayerName = "Enemies";
        sr.SortingOrder = sortingOrder;
        sr.Material = MaterialFactory.SpriteUnlit;
        var width = sr.Sprite.Size.X;
        var scale = diameter > 0f && width > 0f ? diameter / width : 1f;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);

        var collider = obj.AddComponent<CircleCollider2D>();
        collider.IsTrigger = true;
        // The collider scales with the object; the radius is meant in world units.
        collider.Radius = colliderRadius / scale;

        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Kinematic;
        body.GravityScale = 0f;
        body.Velocity = velocity;

        var shot = obj.AddComponent<BossProjectile>();
        shot.damage = damage;
        GameObject.Destroy(obj, lifetimeSeconds);
        return shot;
    }

    public void OnTriggerEnter2D(Collider2D other) => TryHit(other);

    public void OnTriggerStay2D(Collider2D other) => TryHit(other);

    private void TryHit(Collider2D other)
    {
        if (IsDestroyed) return;
        var obj = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        var controller = obj.GetComponent<PlayerController>();
        if (controller is null || !controller.TryTakeHit()) return;

        var stats = obj.GetComponent<IPlayerStats>();
        if (stats is not null)
        {
            var rounded = GameMath.RoundToInt(damage);
            stats.TakeDamage(Math.Min(rounded, MaxDamage));
            GameManager.NotifyShowPopup("-" + rounded, stats.Position + new Vector3(0f, 2f, 0f), new Color(1f, 0.4f, 0.1f, 1f), 14);
        }
        GameObject.Destroy(GameObject);
    }
}
