namespace Nimbrel.Engine.Rendering;

/// <summary>A rectangle of whole pixels inside a texture; (X, Y) is its bottom-left corner (row 0 at the bottom).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
