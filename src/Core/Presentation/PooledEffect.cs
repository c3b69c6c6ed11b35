using Nimbrel.Engine;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// Marks an object as owned by <see cref="EffectPool"/> and releases it when its timer runs out. Deactivation
/// disarms the timer, so an object released early by its own animation is never released twice.
/// </summary>
public sealed class PooledEffect : Component, IUpdatable
{
    /// <summary>The pool key the object returns to; empty means it is destroyed on release.</summary>
    public string PoolKey { get; set; } = string.Empty;

    public PooledEffect() => Countdown = -1f;

    /// <summary>Scaled seconds until the automatic release; −1 (or any value ≤ 0) when not armed.</summary>
    public float ArmTimer
    {
        get => Countdown;
        set
        {
            Countdown = value;
            // PERF: a disarmed effect (a mark its owner releases, an idle one) has no timer to tick.
            PauseUpdates(value <= 0f);
        }
    }

    public void Update()
    {
        var left = Countdown;
        if (left <= 0f)
        {
            PauseUpdates(true);
            return;
        }
        Countdown = left - Time.DeltaTime;
        // PERF: a crowd's worth of effects wait on their timers; the runner ticks them, unvisited, until the last step.
        if (Countdown > 0f)
        {
            PauseUpdatesOnCountdown();
            return;
        }
        ArmTimer = -1f;
        EffectPool.Release(GameObject);
    }

    protected override void OnDisable() => ArmTimer = -1f;
}
