using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>How two shapes overlap: unit normal from the first to the second, depth and a contact point.</summary>
internal struct Manifold
{
    public Vector2 Normal;
    public float Depth;
    public Vector2 Point;
}
