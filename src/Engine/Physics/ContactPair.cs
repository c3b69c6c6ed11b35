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

    /// <summary>
    /// Two circles whose normal and point are not worked out yet: most pairs of a crowd are never reported, so that
    /// waits until someone asks (<see cref="Resolve"/>). Until then <see cref="Point"/> holds A's centre and
    /// <see cref="Normal"/> the offset to B's, as found at detection, and the radii are kept.
    /// </summary>
    public bool Pending;
    public float RadiusA;
    public float RadiusB;

    /// <summary>Works out a pending pair's normal and point, exactly as detection would have.</summary>
    public void Resolve()
    {
        if (!Pending) return;
        var m = Narrowphase.CircleManifold(Point, Normal, RadiusA, RadiusB);
        Normal = m.Normal;
        Point = m.Point;
        Pending = false;
    }

    /// <summary>The normal, leaving the pair as it is.</summary>
    public readonly Vector2 ResolvedNormal => Pending ? Narrowphase.CircleManifold(Point, Normal, RadiusA, RadiusB).Normal : Normal;
}
