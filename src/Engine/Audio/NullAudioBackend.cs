using System;
using System.Collections.Generic;

namespace Nimbrel.Engine.Audio;

/// <summary>
/// The silent backend: used headless, by tests and whenever no audio device is present. It keeps voice state
/// (a voice that does not loop ends after its clip's length at its pitch, in real time) and records every
/// playback so tests can assert on what would have been heard. The record's storage is reserved up front, so
/// recording never allocates; a backend made with a record limit of 0 only counts playbacks.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Records kept by default; older ones are dropped so long headless runs stay bounded.</summary>
    public const int RecordLimit = 4096;

    private readonly List<PlayedSound> _played;
    private readonly int _recordLimit;
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextVoice = 1;
    private float _masterVolume = 1f;

    /// <param name="recordLimit">Records kept (the latest ones); 0 keeps none and only counts.</param>
    public NullAudioBackend(int recordLimit = RecordLimit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(recordLimit);
        _recordLimit = recordLimit;
        _played = new List<PlayedSound>(recordLimit);
    }

    public bool IsAudible => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioMath.Clamp01(value);
    }

    /// <summary>Playbacks in the order they started (at most the record limit, the latest).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Playbacks ever recorded, including dropped ones.</summary>
    public long TotalPlayed { get; private set; }

    /// <summary>Voices not yet stopped (finished ones included until stopped).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>How many recorded playbacks used the clip named <paramref name="clipName"/>.</summary>
    public int CountOf(string clipName)
    {
        var n = 0;
        foreach (var p in _played) if (string.Equals(p.ClipName, clipName, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Forgets the records (voices keep playing).</summary>
    public void ClearRecords() => _played.Clear();

    /// <summary>The current volume of a voice, or null when the id is unknown.</summary>
    public float? VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : null;

    /// <summary>The current pitch of a voice, or null when the id is unknown.</summary>
    public float? PitchOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : null;

    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.PausedAt >= 0;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Record(clip, volume, pitch, loop, oneShot: false);
        var id = _nextVoice++;
        _voices[id] = new Voice(clip, AudioMath.Clamp01(volume), AudioMath.SanitizePitch(pitch), loop, Now(), -1);
        return id;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Record(clip, volume, pitch, loop: false, oneShot: true);
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.PausedAt >= 0) return;
        _voices[voice] = v with { PausedAt = Now() };
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.PausedAt < 0) return;
        // Shift the start so the paused stretch does not count as played.
        _voices[voice] = v with { StartedAt = v.StartedAt + (Now() - v.PausedAt), PausedAt = -1 };
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = AudioMath.Clamp01(volume) };
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Pitch = AudioMath.SanitizePitch(pitch) };
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.PausedAt >= 0) return false;
        return v.Loop || (Now() - v.StartedAt) * v.Pitch < v.Clip.Length;
    }

    public void StopAll() => _voices.Clear();

    public void Dispose() => _voices.Clear();

    private void Record(AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        TotalPlayed++;
        if (_recordLimit == 0) return;
        if (_played.Count >= _recordLimit) _played.RemoveRange(0, Math.Max(_recordLimit / 2, 1));
        var time = EngineRuntime.Current.Time;
        _played.Add(new PlayedSound(clip.Name, clip, volume, pitch, loop, oneShot, time.ScaledTime, time.FrameCount));
    }

    // Sound runs in real time, unaffected by the time scale.
    private static double Now() => EngineRuntime.Current.Time.UnscaledTime;

    private readonly record struct Voice(AudioClip Clip, float Volume, float Pitch, bool Loop, double StartedAt, double PausedAt);
}
