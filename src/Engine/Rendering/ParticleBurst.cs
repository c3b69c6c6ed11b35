using System;
using System.Numerics;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// A pooled burst of particles, without gravity unless <see cref="Gravity"/> is set. <see cref="Emit"/> releases particles from the object's position in
/// random directions; each flies at a random speed, slows by <see cref="Damping"/>, shrinks or grows from
/// <see cref="StartSize"/> to <see cref="EndSize"/> and fades from <see cref="StartColor"/> to <see cref="EndColor"/>
/// (through <see cref="MidColor"/> when a middle key is set) over its random lifetime. Particles live in world space, so they stay where they were released if the object moves.
/// </summary>
public class ParticleBurst : Renderer, IUpdatable
{
    private static uint _seedCounter = 0x9E3779B9u;

    // PERF: struct-of-arrays sized once to MaxParticles; emitting and simulating never allocate.
    private Vector2[] _position = Array.Empty<Vector2>();
    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _age = Array.Empty<float>();
    private float[] _lifetime = Array.Empty<float>();
    private float[] _sizeScale = Array.Empty<float>();
    private int _alive;
    private uint _rng;

    /// <summary>Creates a burst with unlit additive blending.</summary>
    public ParticleBurst() : base(RendererKind.Particles)
    {
        Material = Material.UnlitAdditive;
        _seedCounter = _seedCounter * 747796405u + 2891336453u;
        _rng = _seedCounter | 1u;
    }

    /// <summary>Capacity; particles emitted beyond it are dropped. Changing it clears the burst.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Shortest lifetime in seconds.</summary>
    public float LifetimeMin { get; set; } = 0.4f;

    /// <summary>Longest lifetime in seconds.</summary>
    public float LifetimeMax { get; set; } = 0.8f;

    /// <summary>Slowest launch speed in world units per second.</summary>
    public float SpeedMin { get; set; } = 2f;

    /// <summary>Fastest launch speed in world units per second.</summary>
    public float SpeedMax { get; set; } = 6f;

    /// <summary>Diameter in world units at birth.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Diameter in world units at the end of life.</summary>
    public float EndSize { get; set; }

    /// <summary>Random size variation: each particle's sizes are multiplied by a factor in [1 − v, 1].</summary>
    public float SizeVariation { get; set; }

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Colour at <see cref="MidColorTime"/>, between the start and end colours.</summary>
    public Color MidColor { get; set; } = Color.White;

    /// <summary>Age fraction of the middle colour key, strictly between 0 and 1; anything else (the default) means no middle key.</summary>
    public float MidColorTime { get; set; } = -1f;

    /// <summary>Fraction of velocity lost per second (0 = none).</summary>
    public float Damping { get; set; }

    /// <summary>Constant acceleration in world units per second² (zero by default: no gravity).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Radius of the disc particles are released from; each flies outwards from its own point.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Slowest upward speed added to every particle at birth (world units per second).</summary>
    public float UpwardSpeedMin { get; set; }

    /// <summary>Fastest upward speed added at birth.</summary>
    public float UpwardSpeedMax { get; set; }

    /// <summary>When true particles run on real time and keep moving while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The particle picture; none draws soft round dots.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Particles currently alive.</summary>
    public int AliveCount => _alive;

    /// <summary>Position of live particle <paramref name="index"/> (0 ≤ index &lt; <see cref="AliveCount"/>).</summary>
    public Vector2 GetPosition(int index) => _position[index];

    /// <summary>Age fraction of live particle <paramref name="index"/>: 0 at birth, 1 at death.</summary>
    public float GetAgeFraction(int index) => Math.Clamp(_age[index] / _lifetime[index], 0f, 1f);

    /// <summary>Current diameter of live particle <paramref name="index"/>.</summary>
    public float GetSize(int index)
    {
        var t = GetAgeFraction(index);
        return (StartSize + (EndSize - StartSize) * t) * _sizeScale[index];
    }

    /// <summary>Current colour of live particle <paramref name="index"/>.</summary>
    public Color GetColor(int index) => ColorAt(GetAgeFraction(index));

    /// <summary>The colour at an age fraction: start to end, through the middle key when there is one.</summary>
    public Color ColorAt(float ageFraction)
    {
        var t = Math.Clamp(ageFraction, 0f, 1f);
        var mid = MidColorTime;
        if (!(mid > 0f && mid < 1f)) return Color.Lerp(StartColor, EndColor, t);
        return t <= mid ? Color.Lerp(StartColor, MidColor, t / mid) : Color.Lerp(MidColor, EndColor, (t - mid) / (1f - mid));
    }

    /// <summary>Releases up to <paramref name="count"/> particles at the object's position.</summary>
    public void Emit(int count)
    {
        var p = Transform.Position;
        Emit(count, new Vector2(p.X, p.Y));
    }

    /// <summary>Releases up to <paramref name="count"/> particles at a world position.</summary>
    public void Emit(int count, Vector2 origin)
    {
        EnsureCapacity();
        var lifeMin = MathF.Max(LifetimeMin, 0.001f);
        var lifeMax = MathF.Max(LifetimeMax, lifeMin);
        for (var n = 0; n < count && _alive < _position.Length; n++)
        {
            var angle = Next01() * MathF.Tau;
            var speed = SpeedMin + (SpeedMax - SpeedMin) * Next01();
            var (sin, cos) = MathF.SinCos(angle);
            // The square root spreads the release points evenly over the disc rather than bunching them at its centre.
            var radius = EmitRadius > 0f ? EmitRadius * MathF.Sqrt(Next01()) : 0f;
            var upward = UpwardSpeedMax > 0f ? UpwardSpeedMin + (UpwardSpeedMax - UpwardSpeedMin) * Next01() : 0f;
            var i = _alive++;
            _position[i] = origin + new Vector2(cos * radius, sin * radius);
            _velocity[i] = new Vector2(cos * speed, sin * speed + upward);
            _age[i] = 0f;
            _lifetime[i] = lifeMin + (lifeMax - lifeMin) * Next01();
            _sizeScale[i] = 1f - Math.Clamp(SizeVariation, 0f, 1f) * Next01();
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Simulates one frame on scaled or real time (<see cref="UseUnscaledTime"/>).</summary>
    public void Update() =>
        Simulate(UseUnscaledTime ? Nimbrel.Engine.Time.UnscaledDeltaTime : Nimbrel.Engine.Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="deltaSeconds"/>; dead ones are removed.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0f || _alive == 0) return;
        var keep = Damping > 0f ? MathF.Max(0f, 1f - Damping * deltaSeconds) : 1f;
        var gravityStep = Gravity * deltaSeconds;
        for (var i = 0; i < _alive;)
        {
            _age[i] += deltaSeconds;
            if (_age[i] >= _lifetime[i])
            {
                // Swap-remove: order among particles does not matter for additive dots.
                var last = --_alive;
                _position[i] = _position[last];
                _velocity[i] = _velocity[last];
                _age[i] = _age[last];
                _lifetime[i] = _lifetime[last];
                _sizeScale[i] = _sizeScale[last];
                continue;
            }

            _position[i] += _velocity[i] * deltaSeconds;
            _velocity[i] = _velocity[i] * keep + gravityStep;
            i++;
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    private void EnsureCapacity()
    {
        var capacity = Math.Max(1, MaxParticles);
        if (_position.Length == capacity) return;
        _position = new Vector2[capacity];
        _velocity = new Vector2[capacity];
        _age = new float[capacity];
        _lifetime = new float[capacity];
        _sizeScale = new float[capacity];
        _alive = 0;
    }

    private float Next01()
    {
        // xorshift32: cosmetic randomness that never disturbs the seeded gameplay generator.
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
