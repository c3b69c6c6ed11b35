using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Core.KillRules;

namespace NimbrelGame.Combat;

/// <summary>
/// The lingering area of the black-hole weapon: it turns, pulses, pulls every enemy inside its radius towards the
/// centre and damages them on a tick. Field damage shows no numbers and never executes.
/// </summary>
public sealed class BlackholeField : Component, IUpdatable
{
    public const float SpinDegreesPerSecond = 180f;
    public const float PullForce = 5f;
    public const float DamageFraction = 0.3f;

    private static readonly Collider2D[] _buffer = new Collider2D[32];

    private float _timer;
    private float _tickTimer;
    private Vector3 _baseScale = Vector3.One;

    public float damage;
    public float duration = 2f;
    public float radius = 3f;
    public float tickInterval = 0.3f;

    /// <summary>Raised when the field has run its course, instead of destroying the object, so it can be reused.</summary>
    internal event Action<BlackholeField>? Finished;

    protected override void OnEnable()
    {
        _timer = 0f;
        _tickTimer = 0f;
        _baseScale = Transform.LocalScale;
    }

    protected override void OnDisable() => Transform.LocalScale = _baseScale;

    public void Update()
    {
        var dt = Time.DeltaTime;
        _timer += dt;
        _tickTimer += dt;
        Transform.Rotation += SpinDegreesPerSecond * dt;
        Transform.LocalScale = _baseScale * (1f + 0.15f * MathF.Sin(8f * _timer));

        if (_tickTimer >= tickInterval)
        {
            _tickTimer = 0f;
            Tick();
        }
        if (_timer >= duration) Finish();
    }

    private void Tick()
    {
        var p = Transform.Position;
        var center = new Vector2(p.X, p.Y);
        var count = Physics2D.OverlapCircle(center, radius, _buffer, Projectile.EnemyLayerMask);
        var tickDamage = damage * DamageFraction;
        for (var i = 0; i < count; i++)
        {
            var collider = _buffer[i];
            _buffer[i] = null!;
            if (collider.IsDestroyed) continue;
            var target = collider.GameObject.GetComponent<ICombatTarget>();
            if (target is null) continue;
            if (collider.AttachedRigidbody is { } body)
            {
                var q = collider.Transform.Position;
                body.AddForce(GameVectors.NormalizedOrZero(center - new Vector2(q.X, q.Y)) * PullForce);
            }
            target.TakeDamage(tickDamage, false);
        }
    }

    private void Finish()
    {
        if (Finished is { } finished) finished(this);
        else GameObject.Destroy(GameObject);
    }
}
