using System;
using System.Numerics;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object. While <see cref="Emitting"/>, the object's position is recorded whenever it
/// has moved <see cref="MinVertexDistance"/>; each point lives <see cref="Time"/> seconds of scaled time (a paused
/// game freezes the trail). Width and colour run from the start values at the object to the end values at the tail.
/// </summary>
public class TrailRenderer : Renderer, ILateUpdatable
{
    // PERF: a growable ring buffer; it allocates only while a trail is longer than ever before.
    private Vector2[] _positions = new Vector2[32];
    private float[] _births = new float[32];
    private int _head; // oldest point
    private int _count;
    private float _clock;

    /// <summary>Creates an emitting trail with unlit additive blending.</summary>
    public TrailRenderer() : base(RendererKind.Trail) => Material = Material.UnlitAdditive;

    /// <summary>Seconds a point stays; at 0 or below the trail shows only its newest segment.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>Width in world units at the object.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width in world units at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the object.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the tail.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Whether new points are recorded. Existing points keep ageing either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Smallest movement, in world units, that records a new point.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Recorded points, oldest first (the live head at the object is not included).</summary>
    public int PointCount => _count;

    /// <summary>
    /// Recorded point <paramref name="index"/> (0 = oldest) and its age fraction: 0 just recorded, 1 about to vanish.
    /// </summary>
    public Vector2 GetPoint(int index, out float ageFraction)
    {
        var slot = (_head + index) % _positions.Length;
        var age = _clock - _births[slot];
        ageFraction = Time > 0f ? Math.Clamp(age / Time, 0f, 1f) : 1f;
        return _positions[slot];
    }

    /// <summary>Width at an age fraction (0 at the object).</summary>
    public float WidthAt(float ageFraction) => StartWidth + (EndWidth - StartWidth) * ageFraction;

    /// <summary>Colour at an age fraction (0 at the object).</summary>
    public Color ColorAt(float ageFraction) => Color.Lerp(StartColor, EndColor, ageFraction);

    /// <summary>Forgets every recorded point (for example after teleporting a pooled object).</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>Ages the points by a scaled frame time and records the current position. Called every late frame.</summary>
    public void LateUpdate() => Advance(Nimbrel.Engine.Time.DeltaTime);

    /// <summary>Advances the trail by <paramref name="deltaSeconds"/> and records the object's position.</summary>
    public void Advance(float deltaSeconds)
    {
        if (deltaSeconds > 0f) _clock += deltaSeconds;
        while (_count > 0 && _clock - _births[_head] > Time)
        {
            _head = (_head + 1) % _positions.Length;
            _count--;
        }

        if (!Emitting) return;
        var p = Transform.Position;
        var position = new Vector2(p.X, p.Y);
        if (_count > 0)
        {
            var newest = _positions[(_head + _count - 1) % _positions.Length];
            if (Vector2.DistanceSquared(newest, position) < MinVertexDistance * MinVertexDistance) return;
        }

        if (_count == _positions.Length) Grow();
        var slot = (_head + _count) % _positions.Length;
        _positions[slot] = position;
        _births[slot] = _clock;
        _count++;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    private void Grow()
    {
        var positions = new Vector2[_positions.Length * 2];
        var births = new float[_births.Length * 2];
        for (var i = 0; i < _count; i++)
        {
            var slot = (_head + i) % _positions.Length;
            positions[i] = _positions[slot];
            births[i] = _births[slot];
        }

        _positions = positions;
        _births = births;
        _head = 0;
    }
}
