using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// One touching pair in one step, as reported to <see cref="IPhysicsListener.OnContact"/>.
/// <see cref="A"/> and <see cref="B"/> may be stale in an <see cref="ContactPhase.Exit"/> event (the collider was
/// removed); their user data stays available.
/// </summary>
public readonly struct ContactEvent
{
    internal ContactEvent(ContactPhase phase, in ContactPair pair, object? userDataA, object? userDataB)
    {
        Phase = phase;
        A = new ColliderHandle(pair.A, pair.GenerationA);
        B = new ColliderHandle(pair.B, pair.GenerationB);
        UserDataA = userDataA;
        UserDataB = userDataB;
        IsTrigger = pair.IsTrigger;
        Point = pair.Point;
        Normal = pair.Normal;
    }

    public ContactPhase Phase { get; }

    public ColliderHandle A { get; }

    public ColliderHandle B { get; }

    /// <summary>The user data <see cref="A"/> was created with.</summary>
    public object? UserDataA { get; }

    /// <summary>The user data <see cref="B"/> was created with.</summary>
    public object? UserDataB { get; }

    /// <summary>True when either collider is a trigger: the pair overlaps but is not pushed apart.</summary>
    public bool IsTrigger { get; }

    /// <summary>The first contact point, in world units, as found when the pair was detected this step
    /// (for an exit, the last one seen).</summary>
    public Vector2 Point { get; }

    /// <summary>Unit vector from <see cref="A"/> towards <see cref="B"/>.</summary>
    public Vector2 Normal { get; }
}
