using System;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat;

namespace NimbrelGame.Skills;

/// <summary>
/// Token flood: 24 shots from the player in every direction, 15° apart starting along +x. They come from the
/// player's projectile pool and hit as weapon shots do (executions and double kills), with no pierce, splash or
/// homing of their own.
/// </summary>
public sealed class SkillTokenFlood : SkillBase
{
    public const float ShotLifetime = 3f;

    private static readonly Color TokenColor = new(0f, 0.85f, 1f, 1f);

    public int projectileCount = 24;
    public float damage = 15f;
    public float projectileSpeed = 8f;

    /// <summary>Shots the last cast fired.</summary>
    public int LastShotCount { get; private set; }

    public override void Activate()
    {
        var player = Player;
        var p = player?.Position ?? Transform.Position;
        var shotDamage = damage + (player?.GetFinalDamage() ?? 0f);
        var killLine = player?.KillLine ?? 0f;
        var performance = player?.PerformanceIndex ?? 0f;
        var cost = player?.UsageCost ?? 0f;
        var count = Math.Max(projectileCount, 0);
        var fired = 0;
        for (var i = 0; i < count; i++)
        {
            var theta = 2f * MathF.PI / count * i;
            var dir = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            var shot = Projectile.Spawn(new Vector3(p.X, p.Y, 0f), 0f);
            if (shot is null) break;
            shot.PierceCount = 0;
            shot.HasSplash = false;
            shot.IsHoming = false;
            shot.Speed = projectileSpeed;
            shot.Lifetime = ShotLifetime;
            shot.Initialize(dir, shotDamage, false, killLine, performance, cost);
            if (shot.spriteRenderer is not null) shot.spriteRenderer.Color = TokenColor;
            fired++;
        }
        LastShotCount = fired;
        CreateAreaEffect(p, 3f, TokenColor, 0.3f, 0.5f, 4);
    }
}
