/*
 * Builds the scene objects the component-level physics tests work on, placing the transform before
 * the physics components are added. The extension methods then attach a ContactLog to an object or
 * read its position in the plane.
 */
using System.Numerics;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Engine.Tests.Physics;

/// <summary>Makes scene objects with a rigidbody and a circle, the shapes most tests need.</summary>
internal static class Bodies
{
    public static Rigidbody2D Circle(string name, Vector2 position, float radius, BodyType type = BodyType.Dynamic,
        bool trigger = false, Vector2 velocity = default, int layer = Layers.Default)
    {
        var obj = new GameObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(position, 0f);
        var rb = obj.AddComponent(new Rigidbody2D { BodyType = type, Velocity = velocity });
        // The collider sits on the same object as the rigidbody, so the returned body is enough to
        // reach both.
        obj.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = trigger });
        return rb;
    }

    /// <summary>A collider without a rigidbody: a static body that follows its transform.</summary>
    public static BoxCollider2D StaticBox(string name, Vector2 position, Vector2 size, bool trigger = false, float rotation = 0f)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        obj.Transform.Rotation = rotation;
        return obj.AddComponent(new BoxCollider2D { Size = size, IsTrigger = trigger });
    }

    /// <summary>
    /// Passing one list to several logs puts their callbacks in a single order.
    /// </summary>
    public static ContactLog Log(this Component c, System.Collections.Generic.List<string> journal) =>
        c.GameObject.AddComponent(new ContactLog { Journal = journal });

    /// <summary>
    /// Drops Z, which the helpers above set to 0.
    /// </summary>
    public static Vector2 Flat(this Transform t) => new(t.Position.X, t.Position.Y);
}
