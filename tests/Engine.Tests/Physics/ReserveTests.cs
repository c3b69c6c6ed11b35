/*
 * Measures what a PhysicsWorld allocates while a crowd comes and goes, and checks that reserving
 * room does not disturb contact tracking. Wave supplies the load and AllocatedOver takes the
 * reading around it; a small wave runs first so that one-time costs stay out of the measured one.
 */
using System;
using System.Numerics;
using Nimbrel.Engine.Physics;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

public class ReserveTests
{
    private const float Dt = 1f / 60f;
    private const int Crowd = 200;

    // A packed crowd arrives, presses together for a few steps and leaves: every list the world keeps reaches its
    // high for that many bodies and pairs.
    private static void Wave(PhysicsWorld world, BodyHandle[] bodies)
    {
        for (var i = 0; i < bodies.Length; i++)
        {
            // Rows of twenty at a spacing of 0.6, less than the diameter of 1, so neighbours
            // overlap, diagonal ones included. The integer division picks the row: body 25 stands
            // at (3, 0.6).
            var body = world.CreateBody(BodyType.Dynamic, new Vector2(i % 20 * 0.6f, i / 20 * 0.6f));
            world.AddCircle(body, 0.5f, isTrigger: i % 5 == 0);
            bodies[i] = body;
        }
        for (var s = 0; s < 5; s++) world.Step(Dt);
        foreach (var body in bodies) world.RemoveBody(body);
        // This last step makes the world deal with the pairs whose bodies were just removed, so
        // that work falls inside the measurement too.
        world.Step(Dt);
    }

    private static long AllocatedOver(Action action)
    {
        var before = ThreadAllocations.Begin();
        action();
        return ThreadAllocations.Since(before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_world_reserved_for_a_crowd_takes_it_without_growing_and_an_unreserved_one_grows(bool reserved)
    {
        var world = new PhysicsWorld();
        var bodies = new BodyHandle[Crowd];
        // A small wave compiles the paths without reaching any list's starting size.
        var few = new BodyHandle[4];
        Wave(world, few);
        // The second argument comes to 1600. The starting grid has 712 touching pairs: 190 along
        // rows, 180 along columns and 342 on diagonals.
        if (reserved) world.Reserve(Crowd, 8 * Crowd);

        // The delegate and the handle array exist before AllocatedOver takes its first reading, so
        // neither is counted against the world.
        var bytes = AllocatedOver(() => Wave(world, bodies));

        if (reserved) Assert.Equal(0L, bytes);
        else Assert.True(bytes > 0);
    }

    [Fact]
    public void Reserving_between_steps_keeps_the_pairs_of_the_last_step()
    {
        var recorder = new ContactRecorder();
        // With no relaxation passes the circles keep their overlap of 0.5, so the second step is
        // sure to find the same pair still touching.
        var world = new PhysicsWorld { Listener = recorder, RelaxationPasses = 0 };
        world.AddCircle(world.CreateBody(BodyType.Kinematic, Vector2.Zero), 0.5f);
        world.AddCircle(world.CreateBody(BodyType.Dynamic, new Vector2(0.5f, 0f)), 0.5f);
        world.Step(Dt);
        recorder.Events.Clear();

        // If reserving lost the remembered pairs, the next step would take this one for new and
        // report Enter instead of Stay.
        world.Reserve(Crowd, 8 * Crowd);
        world.Step(Dt);

        Assert.Contains(recorder.Events, e => e.Phase == ContactPhase.Stay);
        Assert.DoesNotContain(recorder.Events, e => e.Phase == ContactPhase.Enter);
    }
}
