using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

// PERF: a boss's body and layer are built when the run learns its bosses, and each boss's objects come back for the
// next one, so a boss's arrival builds nothing. One set serves a run: its bosses come one after another.
public sealed partial class EnemySpawner
{
    // Far from anything, for the one frame the first set is alive while it is built.
    private static readonly Vector2 BossShellBuildSpot = new(-10000f, -10000f);

    // The logos of the prepared bosses' minions, drawn a slice a frame like the boss logos, once those are done.
    private readonly Queue<CircleLogoBuild> _bossPartLogos = new();

    private GameObject? _bossObject;
    private EnemyShell? _bossShell;
    private BossController? _bossLayer;

    /// <summary>
    /// Builds the body and layer a boss of <paramref name="data"/> arrives in, once: the parts a boss is made of,
    /// alive for a moment so its enemy and name tag make theirs, then put away (inactive at once, destroyed at the
    /// frame's end) to be brought back by <see cref="TakeBossShell"/>. Its logo is not drawn here: the spawner
    /// draws the run's boss logos a slice at a time.
    /// </summary>
    private void BuildBossShell(EnemyData data)
    {
        if (_bossShell is not null || data.combatSprite is not null) return;
        var obj = new GameObject(data.displayName);
        obj.Transform.Position = new Vector3(BossShellBuildSpot.X, BossShellBuildSpot.Y, 0f);
        obj.AddComponent<SpriteRenderer>().Sprite = Enemy.CreateBarSprite();
        AddGlow(obj, data, 1f, null);
        obj.AddComponent<CircleCollider2D>();
        obj.AddComponent<Rigidbody2D>();
        var enemy = obj.AddComponent(new Enemy { data = data });
        var layer = obj.AddComponent<BossController>();
        obj.SetActive(false);
        KeepBossShell(enemy, layer);
        GameObject.Destroy(obj);
    }

    /// <summary>The kept boss parts, their object brought back as <paramref name="name"/>; none while still in use.</summary>
    private EnemyShell? TakeBossShell(string name)
    {
        if (_bossShell is not { } shell || _bossLayer is null || _bossObject is null) return null;
        return _bossObject.Reuse(name) ? shell : null;
    }

    // The parts of the boss just built, kept for the next one.
    private void KeepBossShell(Enemy enemy, BossController layer)
    {
        var obj = enemy.GameObject;
        if (ReferenceEquals(_bossShell?.Enemy, enemy) && ReferenceEquals(_bossLayer, layer)) return;
        var renderer = obj.GetComponent<SpriteRenderer>();
        var collider = obj.GetComponent<CircleCollider2D>();
        var body = obj.GetComponent<Rigidbody2D>();
        var glow = obj.Transform.Find("EnemyGlow")?.GameObject;
        if (renderer is null || collider is null || body is null) return;
        _bossObject = obj;
        // Attached, so the spawner's object building finds the object through it; with no owner it returns nowhere.
        _bossShell = obj.AddComponent(new EnemyShell(renderer, collider, body, enemy)
        {
            Glow = glow,
            GlowRenderer = glow?.GetComponent<SpriteRenderer>(),
        });
        _bossLayer = layer;
    }
}
