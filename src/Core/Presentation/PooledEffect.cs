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

    /// <summary>Scaled seconds until the automatic release; −1 (or any value ≤ 0) when not armed.</summary>
    public float ArmTimer { get; set; } = -1f;

    public void Update()
    {
        if (ArmTimer <= 0f) return;
        ArmTimer -= Time.DeltaTime;
        if (ArmTimer > 0f) return;
        ArmTimer = -1f;
        EffectPool.Release(GameObject);
    }

    protected override void OnDisable() => ArmTimer = -1f;
}
