namespace Nimbrel.AudioSynth;

/// <summary>What happens where the loop's last sample meets its first, against the loop's ordinary steps.</summary>
internal sealed record LoopSeam(
    double Last,
    double First,
    double WrapStep,
    double WrapCurvature,
    double MedianStep,
    double P99Step,
    double LocalMaxStep,
    double LocalMaxCurvature,
    double MedianCurvature,
    double P99Curvature)
{
    /// <summary>
    /// Clean when the seam looks like any other step of the music and is not the sharpest edge around it.
    /// </summary>
    public bool IsClickFree => WrapStep <= P99Step && WrapCurvature <= P99Curvature
        && WrapStep <= LocalMaxStep && WrapCurvature <= LocalMaxCurvature;
}
