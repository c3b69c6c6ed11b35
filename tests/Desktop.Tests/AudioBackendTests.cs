/*
 * Drives the audio backend that CreateOrSilent returns through starting, pausing, looping, capping
 * and disposal, and checks the conversion of float samples to bytes. xUnit builds a new instance
 * of the class for each test, so a test starts with its own host and backend, and Dispose releases
 * them afterwards. Tests that need the device carry NullAudioDriverFact and run only under
 * ALSOFT_DRIVERS=null; the others run on any machine. Tone supplies the clips, and SpinUntil waits
 * in wall-clock time because the device plays on its own clock, not on the host's frames.
 */
using System;
using System.Threading;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.MonoGame.Audio;
using Nimbrel.TestKit;
using Xunit;

namespace NimbrelGame.Desktop.Tests;

/// <summary>The OpenAL backend on OpenAL's silent device: the voice life cycle, looping, one-shots and bad input.</summary>
public sealed class AudioBackendTests : IDisposable
{
    private readonly TestHost _host = TestHost.Empty();
    /// <summary>
    /// Fields initialise in the order they are written, so the host, whose Logs one test reads,
    /// exists before the backend is created.
    /// </summary>
    private readonly IAudioBackend _backend = MonoGameAudioBackend.CreateOrSilent();

    /// <summary>
    /// Runs in the reverse order of creation. One test has already disposed the backend itself, so
    /// a second Dispose on it must do no harm.
    /// </summary>
    public void Dispose()
    {
        _backend.Dispose();
        _host.Dispose();
    }

    [NullAudioDriverFact]
    public void Voices_play_pause_resume_and_stop()
    {
        // The interface also admits a silent backend, so the concrete type is asserted first; a
        // fallback would fail here and not at some later count.
        var backend = Assert.IsType<MonoGameAudioBackend>(_backend);
        Assert.True(backend.IsAudible);
        var voice = backend.Play(Tone(seconds: 1f), 0.5f, 1f, loop: false);
        Assert.True(voice > 0);
        Assert.True(backend.IsPlaying(voice));

        backend.Pause(voice);
        Assert.False(backend.IsPlaying(voice));
        backend.Resume(voice);
        Assert.True(backend.IsPlaying(voice));
        // Nothing is read back after these three calls: they pass as long as a volume of 2 and a
        // pitch of 100 do not throw.
        backend.SetVolume(voice, 2f);
        backend.SetPitch(voice, 100f);
        backend.MasterVolume = 0.3f;

        backend.Stop(voice);
        Assert.False(backend.IsPlaying(voice));
        Assert.Equal(0, backend.VoiceCount);
    }

    [NullAudioDriverFact]
    public void A_looping_voice_outlasts_its_clip_and_a_plain_one_ends()
    {
        var clip = Tone(seconds: 0.05f);
        var looping = _backend.Play(clip, 1f, 1f, loop: true);
        var once = _backend.Play(clip, 1f, 1f, loop: false);
        Assert.True(SpinUntil(() => !_backend.IsPlaying(once), TimeSpan.FromSeconds(3)), "A 50 ms clip was still playing after 3 s.");
        // The looping voice started first on the same clip, so if looping were ignored it would
        // have run out at about the same time as the plain one.
        Assert.True(_backend.IsPlaying(looping));
    }

    [NullAudioDriverFact]
    public void One_shots_overlap_up_to_the_cap_and_stop_all_silences_everything()
    {
        var backend = Assert.IsType<MonoGameAudioBackend>(_backend);
        var clip = Tone(seconds: 2f);
        // Asks for ten more than the cap. The clip lasts 2 s so that the early shots are still
        // sounding when they are counted, and each shot has a slightly higher pitch than the one
        // before.
        for (var i = 0; i < MonoGameAudioBackend.MaxOneShots + 10; i++) backend.PlayOneShot(clip, 0.2f, 1f + i * 0.01f);
        Assert.Equal(MonoGameAudioBackend.MaxOneShots, backend.OneShotCount);
        var voice = backend.Play(clip, 1f, 1f, loop: true);

        backend.StopAll();
        Assert.Equal(0, backend.OneShotCount);
        Assert.False(backend.IsPlaying(voice));
        // StopAll ends the sounds but leaves the backend audible, unlike Dispose.
        Assert.True(backend.IsAudible);
    }

    [Fact]
    public void Unknown_ids_are_ignored()
    {
        // 0 is also what Play returns when it starts nothing, so a caller may well hand it back.
        // NaN must not throw either when no voice matches.
        foreach (var id in new[] { 0, -1, 12345 })
        {
            _backend.Stop(id);
            _backend.Pause(id);
            _backend.Resume(id);
            _backend.SetVolume(id, float.NaN);
            _backend.SetPitch(id, float.NaN);
            Assert.False(_backend.IsPlaying(id));
        }
    }

    [NullAudioDriverFact]
    public void An_unplayable_rate_warns_once_and_a_disposed_backend_plays_nothing()
    {
        // 960 samples at 96000 Hz make a 10 ms clip. It is refused by Play and again by
        // PlayOneShot, yet only one warning may name it, and the backend must stay audible.
        var tooFast = AudioClip.Create("ultrasonic", new float[960], sampleRate: 96000);
        Assert.Equal(0, _backend.Play(tooFast, 1f, 1f, loop: false));
        _backend.PlayOneShot(tooFast, 1f, 1f);
        Assert.True(_backend.IsAudible);
        Assert.Single(_host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("ultrasonic", StringComparison.Ordinal));

        _backend.Dispose();
        Assert.False(_backend.IsAudible);
        Assert.Equal(0, _backend.Play(Tone(0.1f), 1f, 1f, loop: false));
        _backend.PlayOneShot(Tone(0.1f), 1f, 1f);
        _backend.StopAll();
    }

    /// <summary>
    /// The expected bytes imply a scale of 32767 with rounding: 0.5 gives 16383.5, rounded to 16384
    /// (0x4000), and -1 gives -32767 (0x8001). 5 is clamped to 1, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 0xFF, 0x7F)]
    [InlineData(-1f, 0x01, 0x80)]
    [InlineData(5f, 0xFF, 0x7F)]
    [InlineData(float.NaN, 0, 0)]
    [InlineData(0.5f, 0x00, 0x40)]
    public void Samples_become_16_bit_little_endian_clamped(float sample, int low, int high)
    {
        var pcm = PcmBuffers.ToPcm16(new[] { sample });
        Assert.Equal(new[] { (byte)low, (byte)high }, pcm);
    }

    private static AudioClip Tone(float seconds)
    {
        var samples = new float[(int)(AudioClip.DefaultSampleRate * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.1f);
        return AudioClip.Create("tone", samples);
    }

    /// <summary>
    /// Polls every 10 ms and tests the condition once more after the deadline, so a change during
    /// the last sleep still counts.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }

        return condition();
    }
}
