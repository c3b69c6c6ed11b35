namespace Nimbrel.Engine.MonoGame.UI;

/// <summary>
/// The nine bands that four diagonal copies of a rectangle make (offset by ±d on both axes): the corners lie under
/// one copy, the edges under two and the middle under four. Blending one colour k times over a pixel equals blending
/// it once at <see cref="Alpha"/>(a, k), so the bands draw the same picture as the copies with a quarter of the fill.
/// </summary>
public static class OutlineBands
{
    /// <summary>How many copies cover the band in <paramref name="row"/> and <paramref name="column"/> (0 to 2 each):
    /// the middle band of an axis lies under both copies along it, and the axes multiply.</summary>
    public static int Layers(int row, int column) => (column == 1 ? 2 : 1) * (row == 1 ? 2 : 1);

    /// <summary>The alpha that blends once as <paramref name="alpha"/> blended <paramref name="layers"/> times.</summary>
    public static float Alpha(float alpha, int layers)
    {
        var through = 1f;
        for (var i = 0; i < layers; i++) through *= 1f - alpha;
        return 1f - through;
    }
}
