namespace Nimbrel.Engine.Rendering;

/// <summary>Global 2D lighting for <see cref="MaterialKind.Lit"/> materials: a single ambient colour.</summary>
public static class Lighting
{
    /// <summary>Multiplies the colour of every lit renderer; white (no change) by default.</summary>
    public static Color AmbientColor { get; set; } = Color.White;
}
