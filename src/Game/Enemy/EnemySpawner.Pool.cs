using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

// PERF: regular rivals reuse the objects of dead ones, so a steady stream of spawns allocates nothing.
public sealed partial class EnemySpawner
{
    /// <summary>
    /// Scaled seconds a returned shell rests before it is reused: long enough for the physics step to report the
    /// old life's contact exits, and for anyone still holding the old object to see it destroyed.
    /// </summary>
    public const float ShellRestSeconds = 1f;

    private const int ShellRestFrames = 2;

    /// <summary>Whether a shell returned at <paramref name="returnedAt"/> (scaled seconds) on frame
    /// <paramref name="returnedFrame"/> has rested long enough to be reused.</summary>
    internal static bool HasRested(float returnedAt, long returnedFrame) =>
        Time.FrameCount >= returnedFrame + ShellRestFrames && Time.ScaledTime >= returnedAt + ShellRestSeconds;

    // Oldest first: the head is always the shell that has rested longest. Summons have a shape of their own.
    private readonly Queue<EnemyShell> _shells = new(GameConfig.EnemyPoolSize);
    private readonly Queue<EnemyShell> _summonShells = new(GameConfig.EnemyPoolSize);

    // Split-copy definitions handed out, shared while their values match and refilled once nobody uses them.
    private readonly List<EnemyData> _summonData = new(GameConfig.EnemyPoolSize);

    /// <summary>Shells waiting to be reused.</summary>
    public int PooledShellCount => _shells.Count;

    /// <summary>Summon shells waiting to be reused.</summary>
    public int PooledSummonShellCount => _summonShells.Count;

    /// <summary>Only plain logo rivals are pooled; bosses and rivals with an authored picture are rare.</summary>
    internal static bool UsesShell(EnemyData data) => !data.isBoss && data.combatSprite is null;

    internal void ReturnShell(EnemyShell shell)
    {
        var shells = shell.IsSummon ? _summonShells : _shells;
        if (IsDestroyed || shell.Owner != this || shells.Count >= GameConfig.EnemyPoolSize)
        {
            shell.Owner = null;
            return;
        }
        shell.ReturnedAt = Time.ScaledTime;
        shell.ReturnedFrame = Time.FrameCount;
        shells.Enqueue(shell);
    }

    /// <summary>A rested summon shell brought back as <paramref name="name"/>; or none.</summary>
    internal EnemyShell? TakeSummonShell(string name) => TakeShell(_summonShells, name);

    /// <summary>
    /// The split-copy definition with these values. Definitions are never changed while a caster holds one or a
    /// summon uses it: one with the same values is shared as it is, else one nobody uses any more is refilled, else
    /// a new one is built; the fields not set here keep a new definition's values, as only this writes them.
    /// </summary>
    internal EnemyData TakeSplitData(string displayName, string enemyId, float capability, float price, float maxHealth,
        float moveSpeed, Color spriteColor)
    {
        EnemyData? unused = null;
        foreach (var d in _summonData)
        {
            if (ReferenceEquals(d.displayName, displayName) && ReferenceEquals(d.enemyId, enemyId) && Same(d.capability, capability)
                && Same(d.price, price) && Same(d.maxHealth, maxHealth) && Same(d.moveSpeed, moveSpeed) && d.spriteColor == spriteColor)
            {
                return d;
            }
            if (unused is null && d.SummonUsers == 0) unused = d;
        }
        if (unused is null)
        {
            unused = new EnemyData();
            if (!IsDestroyed && _summonData.Count < GameConfig.EnemyPoolSize) _summonData.Add(unused);
        }
        unused.displayName = displayName;
        unused.enemyId = enemyId;
        unused.behaviorType = EnemyBehaviorType.Wander;
        unused.capability = capability;
        unused.price = price;
        unused.maxHealth = maxHealth;
        unused.moveSpeed = moveSpeed;
        unused.spriteColor = spriteColor;
        return unused;
    }

    /// <summary>
    /// Fills both shell pools and the split-copy definitions up to their size, and the rivals' effect and shot
    /// pools up to the cap, so a crowd at its cap and its summons reuse objects from the first second on instead of
    /// building them mid-run. For the arena's set-up.
    /// </summary>
    public void PrefillPools()
    {
        if (IsDestroyed) return;
        while (_shells.Count < GameConfig.EnemyPoolSize) _shells.Enqueue(BuildSpareShell(summon: false));
        while (_summonShells.Count < GameConfig.EnemyPoolSize) _summonShells.Enqueue(BuildSpareShell(summon: true));
        // A new definition and a refilled one are alike, so spares only save building one on the frame it is needed.
        while (_summonData.Count < GameConfig.EnemyPoolSize) _summonData.Add(new EnemyData());
        // One of each effect and shot for every rival of a full crowd; the effects are all out at once before they go
        // back, so the engine's renderer registry grows with the scene to hold them.
        var held = new List<GameObject>(8 * GameConfig.MaxEnemies);
        EnemyEffects.WarmPools(GameConfig.MaxEnemies, held);
        EnemyBehaviourEffects.WarmPools(GameConfig.MaxEnemies, held);
        foreach (var obj in held) EffectPool.Release(obj);
        Enemy.WarmShotPools(GameConfig.MaxEnemies);
        EnemyEffects.WarmCaptions(availableEnemies);
    }

    // The parts a life brings back, built on an inactive object and destroyed at once: nothing of it runs, draws or
    // enters the physics world, and by the time its rest is over its object is gone and can be reused.
    private EnemyShell BuildSpareShell(bool summon)
    {
        var obj = new GameObject(summon ? "SpareSummon" : "SpareRival");
        obj.SetActive(false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        GameObject? glow = null;
        SpriteRenderer? glowRenderer = null;
        if (!summon)
        {
            glow = new GameObject("EnemyGlow", obj.Transform);
            glowRenderer = glow.AddComponent<SpriteRenderer>();
        }
        var collider = obj.AddComponent<CircleCollider2D>();
        var body = obj.AddComponent<Rigidbody2D>();
        var enemy = obj.AddComponent(new Enemy());
        enemy.BuildSpareParts();
        var shell = new EnemyShell(renderer, collider, body, enemy)
        {
            IsSummon = summon, Glow = glow, GlowRenderer = glowRenderer, Owner = this,
            ReturnedAt = Time.ScaledTime - ShellRestSeconds, ReturnedFrame = Time.FrameCount,
        };
        enemy.Shell = shell;
        obj.AddComponent(shell);
        GameObject.Destroy(obj);
        return shell;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>The rested shell at the head of <paramref name="shells"/>, already brought back as <paramref name="name"/>; or none.</summary>
    private EnemyShell? TakeShell(Queue<EnemyShell> shells, string name)
    {
        while (shells.TryPeek(out var shell))
        {
            if (!HasRested(shell.ReturnedAt, shell.ReturnedFrame)) return null;
            shells.Dequeue();
            var obj = shell.GameObject;
            // The count of live rivals and the kill line drop a destroyed rival lazily; neither may take the old life
            // for this one (the kill line would keep it at the old life's place in its order).
            _activeEnemyObjects.Remove(obj);
            KillLineSystem.Instance?.UnregisterEnemy(shell.Enemy);
            if (obj.Reuse(name)) return shell;
            shell.Owner = null;
        }
        return null;
    }

    protected override void OnDestroy()
    {
        foreach (var shell in _shells) shell.Owner = null;
        foreach (var shell in _summonShells) shell.Owner = null;
        _shells.Clear();
        _summonShells.Clear();
        _summonData.Clear();
    }
}
