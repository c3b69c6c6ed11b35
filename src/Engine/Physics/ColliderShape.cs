namespace Nimbrel.Engine.Physics;

/// <summary>The shape of a collider.</summary>
public enum ColliderShape : byte
{
    Circle,
    Box,
}
