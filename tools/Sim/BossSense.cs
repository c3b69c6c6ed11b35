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
    // The bot keeps the boss's edge this share of the weapon's reach away, its centre no nearer than the minimum.
    private const float RangeShare = 0.75f;
    private const float MinKeepDistance = 5f;
    private const float RangeWeight = 0.6f;

    // A marker costs this much to stand in, more the deeper in; the margin covers the body and a frame's run.
    private const float MarkerWeight = 3f;
    private const float MarkerMargin = 0.8f;

    // A ring counts from this many shots of one volley, sensed round the boss to this far past the player.
    private const int MinRingShots = 8;
    private const float RingSenseMargin = 8f;

    // The boss's path is remembered for six seconds (a shot's life) in twentieths of a second; a shot traced back must
    // come within this distance of it.
    private const int HistorySamples = 120;
    private const int HistoryStepFrames = 3;
    private const float HistoryStepSeconds = 0.05f;
    private const float TraceTolerance = 1f;

    // A ring matters once it is this close, and its gap only if the player can run there before it arrives.
    private const float RingWatchDistance = 4.5f;
    private const float GapWeight = 0.6f;
    private const float ReachableGapDistance = 6f;

    private const int RefreshFrames = 30;

    private readonly Collider2D[] _found = new Collider2D[256];
    private readonly Vector2[] _shotVelocity = new Vector2[256];
    private readonly float[] _shotSpeed = new float[256];
    private readonly int[] _shotAge = new int[256];
    private readonly float[] _ring = new float[256];
    private readonly int[] _ageCount = new int[HistorySamples];
    private readonly float[] _ageSpeed = new float[HistorySamples];
    private readonly Vector2[] _history = new Vector2[HistorySamples];
    private int _historyNext;
    private int _historyCount;
    private int _historyFrames;
    private BossEncounterController? _historyOf;
    private readonly Vector3[] _markerAt = new Vector3[16];
    private readonly float[] _markerRadius = new float[16];
    private BossEncounterController? _boss;
    private int _refresh;
    private int _markers;
    private float _playerRadius;

    // The runtime makes its float sorter on the first sort; that happens here rather than at the first ring read in
    // a measured frame.
    public BossSense() => Array.Sort(_ring, 0, 2);

    public bool Active { get; private set; }

    public Vector2 BossAt { get; private set; }

    /// <summary>Distance from the boss's centre the bot wants to hold.</summary>
    public float KeepDistance { get; private set; }

    public bool HasGap { get; private set; }

    /// <summary>Direction of the ring's gap seen from where the ring was fired, in radians.</summary>
    public float GapAngle { get; private set; }

    /// <summary>Where the ring with the gap was fired.</summary>
    public Vector2 GapOrigin { get; private set; }

    /// <summary>Looks at the fight from <paramref name="p"/>; false when no boss fights.</summary>
    public bool Update(PlayerStats player, Vector2 p, float playerRadius)
    {
        _playerRadius = playerRadius;
        if (--_refresh <= 0 || _boss is null || _boss.IsDestroyed || !_boss.IsActive)
        {
            _refresh = RefreshFrames;
            // PERF: outside boss fights this search ran every frame over the whole scene; with no live controller
            // anywhere it can only come back empty.
            _boss = BossEncounterController.LiveCount > 0 ? GameObject.FindFirst<BossEncounterController>() : null;
        }
        Active = _boss is { IsDestroyed: false, IsActive: true, Enemy: { IsDestroyed: false, IsDead: false } };
        HasGap = false;
        _markers = 0;
        if (!Active) return false;

        var enemy = _boss!.Enemy!;
        if (!ReferenceEquals(_historyOf, _boss))
        {
            _historyOf = _boss;
            _historyCount = 0;
            _historyFrames = 0;
        }
        var b3 = enemy.Transform.Position;
        BossAt = new Vector2(b3.X, b3.Y);
        var bossRadius = BodyRadius(enemy);
        var reach = player.GetFinalAttackRange();
        KeepDistance = MathF.Max(bossRadius + reach * RangeShare, MinKeepDistance);
        _markers = _boss.CopyAreaMarkers(_markerAt, _markerRadius);
        RecordBoss(BossAt);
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

        if (HasGap && Vector2.DistanceSquared(q, GapOrigin) > 1e-6f)
        {
            var angle = MathF.Atan2(q.Y - GapOrigin.Y, q.X - GapOrigin.X);
            cost += GapWeight * (1f - MathF.Cos(angle - GapAngle));
        }
        return cost;
    }

    /// <summary>The way round the boss at the kept distance: its tangent with a pull onto the circle.</summary>
    public Vector2 Flow(Vector2 p) => CircleBot.Direction(p - BossAt, KeepDistance);

    // A ring is a set of shots fired together from where the boss stood. Each shot is traced back along its
    // velocity to the point of the boss's recent path it left from, which gives its age; the largest group of one
    // age and speed is the ring, and its gap is the widest hole in its directions.
    private void SenseRing(Vector2 p)
    {
        var reach = Vector2.Distance(p, BossAt) + RingSenseMargin;
        var count = Physics2D.OverlapCircle(BossAt, reach, _found, ~Layers.MaskOf(Layers.Enemy));
        Array.Clear(_ageCount, 0, _ageCount.Length);
        var shots = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = _found[i];
            _found[i] = null!;
            if (!collider.IsTrigger || collider.GetComponent<BossProjectile>() is null || shots >= _shotSpeed.Length) continue;
            var v = collider.AttachedRigidbody?.Velocity ?? Vector2.Zero;
            var speed = v.Length();
            if (speed < 0.1f) continue;
            var s3 = collider.Transform.Position;
            var at = new Vector2(s3.X, s3.Y);
            var age = AgeOf(at, v);
            if (age < 0) continue;
            _shotVelocity[shots] = v;
            _shotSpeed[shots] = speed;
            _shotAge[shots] = age;
            if (_ageCount[age] == 0) _ageSpeed[age] = speed;
            if (MathF.Abs(_ageSpeed[age] - speed) < 0.05f) _ageCount[age]++;
            shots++;
        }

        // Ages are read to a twentieth of a second, so one ring may fall into two neighbouring bins.
        var best = -1;
        var bestCount = 0;
        for (var k = 0; k + 1 < HistorySamples; k++)
        {
            var n = _ageCount[k] + (MathF.Abs(_ageSpeed[k + 1] - _ageSpeed[k]) < 0.05f ? _ageCount[k + 1] : 0);
            if (n <= bestCount) continue;
            bestCount = n;
            best = k;
        }
        if (best < 0 || bestCount < MinRingShots) return;

        var ringSpeed = _ageSpeed[best];
        var ring = 0;
        for (var i = 0; i < shots; i++)
        {
            if (_shotAge[i] != best && _shotAge[i] != best + 1) continue;
            if (MathF.Abs(_shotSpeed[i] - ringSpeed) >= 0.05f) continue;
            _ring[ring++] = MathF.Atan2(_shotVelocity[i].Y, _shotVelocity[i].X);
        }
        if (ring < MinRingShots) return;

        var origin = History(best);
        var radius = ringSpeed * (best + 0.5f) * HistoryStepSeconds;
        var playerDistance = Vector2.Distance(p, origin);
        if (radius > playerDistance || playerDistance - radius > RingWatchDistance) return;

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
        // Only a gap the player can run to before the ring arrives is worth leaning into.
        var playerAngle = MathF.Atan2(p.Y - origin.Y, p.X - origin.X);
        var off = MathF.Acos(Math.Clamp(MathF.Cos(playerAngle - widestAt), -1f, 1f));
        if (off * playerDistance > ReachableGapDistance) return;
        HasGap = true;
        GapAngle = widestAt;
        GapOrigin = origin;
    }

    // The age, in history steps, at which tracing the shot back lands nearest the boss's path; −1 if nowhere near.
    private int AgeOf(Vector2 at, Vector2 velocity)
    {
        var best = -1;
        var bestSq = TraceTolerance * TraceTolerance;
        for (var k = 0; k < HistorySamples && k < _historyCount; k++)
        {
            var back = at - velocity * (k * HistoryStepSeconds);
            var sq = Vector2.DistanceSquared(back, History(k));
            if (sq >= bestSq) continue;
            bestSq = sq;
            best = k;
        }
        return best;
    }

    // The boss's position k history steps ago.
    private Vector2 History(int k) => _history[(_historyNext - 1 - k + 2 * HistorySamples) % HistorySamples];

    private void RecordBoss(Vector2 at)
    {
        if (--_historyFrames > 0) return;
        _historyFrames = HistoryStepFrames;
        _history[_historyNext] = at;
        _historyNext = (_historyNext + 1) % HistorySamples;
        _historyCount = Math.Min(_historyCount + 1, HistorySamples);
    }

    private static float BodyRadius(Enemy enemy)
    {
        if (enemy.GetComponent<CircleCollider2D>() is not { } circle) return 1f;
        var s = circle.Transform.LossyScale;
        return circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
