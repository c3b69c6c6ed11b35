/*
 * Follows the final boss's sounds and camera shakes through its arrival, shield break, refill and
 * death. A null audio backend is installed for each test and records the clips played, so the
 * tests count clips by name instead of listening. The long test depends on its order: steady hits
 * break the shield, the refill follows, and only then is the boss killed. The second test kills
 * the same boss in several modes to see where the ending chord belongs.
 */
using System;
using Nimbrel.Engine.Audio;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Hud;
using Xunit;
using AudioOutput = Nimbrel.Engine.Audio.Audio;

namespace NimbrelGame.Tests.Bosses;

/// <summary>What the player hears and feels of the final boss in the real arena.</summary>
public sealed class BossFeedbackTests : IDisposable
{
    private readonly NullAudioBackend _audio = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty record.
    /// Dispose then takes the backend out of the shared audio output.
    /// </summary>
    public BossFeedbackTests() => AudioOutput.Use(_audio);

    public void Dispose() => AudioOutput.Use(null);

    [Fact]
    public void The_final_boss_arrives_breaks_refills_and_falls_with_its_own_sounds_and_shakes()
    {
        using var arena = HudArena.Start();
        Assert.NotNull(AudioManager.Instance);
        arena.Stats.DamageReduction = 1f; // the boss sits on the player for the whole test
        arena.Spawner.SpawnBoss("CHR_BOSS_010");
        var boss = arena.Host.Find<BossController>()!;
        Assert.Equal(1, _audio.CountOf("BossAppear"));
        Assert.Equal((0.5f, 1f), (CameraShake.Instance!.ShakeAmount, CameraShake.Instance.ShakeDuration));

        // Steady fire for eleven seconds: the shield breaks.
        for (var i = 0; i < 22 && boss.ContextShieldBreaks == 0; i++)
        {
            // One point of damage keeps the fire steady without killing the boss. The loop stops
            // at the first break, so the count below is exactly 1.
            boss.Enemy!.TakeDamage(1f, false);
            arena.Host.Seconds(0.5f);
        }
        Assert.Equal(1, boss.ContextShieldBreaks);
        Assert.Equal(1, _audio.CountOf(AudioManager.ShieldBreakClip.Name));

        Assert.True(arena.Host.Until(() => boss.IsRefillingContext, 6f));
        // The false safe zone's turn plays the same clip quietly; the refill's own warning is the full-volume one.
        Assert.Equal(1, FullVolumeRefillWarnings());

        arena.Host.Seconds(0.5f);
        boss.Enemy!.TakeDamage(boss.Enemy.currentHealth * 10f, false);
        Assert.Equal(1, _audio.CountOf(AudioManager.TrueEndingClip.Name));
    }

    [Theory]
    [InlineData(GameModeType.Story, 1)]
    [InlineData(GameModeType.BossRush, 0)]
    [InlineData(GameModeType.DailyChallenge, 0)]
    public void Only_the_story_plays_the_true_ending_chord_when_the_final_boss_falls(GameModeType mode, int chords)
    {
        using var arena = BossArena.Start("CHR_BOSS_010", mode);
        // The manager must exist before the boss dies, or the story case would have nothing to
        // play the chord.
        new Nimbrel.Engine.GameObject("AudioManager").AddComponent<AudioManager>();
        arena.Frames(1);
        arena.Enemy.TakeDamage(arena.Enemy.currentHealth * 10f, false);
        arena.Frames(2);
        // Without this check, the modes that expect no chord would also pass if the boss had
        // survived.
        Assert.True(arena.Enemy.IsDead);
        Assert.Equal(chords, _audio.CountOf(AudioManager.TrueEndingClip.Name));
    }

    /// <summary>
    /// Counts refill warnings played at 99% or more of the effects volume. The clip's name alone
    /// cannot tell the refill's warning from the quieter one, and the small margin absorbs float
    /// rounding.
    /// </summary>
    private int FullVolumeRefillWarnings()
    {
        var full = AudioManager.Instance!.sfxVolume;
        var n = 0;
        foreach (var sound in _audio.Played)
        {
            if (sound.ClipName == AudioManager.RefillWarningClip.Name && sound.Volume >= full * 0.99f) n++;
        }
        return n;
    }
}
