using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>An overlapping pair found in one step; <see cref="A"/> is the lower collider slot. Holds no references,
/// so filling the list each step costs no GC write barriers.</summary>
internal struct ContactPair
{
    public int A;
    public int B;
    public int BodyA;
    public int BodyB;
    public int GenerationA;
    public int GenerationB;
    public long Key;
    public Vector2 Normal;
    public Vector2 Point;
    public bool IsTrigger;
}
