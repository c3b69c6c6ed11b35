/*
 * Checks AudioSource and the static audio output against NullAudioBackend, which records what was
 * asked of it and makes no sound. The constructor installs that backend, and the tests start
 * sources and then step the host, whose game time decides when a clip has ended. Played lists each
 * start, one-shots included, while VoiceCount covers only voices that can still be controlled. The
 * output is shared by the whole process, so Dispose takes the backend out and restores the master
 * volume.
 */
using System;
using System.Linq;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.TestKit;
using Xunit;
using AudioOutput = Nimbrel.Engine.Audio.Audio;

namespace Nimbrel.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestHost _host = TestHost.Empty();
    private readonly NullAudioBackend _backend = new();
    private readonly AudioClip _half = AudioClip.Create("Half", new float[11025]); // 0.5 s
    private readonly AudioClip _blip = AudioClip.Create("Blip", new float[100]);

    public AudioSourceTests() => AudioOutput.Use(_backend);

    public void Dispose()
    {
        AudioOutput.Use(null);
        // Master volume is static and one test changes it, so it is put back for whichever test
        // comes next.
        AudioOutput.MasterVolume = 1f;
        _host.Dispose();
    }

    /// <summary>
    /// The properties are set after the component is added but before any frame runs, which is
    /// early enough for PlayOnStart to take effect.
    /// </summary>
    private AudioSource NewSource(bool loop = false, bool playOnStart = false, float volume = 1f)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = _half;
        source.Loop = loop;
        source.PlayOnStart = playOnStart;
        source.Volume = volume;
        return source;
    }

    [Fact]
    public void A_clip_plays_to_its_end_while_a_looping_one_keeps_going()
    {
        var once = NewSource(volume: 0.4f);
        var looped = NewSource(loop: true);
        once.Play();
        looped.Play();

        Assert.Equal(new[] { (0.4f, false), (1f, true) }, _backend.Played.Select(p => (p.Volume, p.Loop)));
        Assert.True(once.IsPlaying && looped.IsPlaying);
        // At 0.4 s the half-second clip is still playing, and at 0.6 s it has ended; the looping
        // one goes on long after.
        _host.Seconds(0.4f);
        Assert.True(once.IsPlaying);
        _host.Seconds(0.2f);
        Assert.False(once.IsPlaying);
        _host.Seconds(5f);
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void Play_on_start_begins_in_the_first_frame_and_again_on_re_enable()
    {
        var music = NewSource(loop: true, playOnStart: true);
        Assert.False(music.IsPlaying);

        _host.Frames();
        Assert.True(music.IsPlaying);
        // Disabling ends the first voice and enabling starts another, so there are two recorded
        // starts but only one live voice. No frame is needed in between.
        music.Enabled = false;
        music.Enabled = true;

        Assert.True(music.IsPlaying);
        Assert.Equal(2, _backend.CountOf("Half"));
        Assert.Equal(1, _backend.VoiceCount);
    }

    /// <summary>
    /// Volume times scale, limited to 1: 0.8 × 2 would be 1.6 and is played at 1. A scale of 0
    /// still counts as a start.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 1f, 0.35f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.8f, 2f, 1f)]
    [InlineData(0.5f, 0f, 0f)]
    public void One_shots_play_at_source_volume_times_scale(float volume, float scale, float expected)
    {
        var sfx = NewSource(volume: volume);

        sfx.PlayOneShot(_blip, scale);
        sfx.PlayOneShot(_blip, scale); // overlapping, not replacing

        Assert.Equal(2, _backend.CountOf("Blip"));
        Assert.All(_backend.Played, p => Assert.True(p.OneShot && p.Volume == expected));
        // One-shots get no voice that the source could pause or stop later.
        Assert.Equal(0, _backend.VoiceCount);
    }

    [Fact]
    public void Volume_pitch_and_mute_reach_the_playing_voice()
    {
        var music = NewSource(loop: true, volume: 0.2f);
        music.Play();
        // The backend is new for each test and numbers its voices from 1, so the first Play gets
        // this id.
        const int voice = 1;

        music.Volume = 0.6f;
        music.Pitch = 2f;
        Assert.Equal((0.6f, 2f), (_backend.VolumeOf(voice), _backend.PitchOf(voice)));

        // Mute lowers the running voice to 0 and lets it go on, but a one-shot asked for while
        // muted is not started at all.
        music.Mute = true;
        Assert.Equal(0f, _backend.VolumeOf(voice));
        music.PlayOneShot(_blip);
        Assert.Equal(0, _backend.CountOf("Blip"));

        music.Mute = false;
        // Volume is limited to 1 in the property as well as in the voice.
        music.Volume = 7f;
        Assert.Equal(1f, _backend.VolumeOf(voice));
        Assert.Equal(1f, music.Volume);
        Assert.Single(_backend.Played); // nothing restarted
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_stops_the_voice()
    {
        var a = NewSource(loop: true);
        var b = NewSource(loop: true);
        var c = NewSource(loop: true);
        a.Play();
        b.Play();
        c.Play();

        a.Enabled = false;
        b.GameObject.SetActive(false);
        GameObject.Destroy(c.GameObject);
        // Destroy may take effect only when a frame is processed, so the results are read after
        // one.
        _host.Frames();

        Assert.False(a.IsPlaying || b.IsPlaying || c.IsPlaying);
        Assert.Equal(0, _backend.VoiceCount);
    }

    [Fact]
    public void Inactive_sources_and_missing_clips_start_nothing()
    {
        // A disabled source refuses both kinds of play, and an enabled one refuses a null clip;
        // neither throws.
        var disabled = NewSource();
        disabled.Enabled = false;
        var empty = NewSource();
        empty.Clip = null;

        disabled.Play();
        disabled.PlayOneShot(_blip);
        empty.Play();
        empty.PlayOneShot(null);

        Assert.Empty(_backend.Played);
        Assert.False(disabled.IsPlaying || empty.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_play_restarts_with_one_voice()
    {
        var once = NewSource();
        once.Play();
        _host.Seconds(0.3f);
        once.Pause();
        Assert.True(once.IsPaused);
        Assert.False(once.IsPlaying);

        // Two seconds pass while paused, four times the clip's length, and none of it may count as
        // heard.
        _host.Seconds(2f);
        once.UnPause();
        Assert.True(once.IsPlaying); // 0.3 s of 0.5 s heard so far
        // 0.3 s before the pause and 0.3 s after it make 0.6 s, which is past the clip's end at
        // 0.5 s.
        _host.Seconds(0.3f);
        Assert.False(once.IsPlaying);

        // The second Play replaces the voice of the first and does not add one beside it.
        once.Play();
        once.Play();
        Assert.True(once.IsPlaying);
        Assert.Equal(1, _backend.VoiceCount);
    }

    [Fact]
    public void Switching_backends_orphans_old_voices_and_keeps_master_volume()
    {
        AudioOutput.MasterVolume = 0.5f;
        Assert.Equal(0.5f, _backend.MasterVolume);
        var music = NewSource(loop: true);
        music.Play();

        var next = new NullAudioBackend();
        AudioOutput.Use(next);
        // 3 is above the range and arrives at the new backend as 1.
        AudioOutput.MasterVolume = 3f;

        Assert.Equal(1f, next.MasterVolume);
        // The voice belonged to the old backend, so the source must not take its id for a voice of
        // the new one.
        Assert.False(music.IsPlaying);
        music.Stop(); // must not reach the new backend or throw
        music.Play();
        Assert.Single(next.Played);
    }

    [Fact]
    public void Records_carry_game_time_and_frame()
    {
        _host.Frames(30);
        AudioOutput.PlayOneShot(_blip, 0.7f);

        var played = Assert.Single(_backend.Played);
        Assert.Equal(("Blip", 0.7f, true), (played.ClipName, played.Volume, played.OneShot));
        // Thirty frames make 0.5 s, a step of 1/60 s each; the record takes its time and frame
        // from the game clock.
        Assert.Equal(0.5, played.Time, 3);
        Assert.Equal(30, played.Frame);
    }

    /// <summary>
    /// Calls Play from inside OnCreate, when its own source is not active yet, to produce the early
    /// request that the test below relies on.
    /// </summary>
    private sealed class PlaysOnCreate : Component
    {
        /// <summary>
        /// Static because OnCreate may run inside AddComponent, before the caller holds an instance
        /// to set a field on. It must be filled first.
        /// </summary>
        public static AudioClip? ClipToPlay;
        public AudioSource? Source;

        protected internal override void OnCreate()
        {
            Source = GameObject.AddComponent<AudioSource>();
            Source.Clip = ClipToPlay;
            Source.Loop = true;
            Source.Play();
        }
    }

    [Fact]
    public void A_source_asked_to_play_before_it_is_active_starts_when_it_becomes_active_and_not_after_a_stop()
    {
        PlaysOnCreate.ClipToPlay = _half;
        var music = new GameObject("music").AddComponent<PlaysOnCreate>();
        _host.Frames();
        Assert.Equal(1, _backend.CountOf("Half"));
        Assert.True(music.Source!.IsPlaying);

        // An inactive object remembers the request: the count stays at 1 after Play and becomes 2
        // once the object is active and a frame has run.
        var parked = new GameObject("parked");
        parked.SetActive(false);
        var source = parked.AddComponent<AudioSource>();
        source.Clip = _half;
        source.Play();
        Assert.Equal(1, _backend.CountOf("Half"));
        parked.SetActive(true);
        _host.Frames();
        Assert.Equal(2, _backend.CountOf("Half"));

        var stopped = new GameObject("stopped");
        stopped.SetActive(false);
        var quiet = stopped.AddComponent<AudioSource>();
        quiet.Clip = _half;
        quiet.Play();
        // Stop also cancels a request that is still waiting, so activating this object leaves the
        // count at 2.
        quiet.Stop();
        stopped.SetActive(true);
        _host.Frames();
        Assert.Equal(2, _backend.CountOf("Half"));
    }
}
