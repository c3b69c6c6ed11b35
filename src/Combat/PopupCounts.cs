namespace NimbrelGame.Combat;

/// <summary>
/// How the stacking rule treated the text popups since the counts were last reset: shown at their own spot, raised a
/// line above others at the same anchor, made to wait for a free line, replaced by a newer text of the same kind,
/// or dropped after waiting too long.
/// </summary>
public readonly record struct PopupCounts(int Shown, int Stacked, int Waited, int Replaced, int Dropped);
