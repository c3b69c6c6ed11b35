using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// One textured quad of a UI graphic: corners on the canvas (reference units, y up) and their texture coordinates
/// as fractions of the texture (u to the right, v up from the bottom row, as the engine counts texture rows).
/// A triangle repeats its first corner (top-left and bottom-left coincide).
/// </summary>
public readonly record struct UIQuad(
    Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft, Vector2 BottomRight,
    Vector2 UvTopLeft, Vector2 UvTopRight, Vector2 UvBottomLeft, Vector2 UvBottomRight)
{
    /// <summary>The same quad moved on the canvas.</summary>
    public UIQuad Offset(Vector2 by) => this with
    {
        TopLeft = TopLeft + by,
        TopRight = TopRight + by,
        BottomLeft = BottomLeft + by,
        BottomRight = BottomRight + by,
    };
}
