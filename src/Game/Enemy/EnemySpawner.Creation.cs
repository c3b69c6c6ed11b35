using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Enemy;

// Building enemy objects, registering them, and bosses.
public sealed partial class EnemySpawner
{
    public const float DefaultBossTargetSeconds = 45f;

    private static readonly Action<Enemy> _unregisterOnDeath = UnregisterOnDeath;

    /// <summary>
    /// The registration every creator of an enemy calls: sets its target and hands it to the kill line system,
    /// which drops it again when it dies. Without a kill line system the enemy is not tracked for execution.
    /// </summary>
    public static void RegisterEnemy(Enemy? enemy, GameObject? target)
    {
        if (enemy is null) return;
        enemy.SetTarget(target);
        if (KillLineSystem.Instance is not { } killLine) return;
        killLine.RegisterEnemy(enemy);
        enemy.OnDeath -= _unregisterOnDeath;
        enemy.OnDeath += _unregisterOnDeath;
    }

    // The definitions of the run's bosses, loaded when the run learned which it can bring; a boss's arrival reads
    // its own from here instead of loading and parsing it on that frame.
    private readonly Dictionary<string, EnemyData> _preparedBosses = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads the boss <paramref name="bossId"/> and builds ahead what its fight needs (see
    /// <see cref="BossEncounterController.Prepare"/>); its arrival then takes the definition loaded here.
    /// </summary>
    internal EnemyData? PrepareBoss(string bossId)
    {
        if (_preparedBosses.TryGetValue(bossId, out var known)) return known;
        var data = Resources.LoadJson<EnemyData>(EnemyData.ResourceFolder + "/" + bossId);
        if (data is null) return null;
        _preparedBosses[bossId] = data;
        BossEncounterController.Prepare(data, _bossPartLogos);
        BuildBossShell(data);
        return data;
    }

    /// <summary>Spawns the boss <paramref name="bossId"/> six units above the player.</summary>
    public void SpawnBoss(string bossId)
    {
        if (playerTransform is null || playerTransform.GameObject.IsDestroyed) return;
        var data = _preparedBosses.TryGetValue(bossId, out var prepared)
            ? prepared
            : Resources.LoadJson<EnemyData>(EnemyData.ResourceFolder + "/" + bossId);
        _waveManager ??= GameManager.Instance?.Waves;
        if (data is null || !EnemyDataCheck.IsUsable(data, bossId))
        {
            Log.Warning("Boss数据未找到: " + bossId);
            _waveManager?.NotifyBossUnavailable(bossId);
            return;
        }
        var p = playerTransform.Position;
        var shell = TakeBossShell(data.displayName);
        var enemy = CreateEnemyObject(data, new Vector2(p.X, p.Y + BossSpawnHeight), pooled: false, shell);
        RegisterEnemy(enemy, playerTransform.GameObject);
        ApplyBossHealthScaling(bossId, enemy);
        KeepBossShell(enemy, AttachBossLayer(enemy, data, shell is null ? null : _bossLayer));
        _activeEnemyObjects.Add(enemy.GameObject);
        _waveManager?.NotifyBossSpawned();
    }

    /// <summary>Raises a boss's health so it lasts at least half its target fight at the player's damage output.</summary>
    public static void ApplyBossHealthScaling(string bossId, Enemy? enemy)
    {
        if (enemy is null) return;
        var weapon = GameObject.FindFirst<WeaponController>();
        if (weapon is null) return;
        var dps = weapon.GetEstimatedDPS();
        if (dps <= 1f) return;
        var seconds = BossEncounterCatalog.Get(bossId)?.targetDurationSeconds ?? DefaultBossTargetSeconds;
        var floor = dps * seconds * 0.5f;
        if (enemy.RuntimeMaxHealth < floor) enemy.OverrideRuntimeHealth(floor);
    }

    /// <summary>
    /// Builds <paramref name="data"/> at <paramref name="position"/>, registers it against the player and counts it
    /// as this spawner's, exactly like a regular spawn; for scripted scenes that place their enemies by hand.
    /// </summary>
    public Enemy SpawnAt(EnemyData data, Vector2 position)
    {
        var enemy = CreateEnemyObject(data, position);
        Track(enemy);
        return enemy;
    }

    /// <summary>
    /// Builds the enemy object for <paramref name="data"/>. A regular rival (no boss, no authored picture) reuses a
    /// rested shell of an earlier one from this spawner's pool when <paramref name="pooled"/>; the steps are the
    /// same either way, so a reused rival is set up exactly like a new one. A boss may bring back the parts of an
    /// earlier boss in <paramref name="reuse"/>.
    /// </summary>
    internal Enemy CreateEnemyObject(EnemyData data, Vector2 position, bool pooled = true, EnemyShell? reuse = null)
    {
        var shell = reuse ?? (pooled && UsesShell(data) ? TakeShell(_shells, data.displayName) : null);
        var obj = shell?.GameObject ?? new GameObject(data.displayName);
        obj.Layer = Layers.Enemy;
        obj.Tag = Tags.Enemy;
        obj.Transform.Position = new Vector3(position.X, position.Y, 0f);

        var renderer = shell is null ? obj.AddComponent<SpriteRenderer>() : obj.AddComponent(shell.Renderer);
        renderer.Sprite = data.combatSprite ?? CircleLogoFactory.CreateCircleLogo(data.brandText, data.spriteColor, data.borderColor, data.isBoss);
        renderer.Color = Color.White;
        renderer.SortingLayerName = "Enemies";
        renderer.SortingOrder = 2;
        renderer.Material = MaterialFactory.SpriteUnlit;

        var diameter = (data.capability * 0.015f + 0.5f) * (data.isBoss ? 1.8f : 1f);
        var width = renderer.Sprite.Size.X;
        if (width > 0f) obj.Transform.LocalScale = new Vector3(diameter / width, diameter / width, 1f);

        var glow = data.combatSprite is null ? AddGlow(obj, data, diameter, shell) : default;

        var collider = shell is null ? obj.AddComponent<CircleCollider2D>() : obj.AddComponent(shell.Collider);
        collider.Radius = 0.95f * width * 0.5f;
        var body = shell is null ? obj.AddComponent<Rigidbody2D>() : obj.AddComponent(shell.Body);
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;

        // Enabling the enemy initialises it from its definition.
        var enemy = shell?.Enemy ?? new Enemy();
        enemy.data = data;
        obj.AddComponent(enemy);
        if (data.combatSprite is not null) obj.AddComponent<EnemyStatusIndicator>();
        if (pooled && UsesShell(data))
        {
            shell ??= new EnemyShell(renderer, collider, body, enemy) { Glow = glow.Obj, GlowRenderer = glow.Renderer };
            enemy.Shell = shell;
            shell.Owner = this;
            obj.AddComponent(shell);
        }
        return enemy;
    }

    private static (GameObject? Obj, SpriteRenderer? Renderer) AddGlow(GameObject owner, EnemyData data, float diameter, EnemyShell? shell)
    {
        var glow = shell?.Glow;
        if (glow is null || !glow.Reuse("EnemyGlow", owner.Transform)) glow = new GameObject("EnemyGlow", owner.Transform);
        glow.Transform.LocalPosition = Vector3.Zero;
        var renderer = shell?.GlowRenderer is { } kept ? glow.AddComponent(kept) : glow.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteFactory.CreateSoftGlowSprite(128, 32f);
        renderer.Color = data.borderColor with { A = 0.5f };
        renderer.SortingLayerName = "Enemies";
        renderer.SortingOrder = 1;
        renderer.Material = MaterialFactory.SpriteUnlit;
        var width = renderer.Sprite.Size.X;
        var scale = width > 0f ? diameter * 1.25f / width : diameter;
        // The glow is a child, so its local scale is relative to the body's own scale.
        var parentScale = owner.Transform.LocalScale.X;
        if (parentScale > 0f) scale /= parentScale;
        glow.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return (glow, renderer);
    }

    // The boss layer reports the boss's death to the game and wave managers itself, once.
    private static BossController AttachBossLayer(Enemy enemy, EnemyData data, BossController? reuse)
    {
        var boss = reuse is null ? enemy.GameObject.AddComponent<BossController>() : enemy.GameObject.AddComponent(reuse);
        boss.bossData = data;
        boss.InitializeBoss();
        return boss;
    }

    private static void UnregisterOnDeath(Enemy enemy) => KillLineSystem.Instance?.UnregisterEnemy(enemy);
}
