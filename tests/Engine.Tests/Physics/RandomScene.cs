/*
 * Fills a PhysicsWorld with random bodies from a seed and works out by brute force which colliders
 * should touch. The constructor sets up the world and calls AddBody for each body; tests may add
 * more later. ExpectedPairs reads the current state of the world, filters pairs with
 * ShouldInteract and tests their shapes through ShapeOf and ShapeOracle. To match the events of a
 * step it must be called after that step and before further changes.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Engine.Tests.Physics;

/// <summary>A seeded world of mixed bodies and colliders, with brute-force answers to check the world against.</summary>
internal sealed class RandomScene
{
    public const int BlockedLayerA = 1;
    public const int BlockedLayerB = 2;

    private readonly RandomGenerator _random;

    public RandomScene(int seed, int bodies, float halfExtent, float cellSize = 2f, int relaxationPasses = 0)
    {
        _random = new RandomGenerator(seed);
        World = new PhysicsWorld { CellSize = cellSize, RelaxationPasses = relaxationPasses, Listener = Recorder };
        // Both layers are among those AddBody hands out, so blocked pairs do turn up in the scene.
        World.SetLayerCollision(BlockedLayerA, BlockedLayerB, false);
        for (var i = 0; i < bodies; i++) AddBody(halfExtent);
    }

    public PhysicsWorld World { get; }

    public ContactRecorder Recorder { get; } = new();

    /// <summary>
    /// Handles stay in the list after their collider is removed, so check IsValid before using one.
    /// </summary>
    public List<ColliderHandle> Colliders { get; } = new();

    /// <summary>
    /// Shares one sequence with AddBody, so an extra draw in a test changes the bodies added after
    /// it.
    /// </summary>
    public RandomGenerator Random => _random;

    public void AddBody(float halfExtent)
    {
        var roll = _random.Value;
        // Gives about 60% dynamic, 20% kinematic and 20% static bodies.
        var type = roll < 0.6f ? BodyType.Dynamic : roll < 0.8f ? BodyType.Kinematic : BodyType.Static;
        var body = World.CreateBody(type, RandomPoint(halfExtent));
        World.SetRotation(body, _random.Range(0f, 360f));
        if (type != BodyType.Static) World.SetVelocity(body, new Vector2(_random.Range(-3f, 3f), _random.Range(-3f, 3f)));
        var parts = _random.Value < 0.2f ? 2 : 1;
        for (var p = 0; p < parts; p++)
        {
            // Parts of a two-part body are moved off its centre, so rotation changes where they
            // lie and may leave them overlapping each other.
            var offset = parts == 1 ? Vector2.Zero : new Vector2(_random.Range(-1f, 1f), _random.Range(-1f, 1f));
            var trigger = _random.Value < 0.3f;
            var layer = _random.Range(0, 3);
            Colliders.Add(_random.Value < 0.7f
                ? World.AddCircle(body, _random.Range(0.2f, 1.2f), offset, trigger, layer)
                : World.AddBox(body, new Vector2(_random.Range(0.2f, 2.5f), _random.Range(0.2f, 2.5f)), offset, trigger, layer));
        }
    }

    public Vector2 RandomPoint(float halfExtent) =>
        new(_random.Range(-halfExtent, halfExtent), _random.Range(-halfExtent, halfExtent));

    /// <summary>
    /// Needs a valid handle, since it reads everything from the world.
    /// </summary>
    public ShapeOracle.Shape ShapeOf(ColliderHandle c)
    {
        var body = World.GetBody(c);
        var rotation = World.GetRotation(body);
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        var o = World.GetOffset(c);
        // The offset turns with the body: (1, 0) on a body turned by 90 degrees ends up at (0, 1)
        // from its position.
        var center = World.GetPosition(body) + new Vector2(o.X * cos - o.Y * sin, o.X * sin + o.Y * cos);
        var isCircle = World.GetShape(c) == ColliderShape.Circle;
        // Sizes are full widths in the world and half extents in the oracle, hence the division.
        return new ShapeOracle.Shape(isCircle, center, World.GetRadius(c), World.GetSize(c) / 2f, rotation);
    }

    /// <summary>Every pair that should touch now, by the pair rules and the polygon oracle.</summary>
    public HashSet<(ColliderHandle, ColliderHandle)> ExpectedPairs()
    {
        var expected = new HashSet<(ColliderHandle, ColliderHandle)>();
        var live = Colliders.FindAll(c => World.IsValid(c) && World.IsEnabled(c) && World.IsSimulated(World.GetBody(c)));
        for (var i = 0; i < live.Count; i++)
        {
            // Starting after i visits each pair once and never pairs a collider with itself.
            for (var j = i + 1; j < live.Count; j++)
            {
                var a = live[i];
                var b = live[j];
                if (ShouldInteract(a, b) && ShapeOracle.Overlap(ShapeOf(a), ShapeOf(b))) expected.Add(ContactRecorder.Key(a, b));
            }
        }
        return expected;
    }

    private bool ShouldInteract(ColliderHandle a, ColliderHandle b)
    {
        var bodyA = World.GetBody(a);
        var bodyB = World.GetBody(b);
        if (bodyA == bodyB || !World.GetLayerCollision(World.GetLayer(a), World.GetLayer(b))) return false;
        var typeA = World.GetBodyType(bodyA);
        var typeB = World.GetBodyType(bodyB);
        // For triggers one body that is not static is enough; solid pairs go on to the stricter
        // test that needs a dynamic one.
        if (World.IsTrigger(a) || World.IsTrigger(b)) return typeA != BodyType.Static || typeB != BodyType.Static;
        return typeA == BodyType.Dynamic || typeB == BodyType.Dynamic;
    }
}
