namespace NimbrelGame.UI;

/// <summary>The named rectangles of one sprite sheet, stored as JSON beside its PNG.</summary>
public sealed class IconSheetDefinition
{
    public IconSheetEntry?[]? sprites;
}
