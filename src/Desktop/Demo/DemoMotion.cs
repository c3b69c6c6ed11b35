/*
 * Animates its own object's transform and fires the particle burst beside it. Each effect is
 * switched on by its own setting and stays off at the default of zero, so one component type
 * serves several demo objects. Orbit and pulse read the same running clock, while spin and bursts
 * advance by the frame's delta.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Desktop.Demo;

/// <summary>Moves the demo's objects: an orbit (for the trail), a spin, a pulse, and periodic particle bursts.</summary>
internal sealed class DemoMotion : Component, IUpdatable
{
    private float _time;
    private float _burstTimer;

    public Vector2 OrbitCenter { get; set; }

    public float OrbitRadius { get; set; }

    public float OrbitSpeed { get; set; }

    public float SpinDegreesPerSecond { get; set; }

    public float PulseAmount { get; set; }

    public float BurstInterval { get; set; }

    public int BurstCount { get; set; } = 40;

    public void Update()
    {
        _time += Time.DeltaTime;
        if (OrbitRadius > 0f)
        {
            var a = _time * OrbitSpeed;
            // Doubling the angle for Y traces a figure eight, half as high as it is wide.
            Transform.Position = new Vector3(OrbitCenter.X + MathF.Cos(a) * OrbitRadius, OrbitCenter.Y + MathF.Sin(a * 2f) * OrbitRadius * 0.5f, 0f);
        }

        if (SpinDegreesPerSecond != 0f) Transform.Rotation += SpinDegreesPerSecond * Time.DeltaTime;
        if (PulseAmount > 0f)
        {
            // Replaces the object's scale outright; an amount of 0.12 swings it between 0.88 and
            // 1.12.
            var s = 1f + PulseAmount * MathF.Sin(_time * 3f);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }

        if (BurstInterval > 0f)
        {
            // The timer starts at 0, so the first update bursts at once; later bursts are at least
            // one interval apart.
            _burstTimer -= Time.DeltaTime;
            if (_burstTimer <= 0f)
            {
                _burstTimer = BurstInterval;
                GetComponent<ParticleBurst>()?.Emit(BurstCount);
            }
        }
    }
}
