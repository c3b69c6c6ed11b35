using System;
using System.Numerics;

namespace Nimbrel.Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner plus size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public Vector2 Size => new(Width, Height);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(Rect other) =>
        other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    /// <summary>The rectangle grown (or shrunk, for negative values) on every side.</summary>
    public Rect Inflate(float amount) => new(X - amount, Y - amount, MathF.Max(0f, Width + 2 * amount), MathF.Max(0f, Height + 2 * amount));
}
