namespace Nimbrel.Engine.Audio;

/// <summary>
/// The game's sound output. Forwards to the current <see cref="IAudioBackend"/>; unless a host set one with
/// <see cref="Use"/>, a <see cref="NullAudioBackend"/> is created on first use, so headless runs are silent.
/// </summary>
public static class Audio
{
    private static IAudioBackend? _backend;
    private static float _masterVolume = 1f;

    /// <summary>The backend every call goes to.</summary>
    public static IAudioBackend Backend => _backend ??= Attach(new NullAudioBackend());

    /// <summary>False when nothing is heard (headless, or no audio device).</summary>
    public static bool IsAudible => Backend.IsAudible;

    /// <summary>Scale applied to all sound, 0..1; kept across <see cref="Use"/>.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = AudioMath.Clamp01(value);
            Backend.MasterVolume = _masterVolume;
        }
    }

    /// <summary>
    /// Makes <paramref name="backend"/> current (null returns to a fresh silent one) and gives it the master volume.
    /// The previous backend is not disposed: its owner (the host) does that. Voices started on it are forgotten.
    /// </summary>
    public static void Use(IAudioBackend? backend) => _backend = backend is null ? null : Attach(backend);

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/>; a null clip is ignored.</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null) return;
        Backend.PlayOneShot(clip, AudioMath.Clamp01(volume), AudioMath.SanitizePitch(pitch));
    }

    private static IAudioBackend Attach(IAudioBackend backend)
    {
        backend.MasterVolume = _masterVolume;
        return backend;
    }
}
