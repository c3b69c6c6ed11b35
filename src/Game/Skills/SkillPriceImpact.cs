using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using EnemyUnit = NimbrelGame.Enemy.Enemy;
using System.Numerics;

namespace NimbrelGame.Skills;

/// <summary>Price impact: up to fifteen enemies near the player take a flat hit plus the player's damage; the
/// expensive ones (priced above 50) lose their shield and take double.</summary>
public sealed class SkillPriceImpact : SkillBase
{
    private static readonly Color ImpactColor = new(0.6f, 0.4f, 1f, 0.4f);

    public float radius = 8f;
    public float baseDamage = 50f;
    public int maxTargets = 15;

    // A pressing crowd can stand inside the radius whole; the targets are capped, the query is not. PERF: made with
    // the skill at arena set-up; as a static it was made by the first cast, in the middle of a fight.
    private Collider2D[] _buffer = new Collider2D[2 * GameConfig.MaxEnemies];

    public override void Activate()
    {
        var p = Player?.Position ?? Transform.Position;
        var centre = new Vector2(p.X, p.Y);
        var count = Physics2D.OverlapCircle(centre, radius, _buffer, SpriteFactory.EnemyLayerMask);
        while (count >= _buffer.Length)
        {
            _buffer = new Collider2D[_buffer.Length * 2];
            count = Physics2D.OverlapCircle(centre, radius, _buffer, SpriteFactory.EnemyLayerMask);
        }
        var hit = 0;
        var playerDamage = Player?.GetFinalDamage() ?? 0f;
        for (var i = 0; i < count; i++)
        {
            var collider = _buffer[i];
            _buffer[i] = null!;
            if (hit >= maxTargets || collider.IsDestroyed) continue;
            if (collider.GameObject.GetComponent<EnemyUnit>() is not { data: { } data } enemy) continue;
            var damage = baseDamage + playerDamage;
            if (data.price > HighPriceThreshold)
            {
                enemy.BreakShield();
                damage *= 2f;
            }
            HitWithExecutionFlag(enemy, damage);
            hit++;
        }
        CreateAreaEffect(p, radius, ImpactColor, 0.4f, 0.4f, 4);
    }
}
