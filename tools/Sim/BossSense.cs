using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Enemy;
using NimbrelGame.Player;

namespace Nimbrel.Sim;

/// <summary>
/// What a player watches in a boss fight, for the kite bot: where the boss is and how far the weapon reaches, the
/// strike markers on the ground, and the gap of a ring of shots closing in. <see cref="Cost"/> weighs a spot by
/// all three: off the weapon's edge, inside a marker, or outside the gap costs.
/// </summary>
public sealed class BossSense
{
    // The bot keeps the boss at this share of the weapon's reach from its edge, no nearer than the minimum.
    private const float RangeShare = 0.75f;
    private const float MinKeepDistance = 5f;
    private const float RangeWeight = 0.6f;

    // A marker costs this much to stand in, more the deeper in; the margin covers the body and a frame's run.
    private const float MarkerWeight = 3f;
    private const float MarkerMargin = 0.8f;

    // A ring counts when this many shots fly out from the boss at one radius; it matters once this close.
    private const int MinRingShots = 8;
    private const float RingShellWidth = 0.6f;
    private const float RingWatchDistance = 4.5f;
    private const float GapWeight = 0.6f;

    private const int RefreshFrames = 30;

    private readonly Collider2D[] _found = new Collider2D[256];
    private readonly float[] _shotDistance = new float[256];
    private readonly float[] _shotAngle = new float[256];
    private readonly float[] _ring = new float[256];
    private readonly Vector3[] _markerAt = new Vector3[16];
    private readonly float[] _markerRadius = new float[16];
    private BossEncounterController? _boss;
    private int _refresh;
    private int _markers;
    private float _playerRadius;

    public bool Active { get; private set; }

    public Vector2 BossAt { get; private set; }

    /// <summary>Distance from the boss's centre the bot wants to hold.</summary>
    public float KeepDistance { get; private set; }

    public bool HasGap { get; private set; }

    /// <summary>Direction of the ring's gap seen from the boss, in radians.</summary>
    public float GapAngle { get; private set; }

    /// <summary>Looks at the fight from <paramref name="p"/>; false when no boss fights.</summary>
    public bool Update(PlayerStats player, Vector2 p, float playerRadius)
    {
        _playerRadius = playerRadius;
        if (--_refresh <= 0 || _boss is null || _boss.IsDestroyed || !_boss.IsActive)
        {
            _refresh = RefreshFrames;
            _boss = GameObject.FindFirst<BossEncounterController>();
        }
        Active = _boss is { IsDestroyed: false, IsActive: true, Enemy: { IsDestroyed: false, IsDead: false } };
        HasGap = false;
        _markers = 0;
        if (!Active) return false;

        var enemy = _boss!.Enemy!;
        var b3 = enemy.Transform.Position;
        BossAt = new Vector2(b3.X, b3.Y);
        var bossRadius = BodyRadius(enemy);
        var reach = player.GetFinalAttackRange();
        KeepDistance = MathF.Max(bossRadius + reach * RangeShare, MinKeepDistance);
        _markers = _boss.CopyAreaMarkers(_markerAt, _markerRadius);
        SenseRing(p);
        return true;
    }

    public float Cost(Vector2 q)
    {
        if (!Active) return 0f;
        var d = Vector2.Distance(q, BossAt);
        var off = (d - KeepDistance) / KeepDistance;
        var cost = RangeWeight * off * off;

        for (var i = 0; i < _markers; i++)
        {
            var c = _markerAt[i];
            var reach = _markerRadius[i] + _playerRadius + MarkerMargin;
            var inside = reach - Vector2.Distance(q, new Vector2(c.X, c.Y));
            if (inside > 0f) cost += MarkerWeight * (1f + inside);
        }

        if (HasGap && d > 1e-3f)
        {
            var angle = MathF.Atan2(q.Y - BossAt.Y, q.X - BossAt.X);
            cost += GapWeight * (1f - MathF.Cos(angle - GapAngle));
        }
        return cost;
    }

    /// <summary>The way round the boss at the kept distance: its tangent with a pull onto the circle.</summary>
    public Vector2 Flow(Vector2 p) => CircleBot.Direction(p - BossAt, KeepDistance);

    // The outermost ring of shots that has not yet reached the player, and the widest hole in it.
    private void SenseRing(Vector2 p)
    {
        var playerDistance = Vector2.Distance(p, BossAt);
        var count = Physics2D.OverlapCircle(BossAt, playerDistance + 1f, _found, ~Layers.MaskOf(Layers.Enemy));
        var shots = 0;
        var outer = -1f;
        for (var i = 0; i < count; i++)
        {
            var collider = _found[i];
            _found[i] = null!;
            if (!collider.IsTrigger || collider.GetComponent<BossProjectile>() is null) continue;
            var s3 = collider.Transform.Position;
            var rel = new Vector2(s3.X, s3.Y) - BossAt;
            var dist = rel.Length();
            var v = collider.AttachedRigidbody?.Velocity ?? Vector2.Zero;
            var speed = v.Length();
            if (dist < 0.5f || speed < 0.1f || Vector2.Dot(rel / dist, v / speed) < 0.98f) continue;
            if (dist > playerDistance + 0.5f) continue;
            _shotDistance[shots] = dist;
            _shotAngle[shots] = MathF.Atan2(rel.Y, rel.X);
            shots++;
            outer = MathF.Max(outer, dist);
        }
        if (shots < MinRingShots || playerDistance - outer > RingWatchDistance) return;

        var ring = 0;
        for (var i = 0; i < shots; i++)
        {
            if (outer - _shotDistance[i] <= RingShellWidth) _ring[ring++] = _shotAngle[i];
        }
        if (ring < MinRingShots) return;

        Array.Sort(_ring, 0, ring);
        var widest = 0f;
        var widestAt = 0f;
        for (var i = 0; i < ring; i++)
        {
            var next = i + 1 < ring ? _ring[i + 1] : _ring[0] + 2f * MathF.PI;
            var between = next - _ring[i];
            if (between <= widest) continue;
            widest = between;
            widestAt = _ring[i] + between / 2f;
        }
        var others = (2f * MathF.PI - widest) / (ring - 1);
        if (widest < 2.5f * others) return;
        HasGap = true;
        GapAngle = widestAt;
    }

    private static float BodyRadius(Enemy enemy)
    {
        if (enemy.GetComponent<CircleCollider2D>() is not { } circle) return 1f;
        var s = circle.Transform.LossyScale;
        return circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
