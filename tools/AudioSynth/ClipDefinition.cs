using System;

namespace Nimbrel.AudioSynth;

/// <summary>
/// One clip the game loads by resource path. <paramref name="Level"/> is the target RMS in dBFS for the
/// looping music and the target true peak in dBTP for an effect; <paramref name="OverMusicDb"/> is how far an
/// effect's loudest 100 ms must sit above the music's RMS.
/// </summary>
internal sealed record ClipDefinition(
    string ResourcePath,
    Func<double[]> Render,
    bool IsLoop,
    double Level,
    double MinSeconds,
    double MaxSeconds,
    double OverMusicDb = 6.0);
