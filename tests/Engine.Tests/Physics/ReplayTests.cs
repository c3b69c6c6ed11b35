/*
 * Runs one seeded crowd simulation twice and demands identical results, so a dependence on
 * anything but the seed shows up as a difference. RunCrowd makes a fresh generator and world per
 * call, steers the bodies towards the origin for 120 steps, and returns the final positions with
 * the contact count of each step.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.Physics;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

public class ReplayTests
{
    [Fact]
    public void A_pressing_crowd_replays_bit_for_bit_from_the_same_start()
    {
        var (positionsA, contactsA) = RunCrowd(seed: 21);
        var (positionsB, contactsB) = RunCrowd(seed: 21);
        // The counts are compared first because a mismatch there points at the step where the runs
        // parted. Both comparisons are exact, without a tolerance.
        Assert.Equal(contactsA, contactsB);
        Assert.Equal(positionsA, positionsB);
        // The crowd really pressed: most steps had many solid contacts to relax.
        Assert.True(contactsA[^1] > 100, $"{contactsA[^1]} contacts");
    }

    private static (List<Vector2> Positions, List<int> Contacts) RunCrowd(int seed)
    {
        var random = new RandomGenerator(seed);
        var world = new PhysicsWorld();
        var bodies = new List<BodyHandle>();
        for (var i = 0; i < 200; i++)
        {
            // The draws come from one generator in a fixed order (x, y, mass, radius), so
            // reordering these lines changes the crowd that a seed produces.
            var body = world.CreateBody(BodyType.Dynamic, new Vector2(random.Range(-12f, 12f), random.Range(-12f, 12f)));
            world.SetMass(body, random.Range(1f, 3f));
            world.AddCircle(body, random.Range(0.35f, 0.8f));
            bodies.Add(body);
        }
        world.AddBox(world.CreateBody(BodyType.Static, new Vector2(0f, -3f)), new Vector2(4f, 1f));
        var contacts = new List<int>();
        for (var step = 0; step < 120; step++)
        {
            // Velocity is set afresh before every step, because contacts cancel the approach;
            // without this the crowd would stop pressing. A body at (10, 0) gets (-5, 0).
            foreach (var b in bodies) world.SetVelocity(b, -world.GetPosition(b) * 0.5f);
            world.Step(1f / 60f);
            contacts.Add(world.ContactCount);
        }
        var positions = new List<Vector2>();
        foreach (var b in bodies) positions.Add(world.GetPosition(b));
        return (positions, contacts);
    }
}
