namespace Nimbrel.Engine.UI;

/// <summary>A piece of one laid-out line in one style: its text, its left edge from the line's start and width (reference units).</summary>
/// <param name="Text">The characters, tags removed.</param>
/// <param name="X">Left edge relative to the line's left edge.</param>
/// <param name="Width">Advance width.</param>
/// <param name="Color">A colour from a colour tag, or null for the text's own colour.</param>
/// <param name="Bold">Drawn bold (the text's flag or a bold tag).</param>
public readonly record struct UITextRun(string Text, float X, float Width, Color? Color, bool Bold);
