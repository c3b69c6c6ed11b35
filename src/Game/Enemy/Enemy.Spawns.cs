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
    private List<Enemy>? _summoned;

    /// <summary>Living minions and copies this enemy summoned.</summary>
    public int SummonedAlive => _summoned is null ? 0 : PruneSummoned(_summoned);

    /// <summary>The minion definition, built once per caster.</summary>
    public EnemyData CreateMinionData() => _minionData ??= new EnemyData
    {
        displayName = "账单小怪",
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
        return _splitData = new EnemyData
        {
            displayName = owner.displayName + "(分身)",
            enemyId = owner.enemyId + "_SPLIT",
            behaviorType = EnemyBehaviorType.Wander,
            capability = _runtimeCap * 0.6f,
            price = _runtimePrice * 0.5f,
            maxHealth = _runtimeMaxHealth * 0.5f,
            moveSpeed = _runtimeMoveSpeed * 1.2f,
            spriteColor = new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, 1f),
        };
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
        TrackSummon(SpawnRuntimeEnemy("Copy_" + data.displayName, CreateSplitData(), position, body, unlit: false));
        Report(this, EnemyActivity.Minion, EnemySpecialSkill.CodeReuse);
    }

    partial void SpawnSplitMinions()
    {
        if (_target is null || _target.IsDestroyed || data is null) return;
        var c = data.spriteColor;
        var body = new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, 0.9f);
        var p = Transform.Position;
        var name = "Split_" + data.displayName;
        Report(this, EnemyActivity.Split);
        SpawnRuntimeEnemy(name, CreateSplitData(), new Vector3(p.X - 0.5f, p.Y, p.Z), body, unlit: true);
        SpawnRuntimeEnemy(name, CreateSplitData(), new Vector3(p.X + 0.5f, p.Y, p.Z), body, unlit: true);
    }

    // Summoners keep a few of their own, and nothing is summoned into an arena already at the enemy cap.
    private bool HasRoomToSummon()
    {
        if (_summoned is not null && PruneSummoned(_summoned) >= MaxSummonsPerCaster) return false;
        return KillLineSystem.Instance is not { } killLine || killLine.RegisteredCount < GameConfig.MaxEnemies;
    }

    private void TrackSummon(Enemy enemy) => (_summoned ??= new List<Enemy>(MaxSummonsPerCaster)).Add(enemy);

    private static int PruneSummoned(List<Enemy> summoned)
    {
        for (var i = summoned.Count - 1; i >= 0; i--)
        {
            if (summoned[i].IsDestroyed || summoned[i].IsDead) summoned.RemoveAt(i);
        }
        return summoned.Count;
    }

    private Enemy SpawnRuntimeEnemy(string name, EnemyData definition, Vector3 position, Color bodyColor, bool unlit)
    {
        var obj = new GameObject(name) { Layer = Layers.Enemy, Tag = Tags.Enemy };
        obj.Transform.Position = position;

        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = CreateBarSprite();
        sr.Color = bodyColor;
        sr.SortingLayerName = "Enemies";
        sr.SortingOrder = 2;
        if (unlit) sr.Material = MaterialFactory.SpriteUnlit;

        obj.AddComponent<CircleCollider2D>();
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;

        // Enabling the enemy initialises it from its definition.
        var enemy = obj.AddComponent(new Enemy { data = definition });
        enemy.ApplyDynamicScale();
        EnemySpawner.RegisterEnemy(enemy, _target);
        return enemy;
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
