namespace NimbrelGame.Core.Runs;

/// <summary>The scripted mechanic of a final boss; the numbers are fixed.</summary>
public enum BossMechanicType
{
    Legacy = 0,
    DeepThinking = 1,
    ToolSolar = 2,
    SustainedNarrative = 3,
}
