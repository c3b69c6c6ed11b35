/*
 * Handles the close strike that goes with each shot and the pooled fields of the black-hole
 * weapon. Fire calls CrescentStrike before the volley; FireVolley calls SpawnBlackhole, which
 * takes an idle field or builds one. A field's Finished event brings it back through
 * ReleaseBlackhole, and ReleaseBlackholes empties the stack when the controller is destroyed. The
 * strike borrows the _overlap buffer, so it must run when no other code still reads from it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Combat;

// The crescent strike that accompanies every shot, and the black-hole field.
public sealed partial class WeaponController
{
    /// <summary>
    /// Cosine of the half-angle that counts as in front: above 0.3 means within about 72 degrees of
    /// the aim.
    /// </summary>
    public const float CrescentFrontDot = 0.3f;
    public const float CrescentImpulse = 3f;
    public const float BlackholeDistanceFactor = 0.6f;
    public const float BlackholeWorldSize = 6f;

    /// <summary>Fields made idle when a black-hole weapon is taken up: one lasts two seconds, and at its rate (0.8 a
    /// second) even doubled attack speed keeps fewer than this open at once.</summary>
    public const int WarmBlackholeFields = 6;

    private readonly Stack<BlackholeField> _idleBlackholes = new();
    private Action<BlackholeField>? _releaseBlackhole;

    /// <summary>Strikes the nearest enemy in front of the fire point with the full shot damage.</summary>
    private void CrescentStrike(Vector3 fp, Vector2 aim, float shotDamage, bool isCrit, float range, Collider2D primaryTarget)
    {
        var from = new Vector2(fp.X, fp.Y);
        var count = QueryEnemies(from, range);
        Collider2D? struck = null;
        ICombatTarget? struckTarget = null;
        var best = float.MaxValue;
        var struckDirection = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var c = _overlap[i];
            if (c.IsDestroyed) continue;
            var target = c.GameObject.GetComponent<ICombatTarget>();
            if (target is null) continue;
            var p = c.Transform.Position;
            var offset = new Vector2(p.X, p.Y) - from;
            var dir = GameVectors.NormalizedOrZero(offset);
            // An enemy exactly on the fire point has a zero direction, so its dot is 0 and it is
            // passed over here.
            if (Vector2.Dot(dir, aim) <= CrescentFrontDot) continue;
            var d = offset.LengthSquared();
            if (d < best)
            {
                best = d;
                struck = c;
                struckTarget = target;
                struckDirection = dir;
            }
        }
        ClearOverlap(count);

        if (struck is not null && struckTarget is not null)
        {
            struckTarget.TakeDamage(shotDamage, false);
            CombatFeedback.DamageNumber(struckTarget, struck.Transform.Position, shotDamage, isCrit);
            // Bosses and enemies without a rigidbody are not pushed. The impulse is divided by
            // mass, so mass 2 gains 1.5 units of speed; the floor keeps a zero mass from dividing
            // by zero.
            if (!struckTarget.IsBoss && struck.AttachedRigidbody is { } body)
            {
                body.Velocity += struckDirection * CrescentImpulse / Math.Max(body.Mass, 1e-4f);
            }
        }

        // With nobody struck, the picture still reaches for the shot's primary target, though no
        // strike damage is dealt. If the anchor is destroyed by now, the defaults stay: full
        // scale, at the fire point, turned to the aim.
        var anchor = struck ?? primaryTarget;
        var scale = 1f;
        var rotation = MathF.Atan2(aim.Y, aim.X) * (180f / MathF.PI);
        var position = fp;
        if (anchor is not null && !anchor.IsDestroyed)
        {
            var a = anchor.Transform.Position;
            var offset = new Vector2(a.X, a.Y) - from;
            var d = offset.Length();
            if (d > 0.01f)
            {
                var dir = offset / d;
                scale = Math.Clamp(d / SpriteFactory.CrescentArcMidRadius, 0.35f, 1f);
                rotation = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
                // Steps back from the anchor so that the middle of the arc lies on it. At twice
                // the arc radius the scale is 1 and the position falls halfway; at half the radius
                // the scale is 0.5 and the position is the fire point.
                var mid = new Vector2(a.X, a.Y) - dir * scale * SpriteFactory.CrescentArcMidRadius;
                position = new Vector3(mid.X, mid.Y, 0f);
            }
        }
        CombatFeedback.Crescent(position, rotation, scale, isCrit);
    }

    private void SpawnBlackhole(Vector3 fp, Vector2 aim, float damage, float range)
    {
        var offset = aim * range * BlackholeDistanceFactor;
        var position = new Vector3(fp.X + offset.X, fp.Y + offset.Y, 0f);
        // PERF: fields are reused rather than created and destroyed for every shot.
        BlackholeField? field = null;
        while (_idleBlackholes.Count > 0 && field is null)
        {
            var candidate = _idleBlackholes.Pop();
            if (!candidate.IsDestroyed) field = candidate;
        }
        field ??= CreateBlackhole();
        field.damage = damage;
        field.duration = 2f;
        field.radius = 3f;
        field.tickInterval = 0.3f;
        field.Transform.Position = position;
        field.Transform.Rotation = 0f;
        // Activated last, so the field wakes with this shot's damage, timing and place, not those
        // of its previous use.
        field.GameObject.SetActive(true);
    }

    // PERF: the fields the weapon will open are made when it is equipped, not on the shots that first need them.
    private void WarmBlackholes()
    {
        var idle = 0;
        foreach (var field in _idleBlackholes)
        {
            if (!field.IsDestroyed) idle++;
        }
        for (; idle < WarmBlackholeFields; idle++) _idleBlackholes.Push(CreateBlackhole());
    }

    /// <summary>Idle black-hole fields ready for the next shots.</summary>
    internal int IdleBlackholeCount => _idleBlackholes.Count;

    private BlackholeField CreateBlackhole()
    {
        var obj = new GameObject("Blackhole");
        // Switched off before its components are added, so the field does not start until
        // SpawnBlackhole has filled it in.
        obj.SetActive(false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = CombatFeedback.SoftGlowSprite();
        renderer.Color = new Color(0.5f, 0f, 0.8f, 0.6f);
        renderer.SortingLayerName = "Player";
        renderer.SortingOrder = 4;
        renderer.Material = MaterialFactory.SpriteUnlit;
        var width = renderer.Sprite?.Size.X ?? 0f;
        var scale = width > 0f ? BlackholeWorldSize / width : BlackholeWorldSize;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var field = obj.AddComponent<BlackholeField>();
        _releaseBlackhole ??= ReleaseBlackhole;
        // Subscribed once per field, at creation. Subscribing again on reuse would push the same
        // field onto the stack twice.
        field.Finished += _releaseBlackhole;
        return field;
    }

    private void ReleaseBlackhole(BlackholeField field)
    {
        field.GameObject.SetActive(false);
        // A field can outlast the controller; by then the stack has been emptied for good, so the
        // field is destroyed, not stored.
        if (IsDestroyed) GameObject.Destroy(field.GameObject);
        else _idleBlackholes.Push(field);
    }

    private void ReleaseBlackholes()
    {
        while (_idleBlackholes.Count > 0) GameObject.Destroy(_idleBlackholes.Pop().GameObject);
    }
}
