using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

// Enemies an enemy brings in (minions, code-reuse copies, split copies) and the shots it fires.
public sealed partial class Enemy
{
    public const string MinionObjectName = "Minion";
    public const string MinionId = "CHR_ENEMY_MINION";
    public const string MinionDisplayName = "账单小怪";
    public const float MinionSpawnRadius = 1.5f;

    /// <summary>Living minions and copies one caster keeps at most; a summon only tops up to it.</summary>
    public const int MaxSummonsPerCaster = 6;

    public const string ToolShotName = "ToolProjectile";
    public const string SalvoShotName = "SalvoProjectile";
    public const float ShotLifetimeSeconds = 3f;
    public const float ShotColliderRadius = 0.2f;
    public const float SalvoSpreadDegrees = 12.5f;

    private static readonly Func<GameObject> CreateToolShot = static () => BossProjectile.CreateObject(ToolShotName);
    private static readonly Func<GameObject> CreateSalvoShot = static () => BossProjectile.CreateObject(SalvoShotName);

    private static readonly Color MinionBodyColor = new(0.8f, 0.4f, 0.2f, 0.9f);
    private static readonly Color ToolShotColor = new(0.5f, 1f, 0.8f, 0.9f);
    private static readonly Color SalvoShotColor = new(1f, 0.45f, 0.1f, 0.95f);

    private EnemyData? _minionData;
    private EnemyData? _splitData;

    // Each summon with the life it was summoned in: a pooled object comes back alive as someone else's rival.
    // Made with the enemy, so a pooled shell's first cast in some later life does not build it mid-frame.
    private readonly List<(Enemy Enemy, int Life)> _summoned = new(MaxSummonsPerCaster);

    // The refillable definition this summon was built from, counted as one of its users until this life ends.
    private EnemyData? _summonDefinition;

    /// <summary>The pooled shell this enemy belongs to; none for one built outside the pool.</summary>
    internal EnemyShell? Shell { get; set; }

    /// <summary>Living minions and copies this enemy summoned.</summary>
    public int SummonedAlive => PruneSummoned(_summoned);

    /// <summary>The minion definition, built once per caster; its values never change, so it outlives the caster's life.</summary>
    public EnemyData CreateMinionData() => _minionData ??= new EnemyData
    {
        displayName = MinionDisplayName,
        enemyId = MinionId,
        behaviorType = EnemyBehaviorType.Wander,
        capability = 12f,
        price = 8f,
        maxHealth = 15f,
        moveSpeed = 2.5f,
        spriteColor = new Color(0.8f, 0.4f, 0.2f, 1f),
    };

    /// <summary>The split-copy definition: a weaker, faster, cheaper wanderer, from the owner's values when first built.</summary>
    public EnemyData CreateSplitData()
    {
        if (_splitData is not null) return _splitData;
        var owner = data ?? new EnemyData();
        var c = owner.spriteColor;
        var capability = _runtimeCap * 0.6f;
        var price = _runtimePrice * 0.5f;
        var maxHealth = _runtimeMaxHealth * 0.5f;
        var moveSpeed = _runtimeMoveSpeed * 1.2f;
        var color = new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, 1f);
        // PERF: a pooled caster shares or refills a definition of its spawner's instead of building one per life.
        var split = Shell?.Owner is { } spawner
            ? spawner.TakeSplitData(owner.SplitDisplayName, owner.SplitEnemyId, capability, price, maxHealth, moveSpeed, color)
            : new EnemyData
            {
                displayName = owner.SplitDisplayName,
                enemyId = owner.SplitEnemyId,
                behaviorType = EnemyBehaviorType.Wander,
                capability = capability,
                price = price,
                maxHealth = maxHealth,
                moveSpeed = moveSpeed,
                spriteColor = color,
            };
        // The caster holds it as a user until its life ends, so it is not refilled under its next copies.
        split.SummonUsers++;
        return _splitData = split;
    }

    /// <summary>Builds up to <paramref name="count"/> idle shots of each kind rivals fire (arena set-up).</summary>
    internal static void WarmShotPools(int count)
    {
        // Shots have colliders, so they wait unstarted.
        EffectPool.Warm(ToolShotName, count, CreateToolShot);
        EffectPool.Warm(SalvoShotName, count, CreateSalvoShot);
    }

    // The announcements come only with something to announce: a full caster or a full arena summons silently.
    private void SummonMinions()
    {
        if (!HasRoomToSummon()) return;
        PopupAboveSelf("召唤小怪!", new Color(0.8f, 0.4f, 0.2f, 1f), 14);
        for (var i = 0; i < 2; i++)
        {
            if (i > 0 && !HasRoomToSummon()) return;
            var angle = GameRandom.Range(0f, 360f) * (MathF.PI / 180f);
            var p = Transform.Position;
            var position = new Vector3(p.X + MathF.Cos(angle) * MinionSpawnRadius, p.Y + MathF.Sin(angle) * MinionSpawnRadius, p.Z);
            TrackSummon(SpawnRuntimeEnemy(MinionObjectName, CreateMinionData(), position, MinionBodyColor, unlit: true));
            Report(this, EnemyActivity.Minion, EnemySpecialSkill.SummonMinions);
        }
    }

    private void SpawnCodeReuseCopy()
    {
        if (_target is null || data is null || !HasRoomToSummon()) return;
        PopupAboveSelf("代码复用! 复制分身", new Color(0.4f, 0.8f, 1f, 1f), 12);
        var p = Transform.Position;
        var position = new Vector3(p.X + GameRandom.Range(-1f, 1f), p.Y + GameRandom.Range(-1f, 1f), p.Z);
        var c = data.spriteColor;
        var body = new Color(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, 0.9f);
        TrackSummon(SpawnRuntimeEnemy(data.CopyObjectName, CreateSplitData(), position, body, unlit: false));
        Report(this, EnemyActivity.Minion, EnemySpecialSkill.CodeReuse);
    }

    partial void SpawnSplitMinions()
    {
        if (_target is null || _target.IsDestroyed || data is null) return;
        var c = data.spriteColor;
        var body = new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, 0.9f);
        var p = Transform.Position;
        var name = data.SplitObjectName;
        Report(this, EnemyActivity.Split);
        SpawnRuntimeEnemy(name, CreateSplitData(), new Vector3(p.X - 0.5f, p.Y, p.Z), body, unlit: true);
        SpawnRuntimeEnemy(name, CreateSplitData(), new Vector3(p.X + 0.5f, p.Y, p.Z), body, unlit: true);
    }

    // Summoners keep a few of their own, and nothing is summoned into an arena already at the enemy cap.
    private bool HasRoomToSummon()
    {
        if (PruneSummoned(_summoned) >= MaxSummonsPerCaster) return false;
        return KillLineSystem.Instance is not { } killLine || killLine.RegisteredCount < GameConfig.MaxEnemies;
    }

    private void TrackSummon(Enemy enemy) => _summoned.Add((enemy, enemy.GameObject.Life));

    private static int PruneSummoned(List<(Enemy Enemy, int Life)> summoned)
    {
        for (var i = summoned.Count - 1; i >= 0; i--)
        {
            var (enemy, life) = summoned[i];
            if (enemy.IsDestroyed || enemy.IsDead || enemy.GameObject.Life != life) summoned.RemoveAt(i);
        }
        return summoned.Count;
    }

    /// <summary>
    /// Builds a summoned rival. PERF: it reuses a rested summon shell of this caster's spawner when there is one;
    /// the steps are the same either way, so a reused summon is set up exactly like a new one.
    /// </summary>
    private Enemy SpawnRuntimeEnemy(string name, EnemyData definition, Vector3 position, Color bodyColor, bool unlit)
    {
        var spawner = Shell?.Owner;
        var shell = spawner?.TakeSummonShell(name);
        var obj = shell?.GameObject ?? new GameObject(name);
        obj.Layer = Layers.Enemy;
        obj.Tag = Tags.Enemy;
        obj.Transform.Position = position;

        var sr = shell is null ? obj.AddComponent<SpriteRenderer>() : obj.AddComponent(shell.Renderer);
        sr.Sprite = CreateBarSprite();
        sr.Color = bodyColor;
        sr.SortingLayerName = "Enemies";
        sr.SortingOrder = 2;
        if (unlit) sr.Material = MaterialFactory.SpriteUnlit;

        var collider = shell is null ? obj.AddComponent<CircleCollider2D>() : obj.AddComponent(shell.Collider);
        var body = shell is null ? obj.AddComponent<Rigidbody2D>() : obj.AddComponent(shell.Body);
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;

        // Enabling the enemy initialises it from its definition.
        var enemy = shell?.Enemy ?? new Enemy();
        enemy.data = definition;
        obj.AddComponent(enemy);
        if (spawner is not null)
        {
            shell ??= new EnemyShell(sr, collider, body, enemy) { IsSummon = true };
            shell.Owner = spawner;
            enemy.Shell = shell;
            obj.AddComponent(shell);
        }
        if (ReferenceEquals(definition, _splitData)) enemy.UseSummonDefinition(definition);
        enemy.ApplyDynamicScale();
        EnemySpawner.RegisterEnemy(enemy, _target);
        return enemy;
    }

    private void UseSummonDefinition(EnemyData definition)
    {
        if (_summonDefinition is not null) _summonDefinition.SummonUsers--;
        _summonDefinition = definition;
        definition.SummonUsers++;
    }

    // This life is over: as a caster and as a summon it no longer uses the definitions it held.
    private void ReleaseSummonDefinitions()
    {
        if (_splitData is not null) _splitData.SummonUsers--;
        _splitData = null;
        if (_summonDefinition is not null) _summonDefinition.SummonUsers--;
        _summonDefinition = null;
    }

    private void FireToolCall()
    {
        if (_target is null || _target.IsDestroyed) return;
        PopupAboveSelf("调用工具!", new Color(0.5f, 1f, 0.8f, 1f), 12);
        var direction = Direction2D(Transform.Position, TargetPosition);
        FireShot(ToolShotName, CreateToolShot, direction, ToolShotColor, 6f, 0.3f, GameMath.RoundToInt(_runtimeCap * 0.2f));
    }

    private void FireEnergySalvo()
    {
        if (_target is null || _target.IsDestroyed) return;
        PopupAboveSelf("能量齐射!", new Color(1f, 0.45f, 0.1f, 1f), 13);
        var aim = Direction2D(Transform.Position, TargetPosition);
        for (var i = -2; i <= 2; i++)
        {
            var (sin, cos) = MathF.SinCos(i * SalvoSpreadDegrees * (MathF.PI / 180f));
            var direction = new Vector2(aim.X * cos - aim.Y * sin, aim.X * sin + aim.Y * cos);
            FireShot(SalvoShotName, CreateSalvoShot, direction, SalvoShotColor, 7f, 0.35f, _runtimeCap * 0.15f);
        }
    }

    // PERF: shots come from the effect pool (keyed by their name), so steady shooting allocates nothing.
    private void FireShot(string name, Func<GameObject> create, Vector2 direction, Color color, float speed, float diameter, float damage)
    {
        var p = Transform.Position;
        var start = new Vector3(p.X + direction.X, p.Y + direction.Y, p.Z);
        Report(this, EnemyActivity.HostileShot);
        BossProjectile.SpawnPooled(name, create, start, direction * speed, color, diameter, 3, ShotColliderRadius, damage,
            ShotLifetimeSeconds);
    }
}
