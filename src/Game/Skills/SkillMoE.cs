using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Enemy;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Skills;

/// <summary>
/// Routing storm: three strikes, 0.22 s apart, each on the densest enemy cluster near the player, hurting up to
/// ten enemies there (chargers, the experts' favourite, take half as much again).
/// </summary>
public sealed class SkillMoE : SkillBase
{
    public const int SearchBufferSize = 96;
    public const int HitBufferSize = 48;

    private static readonly Color StrikeColor = new(0f, 0.85f, 1f, 1f);

    public float searchRadius = 14f;
    public int strikeCount = 3;
    public float strikeInterval = 0.22f;
    public float strikeDamageRadius = 2.8f;
    public float damageMultiplier = 1.5f;
    public int maxTargetsPerStrike = 10;

    // PERF: made with the skill at arena set-up; as statics they were made by the first cast, mid-fight.
    private readonly Collider2D[] _searchBuffer = new Collider2D[SearchBufferSize];
    private readonly Collider2D[] _hitBuffer = new Collider2D[HitBufferSize];
    private int _strikesLeft;
    private float _untilNext;
    private float _baseDamage;
    private int _castExecutions;

    /// <summary>Strikes still to come in the running storm.</summary>
    public int StrikesLeft => _strikesLeft;

    /// <summary>Where the last strike landed.</summary>
    public Vector3 LastStrikeCentre { get; private set; }

    protected override bool FinishesOnCast => false;

    // PERF: a storm's beams are made with the skill; they overlap at most a storm's worth.
    protected override void OnCreate()
    {
        base.OnCreate();
        MoEBeamFX.Prewarm(Math.Max(strikeCount, 1));
    }

    public override void Activate()
    {
        if (_strikesLeft > 0) FinishCast(_castExecutions);
        _baseDamage = Player?.GetFinalDamage() ?? 10f;
        _strikesLeft = Math.Max(strikeCount, 0);
        _castExecutions = 0;
        _untilNext = 0f;
        if (_strikesLeft > 0) StrikeNext();
        else FinishCast(0);
    }

    protected override void Tick(float deltaTime)
    {
        if (_strikesLeft <= 0) return;
        _untilNext -= deltaTime;
        if (_untilNext > 0f) return;
        StrikeNext();
    }

    private void StrikeNext()
    {
        var player = Player;
        if (player is null)
        {
            _strikesLeft = 0;
            FinishCast(_castExecutions);
            return;
        }
        Strike(DensestCluster(player.Position));
        _strikesLeft--;
        _untilNext = strikeInterval;
        if (_strikesLeft == 0) FinishCast(_castExecutions);
    }

    private void Strike(Vector3 centre)
    {
        LastStrikeCentre = centre;
        var count = Physics2D.OverlapCircle(new Vector2(centre.X, centre.Y), strikeDamageRadius, _hitBuffer, SpriteFactory.EnemyLayerMask);
        var hit = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = _hitBuffer[i];
            _hitBuffer[i] = null!;
            if (hit >= maxTargetsPerStrike || collider.IsDestroyed) continue;
            if (collider.GameObject.GetComponent<EnemyUnit>() is not { } enemy) continue;
            var damage = _baseDamage * damageMultiplier;
            if (enemy.data is { behaviorType: EnemyBehaviorType.DirectCharge }) damage *= 1.5f;
            var before = Executions;
            HitWithExecutionFlag(enemy, damage);
            _castExecutions += Executions - before;
            hit++;
        }

        MoEBeamFX.Spawn(centre, strikeDamageRadius * 0.55f);
        CreateShockwave(centre, strikeDamageRadius, StrikeColor, 0.35f, 6);
        CreateAreaEffect(centre, strikeDamageRadius * 0.7f, StrikeColor, 0.3f, 0.45f, 4);
        CameraShake.Shake(0.12f, 0.12f);
    }

    /// <summary>The position of the first enemy with the most neighbours within the strike radius; 2 units above
    /// the player when none is in reach.</summary>
    public Vector3 DensestCluster(Vector3 around)
    {
        var count = Physics2D.OverlapCircle(new Vector2(around.X, around.Y), searchRadius, _searchBuffer, SpriteFactory.EnemyLayerMask);
        if (count == 0) return around + new Vector3(0f, 2f, 0f);
        var best = -1;
        var bestCount = -1;
        var r2 = strikeDamageRadius * strikeDamageRadius;
        for (var i = 0; i < count; i++)
        {
            var a = _searchBuffer[i].Transform.Position;
            var n = 0;
            for (var j = 0; j < count; j++)
            {
                var b = _searchBuffer[j].Transform.Position;
                if (Vector2.DistanceSquared(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) <= r2) n++;
            }
            if (n > bestCount)
            {
                bestCount = n;
                best = i;
            }
        }
        var centre = _searchBuffer[best].Transform.Position;
        Array.Clear(_searchBuffer, 0, count);
        return centre;
    }
}
