namespace Nimbrel.Engine.UI;

/// <summary>
/// The tints a <see cref="UISelectable"/> gives its target graphic in each state (multiplied with the graphic's own
/// colour), and how long the change fades, in real seconds.
/// </summary>
public readonly record struct UIColorBlock(Color Normal, Color Hover, Color Pressed, Color Focused, Color Disabled, float FadeSeconds = 0.1f)
{
    /// <summary>White, a slight dim on hover and focus, darker when pressed, half transparent when disabled.</summary>
    public static UIColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The tint for a state.</summary>
    public Color For(UISelectionState state) => state switch
    {
        UISelectionState.Hover => Hover,
        UISelectionState.Pressed => Pressed,
        UISelectionState.Focused => Focused,
        UISelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
