/*
 * Checks OverlapCircle of the PhysicsWorld for right answers, a full buffer and allocations. The
 * main theory compares random queries on a RandomScene with a brute-force filter through
 * ShapeOracle, at three moments: before any step, after some steps, and after changes that no step
 * has followed. So queries must be right without waiting for the next Step.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nimbrel.Engine.Physics;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

public class OverlapQueryTests
{
    // With relaxation on, the pushes move bodies after the pairs were found, and queries must see where they went.
    [Theory]
    [InlineData(11, 2f, 0)]
    [InlineData(12, 0.7f, 0)]
    [InlineData(13, 5f, 0)]
    [InlineData(14, 5f, 4)]
    [InlineData(15, 0.7f, 4)]
    public void Overlap_circle_returns_exactly_the_colliders_touching_it(int seed, float cellSize, int relaxationPasses)
    {
        var scene = new RandomScene(seed, bodies: 150, halfExtent: 15f, cellSize, relaxationPasses);
        var world = scene.World;
        // The scene holds at most 320 colliders, two for each of 160 bodies, so this buffer never
        // cuts a result short.
        var buffer = new ColliderHandle[512];

        AssertQueriesMatch(scene, buffer, "before the first step");
        for (var i = 0; i < 5; i++) world.Step(1f / 30f);
        AssertQueriesMatch(scene, buffer, "after steps");

        // Changes between steps: teleports (some far outside the grid), new, disabled, removed and parked colliders.
        var random = scene.Random;
        for (var i = 0; i < scene.Colliders.Count; i += 7)
        {
            var c = scene.Colliders[i];
            if (!world.IsValid(c)) continue;
            var body = world.GetBody(c);
            // Every third of the chosen colliders jumps within 60 units per axis, far outside the
            // starting 15; the others shift sideways by up to 2.
            world.SetPosition(body, i % 3 == 0 ? scene.RandomPoint(60f) : world.GetPosition(body) + new Vector2(random.Range(-2f, 2f), 0f));
            if (i % 5 == 0) world.SetRotation(body, random.Range(0f, 360f));
        }
        for (var i = 0; i < 10; i++) scene.AddBody(15f);
        // Each change picks a collider that is still there: two-part bodies go with their removed siblings.
        world.SetEnabled(StillThere(scene, 3), false);
        world.RemoveCollider(StillThere(scene, 4));
        world.RemoveBody(world.GetBody(StillThere(scene, 5)));
        world.SetSimulated(world.GetBody(StillThere(scene, 6)), false);
        var grown = StillThere(scene, 8);
        // Growing a shape in place means a query must find it in areas it did not cover before.
        if (world.GetShape(grown) == ColliderShape.Circle) world.SetCircle(grown, 3f, world.GetOffset(grown));
        else world.SetBox(grown, new Vector2(3f, 2f), world.GetOffset(grown));
        AssertQueriesMatch(scene, buffer, "after changes");
    }

    /// <summary>
    /// Gives the first valid collider at or after an index. It expects one to exist, as running
    /// past the end of the list throws.
    /// </summary>
    private static ColliderHandle StillThere(RandomScene scene, int from)
    {
        var i = from;
        while (!scene.World.IsValid(scene.Colliders[i])) i++;
        return scene.Colliders[i];
    }

    private static void AssertQueriesMatch(RandomScene scene, ColliderHandle[] buffer, string when)
    {
        var world = scene.World;
        var random = scene.Random;
        for (var q = 0; q < 200; q++)
        {
            // One query in ten looks far out, where the teleported bodies went.
            var center = scene.RandomPoint(q % 10 == 0 ? 70f : 18f);
            var radius = random.Range(0f, 4f);
            // Values 1 to 7 are the non-empty mixes of layers 0 to 2, the layers the scene uses.
            var mask = q % 4 == 0 ? Layers.AllLayers : random.Range(1, 8);
            var count = world.OverlapCircle(center, radius, buffer, mask);
            var got = buffer.Take(count).ToList();
            // A collider that covers several cells must still be returned only once.
            Assert.Equal(got.Count, got.Distinct().Count());
            var expected = scene.Colliders
                .Where(c => world.IsValid(c) && world.IsEnabled(c) && world.IsSimulated(world.GetBody(c)))
                .Where(c => (mask & (1 << world.GetLayer(c))) != 0 && ShapeOracle.CircleTouches(center, radius, scene.ShapeOf(c)))
                .OrderBy(c => c.Index).ToList();
            // The order of results is left open, so both lists are sorted by slot index, which is
            // unique among live colliders.
            Assert.True(expected.SequenceEqual(got.OrderBy(c => c.Index)), $"{when}: query {q} at {center} r {radius}");
        }
    }

    [Fact]
    public void A_full_buffer_stops_the_query_at_its_length()
    {
        var world = new PhysicsWorld();
        var all = new HashSet<ColliderHandle>();
        for (var i = 0; i < 20; i++) all.Add(world.AddCircle(world.CreateBody(BodyType.Dynamic, new Vector2(i * 0.1f, 0f)), 0.5f));
        world.Step(0.02f);
        var buffer = new ColliderHandle[8];
        Assert.Equal(8, world.OverlapCircle(Vector2.Zero, 10f, buffer));
        Assert.Subset(all, buffer.ToHashSet());
        // An empty buffer is allowed and gives zero hits.
        Assert.Equal(0, world.OverlapCircle(Vector2.Zero, 10f, Span<ColliderHandle>.Empty));
    }

    [Fact]
    public void Queries_and_steady_steps_allocate_nothing()
    {
        var world = new PhysicsWorld { Listener = new CountingListener() };
        var random = new RandomGenerator(5);
        var bodies = new List<BodyHandle>();
        for (var i = 0; i < 300; i++)
        {
            var body = world.CreateBody(BodyType.Dynamic, new Vector2(random.Range(-20f, 20f), random.Range(-20f, 20f)));
            world.AddCircle(body, random.Range(0.3f, 0.8f), isTrigger: i % 3 == 0);
            bodies.Add(body);
        }
        var buffer = new ColliderHandle[64];
        void Frame()
        {
            // Each velocity points to the origin, so the bodies keep crowding and the contacts
            // keep changing.
            foreach (var b in bodies) world.SetVelocity(b, -world.GetPosition(b));
            world.Step(1f / 60f);
            for (var q = 0; q < 20; q++) world.OverlapCircle(new Vector2(q - 10f, 0f), 3f, buffer, Layers.AllLayers);
        }
        // Warm-up frames let internal storage grow to its working size before the measurement
        // starts.
        for (var i = 0; i < 200; i++) Frame();

        var before = ThreadAllocations.Begin();
        for (var i = 0; i < 50; i++) Frame();
        for (var q = 0; q < 5000; q++) world.OverlapCircle(new Vector2(q % 40 - 20f, 1f), 3f, buffer);
        Assert.Equal(0, ThreadAllocations.Since(before));
    }

    private sealed class CountingListener : IPhysicsListener
    {
        /// <summary>
        /// Counting keeps the listener itself from allocating, as a growing event list would.
        /// </summary>
        public int Count;

        public void OnContact(in ContactEvent contact) => Count++;
    }
}
