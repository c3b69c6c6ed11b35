namespace NimbrelGame.Core.RunLoop;

/// <summary>Phase of the wave manager; the numbers are fixed.</summary>
public enum WavePhase
{
    /// <summary>Initial value only; the run never enters it.</summary>
    Intro = 0,
    Combat = 1,
    BossCombat = 2,
    Intermission = 3,
    RunCompleted = 4,
}
