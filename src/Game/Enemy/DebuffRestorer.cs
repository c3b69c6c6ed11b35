using System.Collections;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Coroutines;
using NimbrelGame.Core.KillRules;

namespace NimbrelGame.Enemy;

/// <summary>
/// Gives back rivals' timed debuffs on the player's object, so a restore still happens after the rival that
/// cast it died. Restores run in the coroutine pass, after physics, once scaled time reaches their moment.
/// </summary>
public sealed class DebuffRestorer : Component
{
    // PERF: one entry per debuff in a reused list, served by one long-lived routine; a coroutine per debuff
    // allocated its iterator, handle and stack each time.
    private readonly List<Pending> _pending = new(8);
    private Coroutine? _routine;

    private struct Pending
    {
        public IPlayerStats Stats;
        public bool AttackSpeed;
        public float Delta;
        public double DueAt;
    }

    /// <summary>Debuffs waiting to be given back.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Gives <paramref name="delta"/> back to the attack speed (or the move speed) after <paramref name="seconds"/> of scaled time.</summary>
    public void Schedule(IPlayerStats stats, bool attackSpeed, float delta, float seconds)
    {
        _pending.Add(new Pending
        {
            Stats = stats,
            AttackSpeed = attackSpeed,
            Delta = delta,
            DueAt = EngineRuntime.Current.Time.ScaledTime + seconds,
        });
        if (_routine is null || _routine.IsFinished) _routine = StartCoroutine(RestoreWhenDue());
    }

    // Disabling the object stops the routine; what is still owed is given back once it is enabled again.
    protected override void OnEnable()
    {
        if (_pending.Count > 0 && (_routine is null || _routine.IsFinished)) _routine = StartCoroutine(RestoreWhenDue());
    }

    private IEnumerator RestoreWhenDue()
    {
        while (true)
        {
            yield return null;
            RestoreDue();
        }
    }

    private void RestoreDue()
    {
        var now = EngineRuntime.Current.Time.ScaledTime;
        // In scheduling order, as separate routines would have run; entries added meanwhile wait for the next pass.
        var kept = 0;
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (now < p.DueAt)
            {
                _pending[kept++] = p;
                continue;
            }
            if (p.AttackSpeed) p.Stats.ModifyAttackSpeed(p.Delta);
            else p.Stats.ModifyMoveSpeed(p.Delta);
        }
        for (var i = count; i < _pending.Count; i++) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
    }
}
