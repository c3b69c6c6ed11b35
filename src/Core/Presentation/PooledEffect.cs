using System;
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

    /// <summary>
    /// Builds objects of <paramref name="key"/> with <paramref name="create"/> (which builds them inactive) until
    /// <paramref name="count"/> wait idle in <see cref="EffectPool"/>, so a burst does not build them mid-frame.
    /// With <paramref name="activate"/> they are all taken out once and put back, which also builds what their first
    /// activation builds and grows the engine's registries to hold them all; only for objects without colliders, as
    /// a body added and removed changes which world slots later bodies get. Otherwise they are never activated here
    /// and the first <see cref="EffectPool.Get"/> of one starts it as a new one.
    /// </summary>
    public static void Prewarm(string key, Func<GameObject> create, int count, bool activate)
    {
        if (activate)
        {
            var taken = new GameObject[count];
            var n = 0;
            while (n < count && EffectPool.Get(key, System.Numerics.Vector3.Zero, -1f, create) is { } obj) taken[n++] = obj;
            for (var i = 0; i < n; i++) EffectPool.Release(taken[i]);
            return;
        }
        for (var idle = EffectPool.PooledCount(key); idle < count; idle++)
        {
            var obj = create();
            var pooled = obj.GetComponent<PooledEffect>() ?? obj.AddComponent<PooledEffect>();
            pooled.PoolKey = key;
            EffectPool.Release(obj);
        }
    }
}
