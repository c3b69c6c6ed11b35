namespace NimbrelGame.Core.Runs;

/// <summary>The six run modifiers; the numbers are fixed.</summary>
public enum RunModifierType
{
    TokenInflation = 0,
    CapabilityInflation = 1,
    ClosedSourceDoubleShield = 2,
    ToolStorm = 3,
    ShortContext = 4,
    ZeroShotBuild = 5,
}
