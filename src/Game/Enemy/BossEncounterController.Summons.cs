using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

// What a boss brings into the fight: minion groups (at most six of a label alive), the tool boss's guards with
// their own summoners, and the mechanic nodes whose deaths switch the boss's mechanics off.
public partial class BossEncounterController
{
    public const string Gpt55MiniLabel = "GPT-5.5 mini";
    public const string FableMiniLabel = "Fable 5 mini";
    public const string TeamGuardLabel = "GPT-5.6 Team";
    public const string ShellNodeLabel = "Shell / Patch";
    public const string ComputerNodeLabel = "Browser / Computer";
    public const float GuardResummonSeconds = 25f;
    public const float ToolDisableSeconds = 12f;
    public const float MechanicNodeColliderRadius = 1.6f;

    public static readonly Color Gpt55MiniColor = new(0.35f, 0.55f, 1f, 1f);
    public static readonly Color FableMiniColor = new(0.72f, 0.4f, 0.95f, 1f);
    public static readonly Color TeamGuardColor = new(1f, 0.72f, 0.25f, 1f);
    public static readonly Color ShellNodeColor = new(1f, 0.65f, 0.1f, 1f);
    public static readonly Color ComputerNodeColor = new(0.2f, 0.8f, 1f, 1f);

    private readonly List<Enemy> _summoned = new(MaxMinionsPerType);
    private Action<Enemy>? _onNodeDeath;
    private int _nodesSpawned;
    private int _nodesKilled;

    /// <summary>Raised for the fight's moments a log or a tally follows: kind, a label or message, a count.</summary>
    public static event Action<BossEncounterController, BossEncounterEventKind, string, int>? OnEncounterEvent;

    public int NodesSpawned => _nodesSpawned;

    public int NodesKilled => _nodesKilled;

    /// <summary>
    /// Summons up to <paramref name="count"/> minions labelled <paramref name="label"/> round the boss, never more
    /// than <see cref="MaxMinionsPerType"/> of the label alive; capability and health are multiplied by
    /// <paramref name="statMult"/>. Empty without the boss enemy's target. The list is reused by the next summon,
    /// so a fight's summon attacks build no list of their own; copy it to keep it.
    /// </summary>
    public IReadOnlyList<Enemy> SummonMinions(string label, int count, float capability, float health, float speed, Color color,
        EnemyBehaviorType behavior, EnemySpecialSkill skill, float statMult)
    {
        var created = _summoned;
        created.Clear();
        var target = _enemy?.Target;
        if (_enemy is null || target is null || target.IsDestroyed) return created;

        count = Math.Min(count, MaxMinionsPerType - CountLiving(label));
        if (count <= 0) return created;

        var c = capability * statMult;
        var h = health * statMult;
        var xp = (int)c / 20 + 5;
        var gold = (int)c / 25 + 6;
        var centre = BossPosition;
        for (var i = 0; i < count; i++)
        {
            var angle = (GameRandom.Value * 0.4f + i) * 2f * MathF.PI / count;
            var position = centre + new Vector3(MathF.Cos(angle) * 2.2f, MathF.Sin(angle) * 2.2f, 0f);
            var minion = BossMinionFactory.CreatePooled(label, position, c, h, speed, color, behavior, skill, xp, gold, target);
            if (minion is null) continue;
            TrackSpawned(minion.GameObject);
            created.Add(minion);
        }

        if (created.Count > 0)
        {
            Popup(BossSummonText.Get(label, created.Count, statMult > 1f), color, 20);
            OnEncounterEvent?.Invoke(this, BossEncounterEventKind.Summon, label, created.Count);
        }
        return created;
    }

    public IReadOnlyList<Enemy> SummonGpt55Minis(int count, float statMult) => SummonMinions(Gpt55MiniLabel, count,
        70f + 15f * currentPhase, 90f + 40f * currentPhase, 3.6f, Gpt55MiniColor, EnemyBehaviorType.DirectCharge,
        EnemySpecialSkill.ToolCall, statMult);

    public IReadOnlyList<Enemy> SummonFableMinis(int count, float statMult) => SummonMinions(FableMiniLabel, count,
        95f + 20f * currentPhase, 130f + 50f * currentPhase, 3.4f, FableMiniColor, EnemyBehaviorType.RangedAttack,
        EnemySpecialSkill.ToolCall, statMult);

    /// <summary>The last phase's reinforcements of the deep-thinking and the long-narrative bosses.</summary>
    public void SummonPhaseTwoEliteBurst()
    {
        if (Archetype == BossArchetype.Gpt55)
        {
            SummonMinions(Gpt55MiniLabel, 3, 70f, 90f, 3.6f, Gpt55MiniColor, EnemyBehaviorType.DirectCharge,
                EnemySpecialSkill.ToolCall, 2f);
        }
        else if (Archetype == BossArchetype.Fable5)
        {
            SummonMinions(FableMiniLabel, 3, 95f, 130f, 3.4f, FableMiniColor, EnemyBehaviorType.RangedAttack,
                EnemySpecialSkill.ToolCall, 2f);
        }
    }

    /// <summary>Guards that call in minions of their own; remembers the time even when none could come.</summary>
    public void SpawnTeamGuards(int count, float statMult)
    {
        var guards = SummonMinions(TeamGuardLabel, count, 130f, 260f, 2.8f, TeamGuardColor, EnemyBehaviorType.DirectCharge,
            EnemySpecialSkill.EnergySalvo, statMult);
        for (var i = 0; i < guards.Count; i++)
        {
            var obj = guards[i].GameObject;
            // PERF: a guard in a pooled shell takes back the summoner of the guard that last lived in it.
            var shell = obj.GetComponent<BossMinionShell>();
            var summoner = shell is null ? obj.AddComponent<EliteSummoner>() : obj.AddComponent(shell.Summoner ??= new EliteSummoner());
            // Set after creation: the first call keeps the default interval's delay even when the interval shortens.
            summoner.minionCapability = 85f * statMult;
            summoner.minionHealth = 160f * statMult;
            summoner.minionSpeed = 3.8f;
            if (statMult > 1f) summoner.summonInterval = 7f;
        }
        _lastGuardSummonTime = Time.ScaledTime;
    }

    /// <summary>One new guard once 25 s have passed since the last summon and no guard is left alive.</summary>
    public bool TryResummonGuards()
    {
        if (Time.ScaledTime - _lastGuardSummonTime < GuardResummonSeconds) return false;
        if (CountLiving(TeamGuardLabel) > 0) return false;
        SpawnTeamGuards(1, PhaseSummonMult);
        return true;
    }

    /// <summary>The tool boss's nodes: shell tools in phase 1, computer tools in phase 2.</summary>
    public void SpawnSolToolNodes(int phase)
    {
        if (phase >= 2) SpawnMechanicNodes(2, ComputerNodeLabel, ComputerNodeColor);
        else SpawnMechanicNodes(2, ShellNodeLabel, ShellNodeColor);
    }

    /// <summary>
    /// <paramref name="count"/> still nodes on a circle of 3 units round the boss, never more than
    /// <see cref="MaxMinionsPerType"/> of a label alive: a long fight would otherwise pile them up without end.
    /// </summary>
    public void SpawnMechanicNodes(int count, string label, Color color)
    {
        count = Math.Min(count, MaxMinionsPerType - CountLiving(label));
        if (count <= 0) return;
        var centre = BossPosition;
        var target = _enemy?.Target;
        _onNodeDeath ??= OnNodeDied;
        var sprite = SpriteFactory.CreateRingSprite(128, 32f);
        for (var i = 0; i < count; i++)
        {
            var angle = i * 2f * MathF.PI / count;
            var node = CreateNode(label, color, centre + new Vector3(MathF.Cos(angle) * 3f, MathF.Sin(angle) * 3f, 0f), sprite);
            var obj = node.GameObject;
            // PERF: one handler that also does the kill line's part of the registration, as a second one would
            // build a new delegate list for every node.
            node.OnDeath += _onNodeDeath;
            node.SetTarget(target);
            KillLineSystem.Instance?.RegisterEnemy(node);
            ActiveMechanicNodes++;
            _nodesSpawned++;
            TrackSpawned(obj);
        }
        Popup(BossSummonText.Get(label, count, false), color, 20);
        OnEncounterEvent?.Invoke(this, BossEncounterEventKind.NodeSpawn, label, count);
    }

    /// <summary>A run-time definition of a mechanic node; its health grows with the phase it is made in.</summary>
    public EnemyData CreateRuntimeNodeData(string label, Color color) => FillNodeData(new EnemyData(), label, color);

    // Only the creator writes a definition, so the fields not set here keep a new one's values in every life.
    private EnemyData FillNodeData(EnemyData data, string label, Color color)
    {
        data.enemyId = Enemy.MechanicNodeId;
        data.displayName = label;
        data.brandText = "NODE";
        data.capability = 45f;
        data.price = 80f;
        data.xpReward = 0;
        data.goldReward = 5;
        data.moveSpeed = 0f;
        data.spriteColor = color;
        data.maxHealth = 45f + 15f * currentPhase;
        return data;
    }

    // A still node; PERF: built from a rested shell when one waits, the steps the same either way. The boss prunes
    // destroyed entries from its list before each planting, so it never holds a node whose objects came back.
    private Enemy CreateNode(string label, Color color, Vector3 position, Sprite sprite)
    {
        var shell = BossMinionShell.Take(node: true, label);
        var obj = shell?.GameObject ?? new GameObject(label);
        obj.Layer = Layers.Enemy;
        obj.Tag = Tags.Enemy;
        obj.Transform.Position = position;
        var renderer = shell is null ? obj.AddComponent<SpriteRenderer>() : obj.AddComponent(shell.Renderer);
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingLayerName = "Enemies";
        renderer.SortingOrder = 7;
        renderer.Material = MaterialFactory.SpriteUnlit;
        var collider = shell is null ? obj.AddComponent<CircleCollider2D>() : obj.AddComponent(shell.Collider);
        collider.IsTrigger = true;
        collider.Radius = MechanicNodeColliderRadius;
        var enemy = shell?.Enemy ?? new Enemy();
        var data = FillNodeData(shell?.Data ?? new EnemyData(), label, color);
        enemy.data = data;
        obj.AddComponent(enemy);
        obj.AddComponent(shell ?? new BossMinionShell(renderer, collider, null, enemy, data));
        return enemy;
    }

    private void OnNodeDied(Enemy node)
    {
        HandleMechanicNodeDeath(node);
        KillLineSystem.Instance?.UnregisterEnemy(node);
    }

    public void HandleMechanicNodeDeath(Enemy node)
    {
        if (node is null) return;
        if (Archetype == BossArchetype.Gpt56Sol && node.data is { } data)
        {
            var name = data.displayName ?? string.Empty;
            var switched = false;
            if (name.Contains("Shell", StringComparison.Ordinal) || name.Contains("Patch", StringComparison.Ordinal))
            {
                _solShellDisabledTimer = ToolDisableSeconds;
                switched = true;
            }
            if (name.Contains("Browser", StringComparison.Ordinal) || name.Contains("Computer", StringComparison.Ordinal))
            {
                _solComputerDisabledTimer = ToolDisableSeconds;
                switched = true;
            }
            if (switched) Popup("工具攻击已关闭 · 12秒", new Color(0.2f, 1f, 0.75f, 1f), 20);
        }

        if (_onNodeDeath is not null) node.OnDeath -= _onNodeDeath;
        _nodesKilled++;
        OnEncounterEvent?.Invoke(this, BossEncounterEventKind.NodeKilled, node.DisplayName, 1);
        if (ActiveMechanicNodes <= 0) return;
        ActiveMechanicNodes--;
        if (ActiveMechanicNodes == 0) Popup("机制节点全部关闭", new Color(0.2f, 1f, 0.8f, 1f), 20);
    }

    // Living members of a label; entries destroyed since are dropped on the way.
    private int CountLiving(string label)
    {
        var n = 0;
        for (var i = _spawnedObjects.Count - 1; i >= 0; i--)
        {
            var obj = _spawnedObjects[i];
            if (obj is null || obj.IsDestroyed)
            {
                _spawnedObjects.RemoveAt(i);
                continue;
            }
            if (obj.Name != label) continue;
            if (obj.GetComponent<Enemy>() is { IsDead: true }) continue;
            n++;
        }
        return n;
    }
}
