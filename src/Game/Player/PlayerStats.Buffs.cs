using System;

namespace NimbrelGame.Player;

// Timed buff factors. They are kept apart from the stats themselves, so a buff's end removes exactly its own
// factor: whatever features, shop items, level-ups or debuffs changed the stat meanwhile stays.
public sealed partial class PlayerStats
{
    public const int MaxTimedFactors = 32;

    private readonly TimedFactor[] _timedFactors = new TimedFactor[MaxTimedFactors];
    private float _buffAttackSpeed = 1f;
    private float _buffRange = 1f;
    private float _buffDamage = 1f;
    private int _nextFactorId;

    private struct TimedFactor
    {
        public int Id;
        public TimedBuffStat Stat;
        public float Factor;
    }

    /// <summary>Attacks per second with the active buff factors: what the weapon fires at.</summary>
    public float FinalAttackSpeed => _attackSpeed * _buffAttackSpeed;

    /// <summary>The product of the active factors on <paramref name="stat"/> (1 with none).</summary>
    public float GetTimedFactor(TimedBuffStat stat) => stat switch
    {
        TimedBuffStat.AttackSpeed => _buffAttackSpeed,
        TimedBuffStat.Range => _buffRange,
        _ => _buffDamage,
    };

    /// <summary>Starts multiplying <paramref name="stat"/> by <paramref name="factor"/>; returns the handle that
    /// ends it, or 0 when the factor is not a positive finite number or every slot is taken.</summary>
    public int AddTimedFactor(TimedBuffStat stat, float factor)
    {
        if (!float.IsFinite(factor) || factor <= 0f) return 0;
        for (var i = 0; i < _timedFactors.Length; i++)
        {
            if (_timedFactors[i].Id != 0) continue;
            _nextFactorId = _nextFactorId == int.MaxValue ? 1 : _nextFactorId + 1;
            _timedFactors[i] = new TimedFactor { Id = _nextFactorId, Stat = stat, Factor = factor };
            RecomputeTimedFactors();
            return _nextFactorId;
        }
        return 0;
    }

    /// <summary>Ends the factor of <paramref name="handle"/>; a handle already ended (or 0) changes nothing.</summary>
    public void RemoveTimedFactor(int handle)
    {
        if (handle == 0) return;
        for (var i = 0; i < _timedFactors.Length; i++)
        {
            if (_timedFactors[i].Id != handle) continue;
            _timedFactors[i] = default;
            RecomputeTimedFactors();
            return;
        }
    }

    /// <summary>Active timed factors, all stats together.</summary>
    public int ActiveTimedFactorCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _timedFactors.Length; i++) if (_timedFactors[i].Id != 0) n++;
            return n;
        }
    }

    // Rebuilt from the remaining factors rather than divided, so unwinding leaves no rounding drift.
    private void RecomputeTimedFactors()
    {
        float speed = 1f, range = 1f, damage = 1f;
        for (var i = 0; i < _timedFactors.Length; i++)
        {
            ref var f = ref _timedFactors[i];
            if (f.Id == 0) continue;
            switch (f.Stat)
            {
                case TimedBuffStat.AttackSpeed: speed *= f.Factor; break;
                case TimedBuffStat.Range: range *= f.Factor; break;
                default: damage *= f.Factor; break;
            }
        }
        _buffAttackSpeed = speed;
        _buffRange = MathF.Max(range, 0f);
        _buffDamage = damage;
    }
}
