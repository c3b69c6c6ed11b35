using System;
using System.Numerics;
using Nimbrel.Engine.Physics;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Enemy;
using NimbrelGame.Player;

namespace Nimbrel.Sim;

/// <summary>
/// Keeps away from the enemies: every frame it scores the eight key directions by how crowded and how close to
/// the walls the spot a short run ahead would be, with a lean towards running round the centre (so the chasers
/// trail behind instead of herding it into a corner), and holds the keys of the best one. Hostile shots count as
/// crowding where they will be a moment later. It dashes through the best gap when something is about to touch it, or
/// when it is pinned against a wall with enemies close. Reads only what a player sees: positions, speeds and the
/// dash cooldown.
/// While a boss fights it circles the boss at the edge of the weapon's reach instead of the arena's centre, steps
/// out of strike markers and leans into the gap of a ring of shots closing in (see <see cref="BossSense"/>).
/// </summary>
public sealed class KiteBot : ISimBot
{
    public const float SenseRadius = 12f;

    // Where the bot looks ahead, in units: about a third and two thirds of a second of running.
    private const float NearLook = 1.75f;
    private const float FarLook = 3.5f;

    // The spot a dash lands on (dash speed 18 for 0.18 s).
    private const float DashLook = 3.25f;

    // Gap between the player's and an enemy's edges that triggers a dash.
    private const float DashGap = 1.5f;

    // Distance from a wall inside which the wall starts to push, and how hard compared with an enemy.
    private const float WallMargin = 8f;
    private const float WallWeight = 3f;
    private const float CorneredWallDistance = 3f;
    private const float CorneredEnemyGap = 2.5f;

    // The chosen direction keeps a small advantage, so the bot does not flicker between two near-equal ones.
    private const float KeepBonus = 0.02f;

    // The loop it runs while kiting, and how much a direction along it is worth against crowding.
    private const float OrbitRadius = 25f;
    private const float FlowWeight = 0.1f;

    // Enemies are weighed where their current speed takes them this much later, so a charge is seen coming.
    private const float EnemyLeadSeconds = 0.3f;

    // Hostile shots are sensed this far and weighed where they will be this much later.
    private const float ShotSenseRadius = 6f;
    private const float ShotLeadSeconds = 0.25f;

    private static readonly Vector2[] Directions = CreateDirections();

    private readonly Collider2D[] _found = new Collider2D[256];
    private readonly Vector2[] _enemyAt = new Vector2[256];
    private readonly float[] _enemyRadius = new float[256];
    private readonly BotKeys _keys = new();
    private readonly BossSense _boss = new();
    private int _enemies;
    private int _lastChoice = -1;

    public void BeforeFrame(SimSession session)
    {
        if (session.Player is not { } player) return;
        var input = session.Host.Input;
        var p3 = player.Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        var playerRadius = PlayerRadius(player);

        var nearestGap = MathF.Min(Sense(p, playerRadius), SenseShots(p, playerRadius));
        var flow = _boss.Update(player, p, playerRadius) ? _boss.Flow(p) : CircleBot.Direction(p, OrbitRadius);
        if (_enemies == 0 && !_boss.Active)
        {
            _lastChoice = -1;
            _keys.Steer(input, flow + WallPush(p));
            _keys.Dash(input, false);
            return;
        }

        var controller = player.GetComponent<PlayerController>();
        var dashReady = controller is { DashCooldownRemaining: <= 0f, IsDashing: false };
        var cornered = WallDistance(p) < CorneredWallDistance && nearestGap < CorneredEnemyGap;
        var dash = dashReady && (nearestGap < DashGap || cornered);

        flow = Vector2.Normalize(flow);
        var choice = dash ? Best(p, DashLook, DashLook, flow, -1) : Best(p, NearLook, FarLook, flow, _lastChoice);
        _lastChoice = choice;
        _keys.Steer(input, Directions[choice]);
        _keys.Dash(input, dash);
    }

    /// <summary>Collects the living enemies around <paramref name="p"/>; returns the smallest edge-to-edge gap.</summary>
    private float Sense(Vector2 p, float playerRadius)
    {
        var count = Physics2D.OverlapCircle(p, SenseRadius, _found, Layers.MaskOf(Layers.Enemy));
        var nearest = float.MaxValue;
        _enemies = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = _found[i];
            _found[i] = null!;
            if (collider.IsTrigger) continue;
            var e3 = collider.Transform.Position;
            var e = new Vector2(e3.X, e3.Y);
            var radius = WorldRadius(collider);
            var velocity = collider.AttachedRigidbody?.Velocity ?? Vector2.Zero;
            _enemyAt[_enemies] = e + velocity * EnemyLeadSeconds;
            _enemyRadius[_enemies] = radius;
            _enemies++;
            nearest = MathF.Min(nearest, Vector2.Distance(p, e) - radius - playerRadius);
        }
        return nearest;
    }

    /// <summary>Adds the hostile shots near <paramref name="p"/>, where they will be shortly, to the sensed
    /// crowd; returns the smallest gap to one of them now.</summary>
    private float SenseShots(Vector2 p, float playerRadius)
    {
        var count = Physics2D.OverlapCircle(p, ShotSenseRadius, _found, ~Layers.MaskOf(Layers.Enemy));
        var nearest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var collider = _found[i];
            _found[i] = null!;
            if (!collider.IsTrigger || _enemies >= _enemyAt.Length) continue;
            if (collider.GetComponent<BossProjectile>() is null) continue;
            var s3 = collider.Transform.Position;
            var at = new Vector2(s3.X, s3.Y);
            var radius = WorldRadius(collider);
            nearest = MathF.Min(nearest, Vector2.Distance(p, at) - radius - playerRadius);
            var velocity = collider.AttachedRigidbody?.Velocity ?? Vector2.Zero;
            _enemyAt[_enemies] = at + velocity * ShotLeadSeconds;
            _enemyRadius[_enemies] = radius;
            _enemies++;
        }
        return nearest;
    }

    private int Best(Vector2 p, float nearLook, float farLook, Vector2 flow, int keep)
    {
        var best = 0;
        var bestCost = float.MaxValue;
        for (var i = 0; i < Directions.Length; i++)
        {
            var d = Directions[i];
            var cost = Cost(p + d * nearLook) + Cost(p + d * farLook) - FlowWeight * Vector2.Dot(d, flow);
            if (i == keep) cost -= KeepBonus;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
    }

    // Crowding at a spot: each enemy weighs by the inverse square of the gap to its edge; walls likewise.
    private float Cost(Vector2 q)
    {
        var cost = 0f;
        for (var i = 0; i < _enemies; i++)
        {
            var gap = MathF.Max(Vector2.Distance(q, _enemyAt[i]) - _enemyRadius[i], 0.25f);
            cost += 1f / (gap * gap);
        }
        cost += WallCost(q.X - GameConfig.ArenaMinX) + WallCost(GameConfig.ArenaMaxX - q.X);
        cost += WallCost(q.Y - GameConfig.ArenaMinY) + WallCost(GameConfig.ArenaMaxY - q.Y);
        return cost + _boss.Cost(q);
    }

    private static float WallCost(float distance)
    {
        if (distance >= WallMargin) return 0f;
        var d = MathF.Max(distance, 0.25f);
        return WallWeight / (d * d);
    }

    // With no enemy near, keeps the circle away from the walls all the same.
    private static Vector2 WallPush(Vector2 p)
    {
        var push = Vector2.Zero;
        if (p.X - GameConfig.ArenaMinX < WallMargin) push.X += 1f;
        if (GameConfig.ArenaMaxX - p.X < WallMargin) push.X -= 1f;
        if (p.Y - GameConfig.ArenaMinY < WallMargin) push.Y += 1f;
        if (GameConfig.ArenaMaxY - p.Y < WallMargin) push.Y -= 1f;
        return push;
    }

    private static float WallDistance(Vector2 p) => MathF.Min(
        MathF.Min(p.X - GameConfig.ArenaMinX, GameConfig.ArenaMaxX - p.X),
        MathF.Min(p.Y - GameConfig.ArenaMinY, GameConfig.ArenaMaxY - p.Y));

    private static float PlayerRadius(PlayerStats player)
    {
        var collider = player.GetComponent<CircleCollider2D>();
        return collider is null ? 0.5f : WorldRadius(collider);
    }

    private static float WorldRadius(Collider2D collider)
    {
        if (collider is not CircleCollider2D circle) return 0.5f;
        var s = circle.Transform.LossyScale;
        return circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private static Vector2[] CreateDirections()
    {
        var directions = new Vector2[8];
        for (var i = 0; i < directions.Length; i++)
        {
            var angle = i * MathF.PI / 4f;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return directions;
    }
}
