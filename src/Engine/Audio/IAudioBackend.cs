using System;

namespace Nimbrel.Engine.Audio;

/// <summary>
/// What a host implements to make sound. Voices are addressed by ids greater than zero; 0 means "not played"
/// and every call accepts stale or unknown ids without effect. Volumes are 0..1 before <see cref="MasterVolume"/>;
/// pitch is a speed factor (1 = as recorded, 2 = an octave up). Implementations never throw for sound.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when the backend plays nothing (headless, or no audio device).</summary>
    bool IsAudible { get; }

    /// <summary>Scale applied to every voice and one-shot, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts <paramref name="clip"/> as a controllable voice; returns its id, or 0 if it could not play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Plays <paramref name="clip"/> once, overlapping whatever else plays; it cannot be controlled afterwards.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Stops a voice and frees it; its id becomes stale.</summary>
    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>True while the voice sounds: started, not paused, not stopped, and (unless looping) not finished.</summary>
    bool IsPlaying(int voice);

    /// <summary>Stops every voice and one-shot.</summary>
    void StopAll();
}
