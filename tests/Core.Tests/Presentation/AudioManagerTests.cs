/*
 * Checks which sounds the audio manager sends to the output, at what volume, and when it holds one
 * back. A recording backend is installed before a manager is created; Start then boots a host
 * scene holding one manager, and the tests move the host's clock and read the recorded plays in
 * order. Two limits shape the timings: a gap of 0.1 s shared by the effects, and a longer one
 * between fire sounds. The last tests look at the synthesised clips sample by sample and need no
 * host.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Storage;
using Nimbrel.TestKit;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using Xunit;
using AudioOutput = Nimbrel.Engine.Audio.Audio;

namespace NimbrelGame.Core.Tests.Presentation;

public sealed class AudioManagerTests : IDisposable
{
    private readonly NullAudioBackend _backend = new();
    private TestHost? _host;

    /// <summary>
    /// The backend is swapped in before Start runs because the music begins as the manager starts
    /// up and would otherwise go unrecorded.
    /// </summary>
    public AudioManagerTests() => AudioOutput.Use(_backend);

    public void Dispose()
    {
        // The host may be null, as the sweep tests don't start one. The output, resources and clip
        // cache are static, so they are reset here lest a later test play into this backend or
        // reuse a clip from another store.
        _host?.Dispose();
        AudioOutput.Use(null);
        Resources.Use(null);
        AudioClipLoader.ClearCache();
    }

    private AudioManager Start(Action? beforeCreate = null)
    {
        _host = TestHost.Start(_ =>
        {
            // Runs ahead of AddComponent so that preferences written here are in place when the
            // manager reads them.
            beforeCreate?.Invoke();
            new GameObject("Audio").AddComponent<AudioManager>();
        });
        // Lets start-up run, so that the music has begun by the time a test looks at the record.
        _host.Frames();
        return AudioManager.Instance!;
    }

    [Fact]
    public void With_no_stored_volumes_the_music_loops_at_0_2_and_effects_play_at_0_35()
    {
        var audio = Start();

        // No play call has been made yet: the one record is the music that start-up begins by
        // itself.
        var music = Assert.Single(_backend.Played);
        Assert.Equal("BattleTheme", music.ClipName);
        Assert.True(music.Loop);
        Assert.Equal(0.2f, music.Volume);
        Assert.True(music.Clip.Length >= 30f);

        audio.PlayKill();

        var kill = _backend.Played[^1];
        Assert.Equal(("KillExecution", true), (kill.ClipName, kill.OneShot));
        Assert.Equal(0.35f, kill.Volume);
    }

    [Fact]
    public void Every_effect_plays_the_committed_clip_at_its_path()
    {
        var audio = Start();
        var plays = new (Action Play, string Clip)[]
        {
            (audio.PlayKill, "KillExecution"), (audio.PlayTokenFire, "TokenFire"), (audio.PlayUpgrade, "ModelUpgrade"),
            (audio.PlayBossAppear, "BossAppear"), (audio.PlayPlayerHit, "PlayerHit"), (audio.PlayPlayerDeath, "PlayerDeath"),
            (audio.PlayShopBuy, "ShopBuy"), (audio.PlayAchievement, "Achievement"),
        };
        foreach (var (play, clip) in plays)
        {
            // 0.25 s is longer than both the shared gap and the fire throttle, so no effect is
            // lost to the one before it.
            _host!.Seconds(0.25f);
            var before = _backend.Played.Count;
            play();
            Assert.Equal(before + 1, _backend.Played.Count);
            Assert.Equal(clip, _backend.Played[^1].ClipName);
            // The bounds tell a short effect from an empty clip or a music track; the clip name
            // serves as the failure message.
            Assert.True(_backend.Played[^1].Clip.Length is > 0.02f and < 5f, clip);
        }
    }

    [Fact]
    public void Stored_volumes_replace_the_defaults()
    {
        var audio = Start(() =>
        {
            Prefs.SetFloat(AudioManager.BgmVolumeKey, 0.5f);
            Prefs.SetFloat(AudioManager.SfxVolumeKey, 0.8f);
        });
        audio.PlayUpgrade();

        Assert.Equal(0.5f, audio.bgmVolume);
        Assert.Equal(0.8f, audio.sfxVolume);
        // The music is record 0 because it starts with the manager; the upgrade follows as record
        // 1.
        Assert.Equal(0.5f, _backend.Played[0].Volume);
        Assert.Equal(("ModelUpgrade", 0.8f), (_backend.Played[1].ClipName, _backend.Played[1].Volume));
    }

    [Fact]
    public void Only_the_first_of_two_effects_in_one_frame_plays_and_the_next_waits_0_1_s()
    {
        var audio = Start();
        _backend.ClearRecords();

        audio.PlayBossAppear();
        // Refused, as are the shield break and the hit at 0.05 s; the hit at 0.15 s is past the
        // 0.1 s gap counted from the boss sound.
        audio.PlayPlayerHit();
        audio.PlayShieldBreak();
        _host!.Seconds(0.05f);
        audio.PlayPlayerHit();
        _host.Seconds(0.1f);
        audio.PlayPlayerHit();

        Assert.Equal(new[] { "BossAppear", "PlayerHit" }, Names());
    }

    [Fact]
    public void Shots_at_ten_per_second_make_at_most_five_fire_sounds_per_second()
    {
        var audio = Start();
        _backend.ClearRecords();

        // Twenty requests 0.1 s apart span 2 s, so five a second allow 10; the lower bound of 8
        // leaves room for frame rounding.
        for (var shot = 0; shot < 20; shot++)
        {
            audio.PlayTokenFire();
            _host!.Seconds(0.1f);
        }

        var fired = _backend.CountOf("TokenFire");
        Assert.InRange(fired, 8, 10);
    }

    [Fact]
    public void A_fire_sound_silenced_by_another_effect_still_counts_for_the_fire_throttle()
    {
        var audio = Start();
        _backend.ClearRecords();

        audio.PlayKill();
        audio.PlayTokenFire(); // silenced by the kill
        _host!.Seconds(0.15f);
        audio.PlayTokenFire(); // 0.15 s after the last fire request: still throttled
        _host.Seconds(0.1f);
        // 0.25 s after the silenced request but 0.1 s after the throttled one: it plays because a
        // throttled request does not restart the wait.
        audio.PlayTokenFire();

        Assert.Equal(new[] { "KillExecution", "TokenFire" }, Names());
    }

    [Fact]
    public void Effects_keep_sounding_while_game_time_is_frozen()
    {
        var audio = Start();
        _backend.ClearRecords();
        // The effect gap has to run on unscaled time: with scaled time frozen, the second purchase
        // would still fall inside it.
        Time.TimeScale = 0f;

        audio.PlayShopBuy();
        _host!.Seconds(1f);
        audio.PlayShopBuy();

        Assert.Equal(2, _backend.CountOf("ShopBuy"));
    }

    [Fact]
    public void Game_events_play_their_effects_only_while_the_manager_is_enabled()
    {
        var audio = Start();
        _backend.ClearRecords();

        GameManager.NotifyShopPurchased();
        // The 0.2 s steps keep the events clear of the shared gap, so the silence at the end comes
        // from disabling the manager and not from the gap.
        _host!.Seconds(0.2f);
        GameManager.NotifyModelUpgraded(2);
        _host.Seconds(0.2f);
        GameManager.NotifyAchievementUnlocked("首次斩杀", 50);
        _host.Seconds(0.2f);
        GameManager.NotifyEnemyKilled(new GameObject("enemy"), wasExecuted: true);
        _host.Seconds(0.2f);
        audio.Enabled = false;
        GameManager.NotifyShopPurchased();

        Assert.Equal(new[] { "ShopBuy", "ModelUpgrade", "Achievement", "KillExecution" }, Names());
    }

    [Fact]
    public void Missing_clips_stay_silent_and_are_loaded_once_they_exist()
    {
        // An empty store makes the loads fail, music included, which is why the record is still
        // empty after the kill.
        Resources.Use(ResourceStore.FromBytes(new Dictionary<string, byte[]>()));
        var audio = Start();

        audio.PlayKill();
        Assert.Empty(_backend.Played);
        Assert.Null(audio.killClip);

        // No time has passed since PlayKill, so this also shows that an effect without a clip does
        // not use up the shared gap.
        audio.PlayRefillWarning(); // synthesised: needs no resource
        Assert.Equal(new[] { "RefillWarning" }, Names());
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var first = Start();
        var second = new GameObject("Audio 2").AddComponent<AudioManager>();
        // Lets the duplicate's removal finish; the single BattleTheme record below shows that it
        // did not start a second track.
        _host!.Frames();

        Assert.Same(first, AudioManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(1, _backend.CountOf("BattleTheme"));
    }

    [Theory]
    [InlineData("ShieldBreak", 0.28f, 6174)]
    [InlineData("RefillWarning", 0.45f, 9923)]
    [InlineData("TrueEnding", 0.8f, 17640)]
    public void Synthesised_sweeps_start_and_end_in_silence_under_a_0_32_peak(string name, float seconds, int samples)
    {
        var clip = name switch
        {
            "ShieldBreak" => AudioManager.ShieldBreakClip,
            "RefillWarning" => AudioManager.RefillWarningClip,
            _ => AudioManager.TrueEndingClip,
        };

        Assert.Equal(name, clip.Name);
        // The frame count is seconds × 22050 with the half rounded up: 0.45 × 22050 = 9922.5 gives
        // 9923, while 0.28 gives 6174 directly.
        Assert.Equal((22050, 1, samples), (clip.SampleRate, clip.Channels, clip.FrameCount));
        Assert.Equal(seconds, clip.Length, 3);
        // Zero at both ends avoids a click when the clip starts or stops.
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1], 6);
        var peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.30f, 0.32f);
    }

    [Fact]
    public void A_sweep_rises_from_its_first_to_its_last_frequency()
    {
        // The frequency climbs linearly from 100 to 1000 over 22050 samples, so it averages (100 +
        // 550) / 2 = 325 in the first half and (550 + 1000) / 2 = 775 in the second, or about 325
        // and 775 crossings.
        var clip = AudioManager.CreateProceduralClip("Sweep", 1f, 100f, 1000f);

        // Zero crossings per half second approximate twice the mean frequency over that half.
        Assert.InRange(Crossings(clip.Samples[..11025]), 2 * 325 * 0.5 - 10, 2 * 325 * 0.5 + 10);
        Assert.InRange(Crossings(clip.Samples[11025..]), 2 * 775 * 0.5 - 10, 2 * 775 * 0.5 + 10);
        // Two reads return one clip, so it is kept rather than synthesised again.
        Assert.Same(AudioManager.ShieldBreakClip, AudioManager.ShieldBreakClip);
    }

    private static int Crossings(ReadOnlySpan<float> samples)
    {
        var n = 0;
        // Compares signs with zero counted as positive, so a sample of exactly 0 between two
        // positive ones adds nothing.
        for (var i = 1; i < samples.Length; i++) if (samples[i - 1] < 0f != samples[i] < 0f) n++;
        return n;
    }

    /// <summary>
    /// Keeps play order, so one equality check covers both which sounds came through and their
    /// sequence.
    /// </summary>
    private string[] Names()
    {
        var names = new List<string>();
        foreach (var p in _backend.Played) names.Add(p.ClipName);
        return names.ToArray();
    }
}
