using System;

namespace NimbrelGame.Core.KillRules;

/// <summary>
/// The long-narrative boss's output gauge: each hit opens a short window; while it is open the gauge fills,
/// once it closes the gauge drains. Tracks how much of the fight the window was open.
/// </summary>
public sealed class SustainedOutputState
{
    public const float MaxValue = 100f;

    /// <summary>Seconds a hit keeps the window open (1.0 s under the short-context modifier).</summary>
    public const float HitWindow = 1.5f;

    public const float GainPerSecond = 10f;
    public const float DecayPerSecond = 28f;

    private const float MinWindow = 0.1f;

    /// <summary>The gauge, 0 to <see cref="MaxValue"/>.</summary>
    public float Value { get; private set; }

    /// <summary>Seconds left of the window opened by the last hit.</summary>
    public float WindowRemaining { get; private set; }

    /// <summary>Seconds the window was open.</summary>
    public float Uptime { get; private set; }

    /// <summary>Seconds ticked.</summary>
    public float Elapsed { get; private set; }

    public float UptimeRatio => Elapsed > 0f ? Uptime / Elapsed : 0f;

    /// <summary>Opens (or renews) the window for <paramref name="window"/> seconds, at least 0.1 s.</summary>
    public void RegisterDamage(float window) => WindowRemaining = window > MinWindow ? window : MinWindow;

    public void Add(float amount)
    {
        if (float.IsNaN(amount)) return;
        Value = Math.Clamp(Value + amount, 0f, MaxValue);
    }

    public void Consume(float amount)
    {
        if (float.IsNaN(amount)) return;
        Value = Math.Clamp(Value - amount, 0f, MaxValue);
    }

    public void ResetValue() => Value = 0f;

    /// <summary>Back to a new gauge's state, so one gauge can serve fight after fight.</summary>
    public void Reset()
    {
        Value = 0f;
        WindowRemaining = 0f;
        Uptime = 0f;
        Elapsed = 0f;
    }

    public void Tick(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        Elapsed += deltaTime;
        if (WindowRemaining > 0f)
        {
            var active = MathF.Min(WindowRemaining, deltaTime);
            Value = MathF.Min(MaxValue, Value + active * GainPerSecond);
            WindowRemaining = MathF.Max(0f, WindowRemaining - deltaTime);
            Uptime += active;
            var idle = deltaTime - active;
            if (idle > 0f) Value = MathF.Max(0f, Value - idle * DecayPerSecond);
        }
        else
        {
            Value = MathF.Max(0f, Value - deltaTime * DecayPerSecond);
        }
    }
}
