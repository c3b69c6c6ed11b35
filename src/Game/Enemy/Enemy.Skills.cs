using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Coroutines;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.Enemy;

// Special skills: what each one does, its cooldown, and the timed undoing of its effects.
public sealed partial class Enemy
{
    public const float FakeBenchmarkHeal = 5f;
    public const float FakeBenchmarkTintSeconds = 2f;
    public const float NextGenFactor = 1.25f;
    public const float NextGenSeconds = 8f;
    public const float DemoFraudSeconds = 1.5f;
    public const float PriceAdjustFactor = 1.3f;
    public const float PlayerDebuffSeconds = 3f;

    /// <summary>Skills an elite draws from on its tier timer.</summary>
    public static readonly EnemySpecialSkill[] EliteSkills = { EnemySpecialSkill.ToolCall, EnemySpecialSkill.EnergySalvo };

    /// <summary>Skills an evolved enemy draws from on its tier timer.</summary>
    public static readonly EnemySpecialSkill[] EvolvedBossSkills =
    {
        EnemySpecialSkill.ToolCall, EnemySpecialSkill.EnergySalvo, EnemySpecialSkill.SummonMinions,
        EnemySpecialSkill.Deadlock, EnemySpecialSkill.NextGenPreview,
    };

    private static readonly WaitForSeconds DebuffWait = new(PlayerDebuffSeconds);

    // PERF: the enemy's own timed restores are plain countdowns rather than coroutines, so casting allocates
    // nothing; capability boosts can overlap (an evolved enemy draws the boost from two tables), hence a list.
    private float _benchmarkTintTimer;
    private float _demoFraudTimer;
    private readonly List<float> _nextGenTimers = new(4);
    // The capability without the active boosts, and the value the boosts last left: while nothing else has changed
    // it, ending a boost recomputes from the unboosted value, because × 1.25 then ÷ 1.25 in single precision does not
    // always come back (13.200001 returns as 13.2, below the base, and would mark the enemy drained).
    private float _nextGenUnboosted;
    private float _nextGenLastCap;

    /// <summary>Cooldown after a cast of this enemy's own skill, in seconds.</summary>
    public float GetSkillCooldown() => data?.specialSkill switch
    {
        EnemySpecialSkill.FakeBenchmark => 6f,
        EnemySpecialSkill.NextGenPreview => 8f,
        EnemySpecialSkill.DemoFraud => 8f,
        EnemySpecialSkill.SummonMinions => 10f,
        EnemySpecialSkill.Throttle => 8f,
        EnemySpecialSkill.Queue => 6f,
        EnemySpecialSkill.PriceAdjust => 9f,
        EnemySpecialSkill.BrandShield => 5f,
        EnemySpecialSkill.ClosedSourceShield => 5f,
        EnemySpecialSkill.Deadlock => 7f,
        EnemySpecialSkill.CodeReuse => 10f,
        EnemySpecialSkill.ToolCall => 5f,
        _ => 5f,
    };

    /// <summary>Performs one skill at once (the cooldown loop and the tier loop both come through here).</summary>
    public void CastSkill(EnemySpecialSkill skill)
    {
        if (_isDead) return;
        Report(this, EnemyActivity.Cast, skill);
        switch (skill)
        {
            case EnemySpecialSkill.FakeBenchmark:
                currentHealth += FakeBenchmarkHeal;
                SkillTint(new Color(1f, 0.84f, 0f, 1f));
                _benchmarkTintTimer = FakeBenchmarkTintSeconds;
                PopupAboveSelf("虚假基准! 恢复生命", new Color(1f, 0.84f, 0f, 1f), 12);
                break;
            case EnemySpecialSkill.NextGenPreview:
                BoostNextGen();
                SkillTint(new Color(1f, 0.6f, 0f, 1f));
                PopupAboveSelf("下一代! 能力提升", new Color(1f, 0.6f, 0f, 1f), 14);
                break;
            case EnemySpecialSkill.DemoFraud:
                _isDemoFraudActive = true;
                SkillTint(new Color(1f, 1f, 1f, 1f));
                _demoFraudTimer = DemoFraudSeconds;
                PopupAboveSelf("演示欺诈! 免疫", new Color(0.9f, 0.9f, 0.9f, 1f), 12);
                break;
            case EnemySpecialSkill.SummonMinions:
                SummonMinions();
                break;
            case EnemySpecialSkill.Throttle:
                DebuffPlayer(PlayerDebuff.AttackSpeed, -0.3f, "限流! 攻速降低", new Color(1f, 0.5f, 0f, 1f));
                break;
            case EnemySpecialSkill.Queue:
                DebuffPlayer(PlayerDebuff.MoveSpeed, -0.2f, "排队! 移速降低", new Color(0.6f, 0.8f, 1f, 1f));
                break;
            case EnemySpecialSkill.PriceAdjust:
                _runtimePrice *= PriceAdjustFactor;
                PopupAboveSelf("调价! 价格上升", new Color(1f, 0.7f, 0f, 1f), 12);
                break;
            case EnemySpecialSkill.Deadlock:
                DebuffPlayer(PlayerDebuff.MoveSpeed, -0.8f, "死锁! 行动受阻", new Color(0.8f, 0.2f, 1f, 1f));
                break;
            case EnemySpecialSkill.CodeReuse:
                SpawnCodeReuseCopy();
                break;
            case EnemySpecialSkill.ToolCall:
                FireToolCall();
                break;
            case EnemySpecialSkill.EnergySalvo:
                FireEnergySalvo();
                break;
            // The shields come from the definition and the run modifier only; casting them does nothing.
            case EnemySpecialSkill.BrandShield:
            case EnemySpecialSkill.ClosedSourceShield:
            default:
                break;
        }
    }

    private void UpdateSkillRestores(float dt)
    {
        if (_benchmarkTintTimer > 0f)
        {
            _benchmarkTintTimer -= dt;
            if (_benchmarkTintTimer <= 0f) RestoreSkillTint();
        }

        if (_demoFraudTimer > 0f)
        {
            _demoFraudTimer -= dt;
            if (_demoFraudTimer <= 0f)
            {
                _isDemoFraudActive = false;
                RestoreSkillTint();
            }
        }

        var timers = _nextGenTimers;
        if (timers.Count == 0) return;
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            var left = timers[i] - dt;
            if (left > 0f)
            {
                timers[i] = left;
                continue;
            }
            timers.RemoveAt(i);
            EndNextGenBoost(timers.Count);
            RestoreSkillTint();
        }
    }

    private void BoostNextGen()
    {
        var active = _nextGenTimers.Count;
        if (active == 0) _nextGenUnboosted = _runtimeCap;
        else if (_runtimeCap != _nextGenLastCap) _nextGenUnboosted = Unboost(_runtimeCap, active);
        _runtimeCap *= NextGenFactor;
        _nextGenLastCap = _runtimeCap;
        _nextGenTimers.Add(NextGenSeconds);
    }

    private void EndNextGenBoost(int stillActive)
    {
        if (_runtimeCap == _nextGenLastCap)
        {
            // Untouched since: the same multiplications that built it, one fewer, from the unboosted value.
            var cap = _nextGenUnboosted;
            for (var n = 0; n < stillActive; n++) cap *= NextGenFactor;
            _runtimeCap = cap;
        }
        else
        {
            // Whatever was gained or lost meanwhile (devouring) shrinks with the boost.
            _runtimeCap /= NextGenFactor;
            _nextGenUnboosted = Unboost(_runtimeCap, stillActive);
        }
        _nextGenLastCap = _runtimeCap;
    }

    private static float Unboost(float cap, int boosts)
    {
        for (var n = 0; n < boosts; n++) cap /= NextGenFactor;
        return cap;
    }

    private void SkillTint(Color tint) => _effects?.SetSpriteColor(tint);

    // Logo bodies go back to their kill-state tint; an authored picture (whose state shows on a ring) to white.
    private void RestoreSkillTint()
    {
        if (data?.combatSprite is not null) _effects?.SetSpriteColor(Color.White);
        else UpdateVisualState();
    }

    private void PopupAboveSelf(string text, Color color, int size)
        => GameManager.NotifyShowPopup(text, Transform.Position + new Vector3(0f, 1f, 0f), color, size);

    private enum PlayerDebuff { AttackSpeed, MoveSpeed }

    private void DebuffPlayer(PlayerDebuff stat, float delta, string text, Color color)
    {
        if (_target is null || _target.IsDestroyed) return;
        var stats = _target.GetComponent<IPlayerStats>();
        if (stats is null) return;
        var before = Read(stats, stat);
        Modify(stats, stat, delta);
        // A stat floor can swallow part of the debuff; giving back the full amount would leave the player
        // stronger than before (a deadlock from speed 1 would end at 1.1), so only what was taken is returned.
        var taken = float.IsNaN(before) ? delta : Read(stats, stat) - before;
        GameManager.NotifyShowPopup(text, stats.Position + new Vector3(0f, 2f, 0f), color, 14);

        // The restore lives on the player's component when it can, so it still happens after this enemy dies.
        if (stats is Component { IsActiveAndEnabled: true } owner)
        {
            var restorer = owner.GetComponent<DebuffRestorer>() ?? owner.GameObject.AddComponent<DebuffRestorer>();
            restorer.Schedule(stats, stat == PlayerDebuff.AttackSpeed, -taken, PlayerDebuffSeconds);
            return;
        }
        StartCoroutine(RestoreAfterDebuff(stats, stat, -taken));
    }

    private static float Read(IPlayerStats stats, PlayerDebuff stat) => stat switch
    {
        PlayerDebuff.AttackSpeed => stats.AttackSpeed,
        _ => stats is PlayerStats player ? player.SpeedMultiplier : float.NaN,
    };

    private static IEnumerator RestoreAfterDebuff(IPlayerStats stats, PlayerDebuff stat, float delta)
    {
        yield return DebuffWait;
        Modify(stats, stat, delta);
    }

    private static void Modify(IPlayerStats stats, PlayerDebuff stat, float delta)
    {
        if (stat == PlayerDebuff.AttackSpeed) stats.ModifyAttackSpeed(delta);
        else stats.ModifyMoveSpeed(delta);
    }
}
