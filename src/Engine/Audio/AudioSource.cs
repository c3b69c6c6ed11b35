namespace Nimbrel.Engine.Audio;

/// <summary>
/// Plays clips from an object: one controllable voice (<see cref="Play"/>, optionally looping) plus any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). Volume, pitch and mute changes reach the playing voice at once;
/// <see cref="Loop"/> applies from the next <see cref="Play"/>. Disabling or destroying the source stops its voice
/// (one-shots ring out). One-shots need an active, enabled source; a <see cref="Play"/> asked of a source that is
/// not active yet (added in the same call that plays it) starts once it becomes active.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _started;
    private bool _paused;
    private bool _playWhenActive;
    private int _voice;
    private IAudioBackend? _voiceBackend;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> loops the clip seamlessly until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the component starts and whenever it is enabled again afterwards.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Volume of the voice and the base of one-shots, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = AudioMath.Clamp01(value);
            ApplyVolume();
        }
    }

    /// <summary>Speed factor: 1 as recorded, 2 an octave up (1/16..16).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioMath.SanitizePitch(value);
            if (TryGetVoice(out var backend)) backend.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Silences the voice and new one-shots without forgetting <see cref="Volume"/>.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the voice sounds (not paused, stopped or finished).</summary>
    public bool IsPlaying => !_paused && TryGetVoice(out var backend) && backend.IsPlaying(_voice);

    /// <summary>True while the voice is paused.</summary>
    public bool IsPaused => _paused && TryGetVoice(out _);

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the voice if one plays.</summary>
    public void Play()
    {
        StopVoice();
        _playWhenActive = false;
        if (Clip is null) return;
        if (!IsActiveAndEnabled)
        {
            _playWhenActive = true;
            return;
        }
        var backend = Audio.Backend;
        _voice = backend.Play(Clip, EffectiveVolume, _pitch, Loop);
        _voiceBackend = _voice != 0 ? backend : null;
    }

    /// <summary>Stops the voice.</summary>
    public void Stop()
    {
        _playWhenActive = false;
        StopVoice();
    }

    /// <summary>Pauses the voice; <see cref="UnPause"/> resumes it where it was.</summary>
    public void Pause()
    {
        if (_paused || !TryGetVoice(out var backend)) return;
        backend.Pause(_voice);
        _paused = true;
    }

    /// <summary>Resumes a paused voice.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (TryGetVoice(out var backend)) backend.Resume(_voice);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/> (capped at 1),
    /// overlapping the voice and other one-shots. A null clip is ignored.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || _mute || !IsActiveAndEnabled) return;
        Audio.Backend.PlayOneShot(clip, AudioMath.Clamp01(_volume * volumeScale), _pitch);
    }

    protected internal override void OnEnable()
    {
        if (_playWhenActive || (_started && PlayOnStart)) Play();
    }

    protected internal override void OnStart()
    {
        _started = true;
        if ((_playWhenActive || PlayOnStart) && !IsPlaying) Play();
    }

    protected internal override void OnDisable()
    {
        _playWhenActive = false;
        StopVoice();
    }

    protected internal override void OnDestroy() => StopVoice();

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (TryGetVoice(out var backend)) backend.SetVolume(_voice, EffectiveVolume);
    }

    /// <summary>The backend holding the voice, unless there is none or the host has switched backends since.</summary>
    private bool TryGetVoice(out IAudioBackend backend)
    {
        backend = _voiceBackend!;
        return _voice != 0 && _voiceBackend is not null && ReferenceEquals(_voiceBackend, Audio.Backend);
    }

    private void StopVoice()
    {
        if (TryGetVoice(out var backend)) backend.Stop(_voice);
        _voice = 0;
        _voiceBackend = null;
        _paused = false;
    }
}
