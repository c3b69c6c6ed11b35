using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;

namespace NimbrelGame.Desktop.Demo;

/// <summary>
/// Plays the showcase on a loop through the game's own calls: a volley of hits with damage numbers and a
/// crescent, an execution with its slash, caption and kill quote, then a still of the moment (game time frozen,
/// popups still rising on real time), then the executed rival stands up again. The brand shield of the first
/// shielded rival breaks early, so it turns from safe to executable.
/// </summary>
internal sealed class ShowcaseDirector : Component, IUpdatable
{
    /// <summary>Real seconds from the scene's start to the first volley; the still that follows covers the third second.</summary>
    public const float FirstVolleySeconds = 2.45f;

    public const float CycleSeconds = 4f;
    public const float FreezeAfterSeconds = 0.3f;
    public const float FreezeSeconds = 1.6f;
    public const float ShieldBreakSeconds = 1f;
    public const float RespawnAtSeconds = 2.4f;

    public EnemySpawner? spawner;

    private readonly List<Slot> _slots = new();
    private float _startTime = -1f;
    private float _cycleStart;
    private int _step;
    private int _executionTurn;
    private int _numberTurn;
    private float _nextNumber;
    private bool _shieldBroken;
    private bool _frozen;

    private sealed class Slot
    {
        private NimbrelGame.Enemy.Enemy? _enemy;
        private int _life;

        public required EnemyData Data;
        public required Vector2 Position;
        public float DiedAt = -1f;

        /// <summary>The rival placed here; none once its pooled object has gone on to a later rival (another slot's).</summary>
        public NimbrelGame.Enemy.Enemy? Enemy
        {
            get => _enemy is { } e && e.GameObject.Life == _life ? e : null;
            set
            {
                _enemy = value;
                _life = value?.GameObject.Life ?? 0;
            }
        }
    }

    /// <summary>Places a rival and keeps it standing: once executed it is built again at the end of the cycle.</summary>
    public void AddRival(EnemyData data, Vector2 position)
    {
        var slot = new Slot { Data = data, Position = position };
        _slots.Add(slot);
        Spawn(slot);
    }

    public void Update()
    {
        var now = Time.UnscaledTime;
        if (_startTime < 0f)
        {
            _startTime = now;
            _cycleStart = now + FirstVolleySeconds;
        }

        if (!_shieldBroken && now - _startTime >= ShieldBreakSeconds) BreakFirstShield();
        if (now < _cycleStart) return;

        var phase = now - _cycleStart;
        if (_step == 0)
        {
            Volley();
            _step = 1;
        }
        if (_step == 1 && phase >= 0.06f)
        {
            ExecuteNext();
            _step = 2;
        }
        // After the execution's hit-stop has let go, so the slashes are caught mid-flight by the still.
        if (_step == 2 && phase >= 0.2f)
        {
            SecondStrike();
            _step = 3;
        }
        if (_step == 3 && phase >= FreezeAfterSeconds && Time.TimeScale > 0f)
        {
            _frozen = true;
            Time.TimeScale = 0f;
            _nextNumber = now;
            _step = 4;
        }
        if (_step == 4)
        {
            if (now >= _nextNumber)
            {
                NextDamageNumber();
                _nextNumber = now + 0.3f;
            }
            if (phase >= FreezeAfterSeconds + FreezeSeconds)
            {
                Unfreeze();
                _step = 5;
            }
        }
        if (_step == 5 && phase >= RespawnAtSeconds)
        {
            Respawn();
            _step = 6;
        }
        if (_step == 6 && phase >= CycleSeconds)
        {
            _cycleStart = now;
            _step = 0;
        }
    }

    protected override void OnDestroy() => Unfreeze();

    private void Unfreeze()
    {
        if (!_frozen) return;
        _frozen = false;
        Time.TimeScale = GameManager.TimeScaleOf(GameManager.Instance?.State ?? GameState.MainMenu);
    }

    private void Spawn(Slot slot)
    {
        if (spawner is null) return;
        slot.Enemy = spawner.SpawnAt(slot.Data, slot.Position);
        // A posed still: without a target a rival neither moves nor casts.
        slot.Enemy.SetTarget(null);
        slot.DiedAt = -1f;
    }

    private void Respawn()
    {
        foreach (var slot in _slots)
        {
            if (slot.Enemy is { IsDead: false } || slot.DiedAt < 0f) continue;
            Spawn(slot);
        }
    }

    private void BreakFirstShield()
    {
        _shieldBroken = true;
        foreach (var slot in _slots)
        {
            if (slot.Enemy is not { } enemy || !slot.Data.hasBrandShield || slot.Data.combatSprite is not null) continue;
            enemy.BreakShield();
            KillLineSystem.Instance?.ForceRefreshAll();
            CameraShake.Shake(0.12f, 0.2f);
            return;
        }
    }

    /// <summary>Ordinary hits on three rivals that cannot be executed: flash, punch, ring and their numbers.</summary>
    private void Volley()
    {
        var hit = 0;
        foreach (var slot in _slots)
        {
            if (slot.Enemy is not { IsDead: false } enemy || enemy.KillState == EnemyKillState.Killable || enemy.IsBoss) continue;
            var crit = hit == 1;
            var damage = crit ? 48.6f : 17.4f + 6f * hit;
            // Topped up first: the still must not lose a rival to its own volley.
            enemy.currentHealth = enemy.RuntimeMaxHealth + damage;
            enemy.TakeDamage(damage, false);
            enemy.currentHealth = enemy.RuntimeMaxHealth;
            CombatFeedback.DamageNumber(enemy, enemy.Transform.Position, damage, crit);
            if (hit == 0) CrescentTowards(enemy.Transform.Position, crit);
            if (++hit == 3) break;
        }
    }

    /// <summary>The next executable rival, in turn, hit with the execution flag as a projectile would.</summary>
    private void ExecuteNext()
    {
        var candidates = 0;
        foreach (var slot in _slots) if (IsExecutable(slot)) candidates++;
        if (candidates == 0) return;
        var pick = _executionTurn++ % candidates;
        foreach (var slot in _slots)
        {
            if (!IsExecutable(slot) || pick-- > 0) continue;
            var enemy = slot.Enemy!;
            var at = enemy.Transform.Position;
            if (!enemy.TakeDamage(1f, isExecution: true)) return;
            slot.DiedAt = Time.UnscaledTime;
            CombatFeedback.CelebrateExecution(at, doubleKill: false);
            return;
        }
    }

    /// <summary>
    /// A critical crescent at the executable rival farthest right (where the scene has room for it), a hit on the
    /// boss and a double-kill slash, timed to be in flight when the still starts.
    /// </summary>
    private void SecondStrike()
    {
        Slot? rightmost = null;
        foreach (var slot in _slots)
        {
            if (IsExecutable(slot) && (rightmost is null || slot.Position.X > rightmost.Position.X)) rightmost = slot;
        }
        if (rightmost is not null) CrescentTowards(rightmost.Enemy!.Transform.Position, isCrit: true);
        foreach (var slot in _slots)
        {
            if (slot.Enemy is not { IsDead: false, IsBoss: true } boss) continue;
            boss.currentHealth = boss.RuntimeMaxHealth + 96f;
            boss.TakeDamage(96f, false);
            boss.currentHealth = boss.RuntimeMaxHealth;
            CombatFeedback.DamageNumber(boss, boss.Transform.Position, 96f, true);
            break;
        }
        foreach (var slot in _slots)
        {
            if (!IsExecutable(slot)) continue;
            CombatFeedback.ExecutionSlash(slot.Enemy!.Transform.Position, doubleKill: true);
            break;
        }
    }

    private void NextDamageNumber()
    {
        for (var tries = 0; tries < _slots.Count; tries++)
        {
            var slot = _slots[_numberTurn++ % _slots.Count];
            if (slot.Enemy is not { IsDead: false } enemy || enemy.KillState == EnemyKillState.Killable) continue;
            var crit = _numberTurn % 4 == 0;
            CombatFeedback.DamageNumber(enemy, enemy.Transform.Position, crit ? 41f + _numberTurn : 12f + _numberTurn % 7, crit);
            return;
        }
    }

    private void CrescentTowards(Vector3 target, bool isCrit)
    {
        var player = GameObject.FindWithTag("Player");
        if (player is null) return;
        var from = player.Transform.Position;
        var offset = new Vector2(target.X - from.X, target.Y - from.Y);
        var d = offset.Length();
        if (d < 0.01f) return;
        var dir = offset / d;
        var scale = Math.Clamp(d / SpriteFactory.CrescentArcMidRadius, 0.35f, 1f);
        var mid = new Vector2(target.X, target.Y) - dir * scale * SpriteFactory.CrescentArcMidRadius;
        CombatFeedback.Crescent(new Vector3(mid.X, mid.Y, 0f), MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI), scale, isCrit);
    }

    private static bool IsExecutable(Slot slot)
        => slot.Enemy is { IsDead: false, IsBoss: false, KillState: EnemyKillState.Killable };
}
