using System;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>The current runtime's physics: overlap queries and the layer collision matrix.</summary>
public static class Physics2D
{
    /// <summary>The current runtime's physics scene.</summary>
    public static PhysicsScene2D Scene => EngineRuntime.Current.PhysicsScene;

    /// <summary>The current runtime's world.</summary>
    public static PhysicsWorld World => Scene.World;

    /// <summary>Writes the colliders on <paramref name="layerMask"/> that touch the circle into
    /// <paramref name="results"/> and returns how many (at most its length). Allocates nothing.</summary>
    public static int OverlapCircle(Vector2 center, float radius, Collider2D[] results, int layerMask = Layers.AllLayers) =>
        Scene.OverlapCircle(center, radius, results.AsSpan(), layerMask);

    /// <inheritdoc cref="OverlapCircle(Vector2, float, Collider2D[], int)"/>
    public static int OverlapCircle(Vector2 center, float radius, Span<Collider2D> results, int layerMask = Layers.AllLayers) =>
        Scene.OverlapCircle(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.Reserve"/>
    public static void Reserve(int colliders, int pairs) => Scene.Reserve(colliders, pairs);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public static void SetLayerCollision(int a, int b, bool collide) => World.SetLayerCollision(a, b, collide);

    public static bool GetLayerCollision(int a, int b) => World.GetLayerCollision(a, b);
}
