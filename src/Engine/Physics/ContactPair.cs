using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>An overlapping pair found in one step; <see cref="A"/> is the lower collider slot.</summary>
internal struct ContactPair
{
    public int A;
    public int B;
    public int BodyA;
    public int BodyB;

    /// <summary>The radii's sum when both are circles centred on their bodies (the fast relaxation case), else -1.</summary>
    public float CircleRadiusSum;
    public int GenerationA;
    public int GenerationB;
    public long Key;
    public object? UserDataA;
    public object? UserDataB;
    public Vector2 Normal;
    public Vector2 Point;
    public bool IsTrigger;

    /// <summary>Solid with at least one dynamic side: relaxation pushes it apart.</summary>
    public bool Responds;
}
