using System;
using System.Numerics;
using Nimbrel.Engine.Physics;
using NimbrelGame.Combat;
using NimbrelGame.Enemy;

namespace Nimbrel.Benchmarks.Game;

/// <summary>How deep the rivals of the running arena overlap: the mean and the deepest overlap of touching pairs,
/// as a share of the pair's summed radii.</summary>
internal static class CrowdOverlap
{
    public static (double Mean, double Max, int Pairs) Measure()
    {
        var enemies = KillLineSystem.Instance?.GetActiveEnemies();
        if (enemies is null) return (0, 0, 0);
        double sum = 0, max = 0;
        var pairs = 0;
        for (var i = 0; i < enemies.Count; i++)
        {
            for (var j = i + 1; j < enemies.Count; j++)
            {
                var (a, b) = ((Enemy)enemies[i], (Enemy)enemies[j]);
                var ra = a.GetComponent<CircleCollider2D>()?.Radius ?? 0f;
                var rb = b.GetComponent<CircleCollider2D>()?.Radius ?? 0f;
                var d = Vector3.Distance(a.Transform.Position, b.Transform.Position);
                var reach = ra + rb;
                if (reach <= 0f || d >= reach) continue;
                var depth = (reach - d) / reach;
                sum += depth;
                max = Math.Max(max, depth);
                pairs++;
            }
        }
        return (pairs > 0 ? sum / pairs : 0, max, pairs);
    }
}
