/*
 * Checks how a step of zero time resolves two overlapping circles in a bare PhysicsWorld: the
 * overlap is pushed out and approaching velocity is removed, both split by inverse mass. The
 * centres lie on the X axis, so contact effects appear in X and Y shows what must stay untouched.
 * Types, masses, shapes and velocities are set before the single Step call, and the results are
 * then read back by handle.
 */
using System.Numerics;
using Nimbrel.Engine.Physics;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

public class RelaxationTests
{
    private const float Tolerance = 1e-4f;

    // Circles of radius 1 whose centres are 1.5 apart overlap by 0.5; a step of zero time moves nothing but the push.
    [Theory]
    [InlineData(BodyType.Dynamic, 1f, BodyType.Dynamic, 1f, 0.25f, 0.25f)]
    [InlineData(BodyType.Dynamic, 1f, BodyType.Dynamic, 3f, 0.375f, 0.125f)] // the heavier body gives way less
    [InlineData(BodyType.Dynamic, 5f, BodyType.Kinematic, 1f, 0.5f, 0f)]
    [InlineData(BodyType.Dynamic, 5f, BodyType.Static, 1f, 0.5f, 0f)]
    public void An_overlap_is_pushed_apart_by_each_bodys_share_of_the_inverse_mass(
        BodyType typeA, float massA, BodyType typeB, float massB, float expectedMoveA, float expectedMoveB)
    {
        var world = new PhysicsWorld();
        var a = world.CreateBody(typeA, new Vector2(0f, 0f));
        var b = world.CreateBody(typeB, new Vector2(1.5f, 0f));
        // A body's share is its inverse mass over the sum of both. Masses 1 and 3 give A 1 / (1 +
        // 1/3) = 0.75 of the 0.5 overlap, which is 0.375, and B the other 0.125. Kinematic and
        // static bodies get a mass here too, but are expected not to move whatever it is.
        world.SetMass(a, massA);
        world.SetMass(b, massB);
        world.AddCircle(a, 1f);
        world.AddCircle(b, 1f);

        world.Step(0f);

        var pa = world.GetPosition(a);
        var pb = world.GetPosition(b);
        Assert.Equal(-expectedMoveA, pa.X, Tolerance);
        Assert.Equal(1.5f + expectedMoveB, pb.X, Tolerance);
        Assert.Equal(0f, pa.Y, Tolerance);
        Assert.Equal(0f, pb.Y, Tolerance);
        Assert.Equal(2f, Vector2.Distance(pa, pb), Tolerance);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]      // equal masses meet and stop
    [InlineData(1f, 3f, -1f, -1f)]    // the light one is carried along by the heavy one: (1 - 3) / 2 each
    public void Approaching_velocity_along_the_contact_is_cancelled_in_the_same_shares(
        float massA, float massB, float expectedVelocityA, float expectedVelocityB)
    {
        var world = new PhysicsWorld();
        var a = world.CreateBody(BodyType.Dynamic, new Vector2(0f, 0f));
        var b = world.CreateBody(BodyType.Dynamic, new Vector2(1.5f, 0f));
        world.SetMass(a, massA);
        world.SetMass(b, massB);
        world.AddCircle(a, 1f);
        world.AddCircle(b, 1f);
        // The closing speed is 2 - (-2) = 4. With masses 1 and 3, A takes 0.75 of it (2 - 3 = -1)
        // and B takes 0.25 (-2 + 1 = -1), which leaves no relative motion along X.
        world.SetVelocity(a, new Vector2(2f, 0.5f));
        world.SetVelocity(b, new Vector2(-2f, 0f));

        world.Step(0f);

        var va = world.GetVelocity(a);
        var vb = world.GetVelocity(b);
        Assert.Equal(expectedVelocityA, va.X, Tolerance);
        Assert.Equal(expectedVelocityB, vb.X, Tolerance);
        // Sliding across the contact is left alone.
        Assert.Equal(0.5f, va.Y, Tolerance);
        Assert.Equal(0f, vb.Y, Tolerance);
    }

    [Fact]
    public void Bodies_moving_apart_keep_their_velocity()
    {
        var world = new PhysicsWorld();
        var a = world.CreateBody(BodyType.Dynamic, new Vector2(0f, 0f));
        var b = world.CreateBody(BodyType.Dynamic, new Vector2(1.5f, 0f));
        world.AddCircle(a, 1f);
        world.AddCircle(b, 1f);
        // The circles still overlap, so there is a contact to push apart, but the bodies already
        // separate along it. Cancelling that speed as well would make them stick together.
        world.SetVelocity(a, new Vector2(-1f, 0f));
        world.SetVelocity(b, new Vector2(1f, 0f));

        world.Step(0f);

        Assert.Equal(new Vector2(-1f, 0f), world.GetVelocity(a));
        Assert.Equal(new Vector2(1f, 0f), world.GetVelocity(b));
    }
}
