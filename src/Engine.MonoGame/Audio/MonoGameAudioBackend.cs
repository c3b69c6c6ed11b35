using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework.Audio;
using Nimbrel.Engine.Audio;

namespace Nimbrel.Engine.MonoGame.Audio;

/// <summary>
/// Sound through MonoGame's sound effects over OpenAL. Each clip becomes one 16-bit sound effect the first time it
/// plays; voices and one-shots are sound-effect instances (looping ones loop in OpenAL, so the seam is exact).
/// Any failure of the sound system turns the backend silent with one warning: sound never stops the game.
/// MonoGame pitches span one octave either way, so larger factors are clamped there.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>One-shots sounding at once; the oldest is cut when another starts (OpenAL has a few hundred sources).</summary>
    public const int MaxOneShots = 32;

    private const int VoiceSweepThreshold = 64;

    private readonly Dictionary<AudioClip, SoundEffect?> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly List<SoundEffectInstance> _oneShots = new();
    private int _nextVoice = 1;
    private float _masterVolume = 1f;
    private bool _failed;
    private bool _disposed;

    private MonoGameAudioBackend()
    {
    }

    /// <inheritdoc />
    public bool IsAudible => !_failed && !_disposed;

    /// <inheritdoc />
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = AudioMath.Clamp01(value);
            if (_failed) return;
            try
            {
                foreach (var voice in _voices.Values) voice.Instance.Volume = Effective(voice.Volume);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(e);
            }
        }
    }

    /// <summary>Voices not yet stopped (finished ones may linger until the next sweep).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>One-shots held (finished ones are freed when the next one starts).</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>
    /// Opens the sound system. With no audio device (or no OpenAL library) this logs one warning and returns the
    /// silent <see cref="NullAudioBackend"/>, so the caller always gets a working backend.
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            SoundEffect.Initialize();
            return new MonoGameAudioBackend();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"[Audio] No audio device ({Describe(e)}); the game runs silently.");
            return new NullAudioBackend();
        }
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAudible || !TryGetEffect(clip, out var effect)) return 0;
        SoundEffectInstance? instance = null;
        try
        {
            if (_voices.Count >= VoiceSweepThreshold) SweepFinishedVoices();
            instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Effective(AudioMath.Clamp01(volume));
            instance.Pitch = Octaves(pitch);
            instance.Play();
            var id = _nextVoice++;
            _voices.Add(id, new Voice(instance, AudioMath.Clamp01(volume)));
            return id;
        }
        catch (InstancePlayLimitException)
        {
            instance?.Dispose();
            return 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            instance?.Dispose();
            Fail(e);
            return 0;
        }
    }

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAudible || !TryGetEffect(clip, out var effect)) return;
        SoundEffectInstance? instance = null;
        try
        {
            SweepFinishedOneShots();
            if (_oneShots.Count >= MaxOneShots)
            {
                _oneShots[0].Dispose();
                _oneShots.RemoveAt(0);
            }

            instance = effect.CreateInstance();
            instance.Volume = Effective(AudioMath.Clamp01(volume));
            instance.Pitch = Octaves(pitch);
            instance.Play();
            _oneShots.Add(instance);
        }
        catch (InstancePlayLimitException)
        {
            instance?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            instance?.Dispose();
            Fail(e);
        }
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v) || _failed) return;
        try
        {
            v.Instance.Stop(true);
            v.Instance.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || _failed) return;
        try
        {
            if (v.Instance.State == SoundState.Playing) v.Instance.Pause();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || _failed) return;
        try
        {
            if (v.Instance.State == SoundState.Paused) v.Instance.Resume();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        var clamped = AudioMath.Clamp01(volume);
        _voices[voice] = v with { Volume = clamped };
        if (_failed) return;
        try
        {
            v.Instance.Volume = Effective(clamped);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v) || _failed) return;
        try
        {
            v.Instance.Pitch = Octaves(pitch);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || _failed) return false;
        try
        {
            return v.Instance.State == SoundState.Playing;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
            return false;
        }
    }

    /// <inheritdoc />
    public void StopAll()
    {
        try
        {
            foreach (var v in _voices.Values) v.Instance.Dispose();
            foreach (var s in _oneShots) s.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }

        _voices.Clear();
        _oneShots.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        StopAll();
        try
        {
            foreach (var effect in _effects.Values) effect?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }

        _effects.Clear();
        _disposed = true;
    }

    private bool TryGetEffect(AudioClip clip, out SoundEffect effect)
    {
        effect = null!;
        if (!_effects.TryGetValue(clip, out var cached))
        {
            try
            {
                if (!PcmBuffers.TryCreateEffect(clip, out cached))
                    Log.Warning($"[Audio] {clip} cannot play: sample rates from {PcmBuffers.MinSampleRate} to {PcmBuffers.MaxSampleRate} Hz only.");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(e);
                return false;
            }

            // A clip that cannot play is remembered as such, so it warns once.
            _effects.Add(clip, cached);
        }

        if (cached is null) return false;
        effect = cached;
        return true;
    }

    private void SweepFinishedOneShots()
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            if (s.State != SoundState.Stopped) continue;
            s.Dispose();
            _oneShots.RemoveAt(i);
        }
    }

    // Voices that ended on their own are only freed here: their ids stay valid (not playing) until swept.
    private void SweepFinishedVoices()
    {
        _finished.Clear();
        foreach (var pair in _voices)
            if (pair.Value.Instance.State == SoundState.Stopped) _finished.Add(pair.Key);
        foreach (var id in _finished) Stop(id);
    }

    private float Effective(float volume) => AudioMath.Clamp01(volume * _masterVolume);

    private static float Octaves(float pitch) => Math.Clamp(AudioMath.ToOctaves(pitch), -1f, 1f);

    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        Log.Warning($"[Audio] The sound system failed ({Describe(e)}); the game continues silently.");
    }

    // One short line: a missing library's message lists every folder that was searched.
    private static string Describe(Exception e)
    {
        var message = e.InnerException is null ? e.Message : e.Message + " / " + e.InnerException.Message;
        var newline = message.IndexOf('\n');
        if (newline >= 0) message = message[..newline];
        if (message.Length > 160) message = message[..160] + "…";
        return $"{e.GetType().Name}: {message.Trim()}";
    }

    private readonly record struct Voice(SoundEffectInstance Instance, float Volume);
}
