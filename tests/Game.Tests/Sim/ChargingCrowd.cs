using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using EnemyComponent = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Sim;

/// <summary>
/// Makes every living enemy run straight at the player at its own speed before each frame, so the bots face a
/// real threat whatever the enemies' own movement does. An enemy's behaviour, when it has one, runs in the frame
/// after this and has the last word.
/// </summary>
internal sealed class ChargingCrowd
{
    private readonly List<EnemyComponent> _enemies = new();

    public void Push(Vector3 player)
    {
        _enemies.Clear();
        GameObject.FindAll(_enemies);
        foreach (var enemy in _enemies)
        {
            if (enemy.IsDead || enemy.GetComponent<Rigidbody2D>() is not { } body) continue;
            var to = player - enemy.Transform.Position;
            var d = new Vector2(to.X, to.Y);
            var length = d.Length();
            body.Velocity = length > 1e-3f ? d * (enemy.RuntimeMoveSpeed / length) : Vector2.Zero;
        }
    }
}
