namespace NimbrelGame.UI;

/// <summary>One picture of a sprite sheet: its name and pixel rectangle, y counted from the top.</summary>
public sealed class IconSheetEntry
{
    public string name = string.Empty;
    public int x;
    public int y;
    public int width;
    public int height;
}
