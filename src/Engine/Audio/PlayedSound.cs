namespace Nimbrel.Engine.Audio;

/// <summary>One playback recorded by <see cref="NullAudioBackend"/>.</summary>
/// <param name="ClipName">The clip's name.</param>
/// <param name="Clip">The clip itself.</param>
/// <param name="Volume">Volume asked for, before the master volume.</param>
/// <param name="Pitch">Pitch factor asked for.</param>
/// <param name="Loop">Whether it was started looping.</param>
/// <param name="OneShot">True for one-shots, false for voices.</param>
/// <param name="Time">Scaled game time, in seconds, when it started.</param>
/// <param name="Frame">Frame count when it started.</param>
public readonly record struct PlayedSound(
    string ClipName, AudioClip Clip, float Volume, float Pitch, bool Loop, bool OneShot, double Time, long Frame);
