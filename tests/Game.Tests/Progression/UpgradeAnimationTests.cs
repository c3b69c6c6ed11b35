/*
 * Checks the upgrade celebration in the real scene: what it draws, how its glow and rings change
 * over time, and how long it keeps the run in Upgrading. Most tests start it through the player's
 * VersionUpgrade, which also queues the upgrade sequence; two call PlayUpgradeAnimation directly.
 * Each arena is opened with celebrate: true, since UpgradeArena otherwise destroys the component.
 * Effects are found by object name, captions by their text.
 */
using System.Collections.Generic;
using System.Linq;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Progression;

public sealed class UpgradeAnimationTests
{
    /// <summary>
    /// Null in an arena started without celebrate: true, because the component's object has been
    /// destroyed there.
    /// </summary>
    private static UpgradeAnimation Celebration(UpgradeArena arena) => arena.Host.Find<UpgradeAnimation>()!;

    /// <summary>
    /// Collects the glow and both rings by their shared object name, leaving out destroyed ones so
    /// that an ended animation counts as zero.
    /// </summary>
    private static List<SpriteRenderer> Fx()
    {
        var all = new List<SpriteRenderer>();
        GameObject.FindAll(all);
        all.RemoveAll(r => r.GameObject.Name != UpgradeAnimation.FxName || r.IsDestroyed);
        return all;
    }

    // World units across: the sprite's own width times the object's scale.
    private static float WorldSize(GameObject fx) =>
        fx.GetComponent<SpriteRenderer>()!.Sprite!.Size.X * fx.Transform.LocalScale.X;

    private static float Alpha(GameObject fx) => fx.GetComponent<SpriteRenderer>()!.Color.A;

    [Fact]
    public void An_upgrade_plays_the_caption_glow_and_rings_at_the_player_and_holds_the_sequence_for_its_duration()
    {
        using var arena = UpgradeArena.Start(celebrate: true);
        var celebration = Celebration(arena);
        Assert.False(celebration.IsPlaying);
        var at = arena.Player.Transform.Position;

        arena.Player.VersionUpgrade();
        arena.Host.Frames();

        Assert.True(celebration.IsPlaying);
        var caption = Assert.Single(UpgradeArena.Popups(UpgradeAnimation.CaptionPrefix));
        Assert.Equal("模型版本跃迁  " + GameConfig.GetModelName(2), caption.Text);
        // Alpha is levelled to 1 on the popup's side, so only the hue is compared and a fade
        // cannot matter.
        Assert.Equal(UpgradeAnimation.CaptionColor, caption.CurrentColor with { A = 1f });
        Assert.Equal(24, caption.FontSize);
        Assert.True(caption.TimeLeft > 2f); // lives 2.5 s, longer than an ordinary popup
        var fx = Fx();
        Assert.Equal(3, fx.Count);
        Assert.All(fx, r => Assert.Equal(at, r.Transform.Position));
        Assert.All(fx, r => Assert.Equal("Player", r.SortingLayerName));
        // Sorted first, so the check does not depend on the order in which FindAll returns the
        // renderers.
        Assert.Equal(new[] { -50, -49, -48 }, new[] { fx[0].SortingOrder, fx[1].SortingOrder, fx[2].SortingOrder }.Order());

        // Nothing to execute, so only the celebration keeps the run in the upgrade.
        arena.Host.Seconds(1.3f);
        Assert.True(celebration.IsPlaying);
        Assert.Equal(GameState.Upgrading, arena.Manager.State);

        // 1.45 s in all. Together with the check at 1.3 s this brackets the animation's length,
        // which the size table below fits at 1.4 s.
        arena.Host.Seconds(0.15f);
        Assert.False(celebration.IsPlaying);
        Assert.Empty(Fx());
        arena.Host.Frames(2);
        Assert.Equal(GameState.Playing, arena.Manager.State);
        // The celebration lengthens Upgrading but adds no state of its own.
        Assert.Equal(new[] { GameState.Upgrading, GameState.Playing }, arena.States);
    }

    /// <summary>
    /// The rows fit a length of 1.4 s, so they sit at progress t = 0.1, 0.5 and 0.85. Glow is 1.2 +
    /// 1.8 × sin(πt), giving 1.2 + 1.8 × 0.309 = 1.756 in the first row. Ring 1 is 1.5 + 3t wide
    /// with alpha 0.9 × (1 − t). Ring 2 fits 0.6 + 3p and alpha 1 − p, where p equals t in the
    /// later rows but is 0.2 in the first.
    /// </summary>
    [Theory]
    // seconds, glow size, ring 1 size, ring 1 alpha, ring 2 size, ring 2 alpha
    [InlineData(0.14f, 1.756f, 1.8f, 0.81f, 1.2f, 0.8f)]
    [InlineData(0.7f, 3.0f, 3.0f, 0.45f, 2.1f, 0.5f)]
    [InlineData(1.19f, 2.017f, 4.05f, 0.135f, 3.15f, 0.15f)]
    public void The_glow_swells_and_subsides_while_both_rings_grow_and_fade(
        float seconds, float glow, float ring1, float ring1Alpha, float ring2, float ring2Alpha)
    {
        using var arena = UpgradeArena.Start(celebrate: true);
        var celebration = Celebration(arena);
        // Called directly, so no upgrade sequence runs and the model level stays as it was.
        celebration.PlayUpgradeAnimation(2);
        arena.Host.Seconds(seconds);

        // One frame of slack either way.
        const float tol = 0.08f;
        Assert.InRange(celebration.Elapsed, seconds - 0.02f, seconds + 0.02f);
        Assert.InRange(WorldSize(celebration.Glow!), glow - tol, glow + tol);
        Assert.Equal(0.9f, Alpha(celebration.Glow!), 3);
        Assert.InRange(WorldSize(celebration.Ring1!), ring1 - tol, ring1 + tol);
        Assert.InRange(Alpha(celebration.Ring1!), ring1Alpha - 0.02f, ring1Alpha + 0.02f);
        Assert.InRange(WorldSize(celebration.Ring2!), ring2 - tol, ring2 + tol);
        Assert.InRange(Alpha(celebration.Ring2!), ring2Alpha - 0.02f, ring2Alpha + 0.02f);
        // Alpha is zeroed on both sides because it fades with time and was checked above; this
        // compares the hue alone.
        Assert.Equal(celebration.ringColor with { A = 0f }, celebration.Ring1!.GetComponent<SpriteRenderer>()!.Color with { A = 0f });
        Assert.Equal(celebration.ringColor2 with { A = 0f }, celebration.Ring2!.GetComponent<SpriteRenderer>()!.Color with { A = 0f });
    }

    [Fact]
    public void It_runs_on_real_time_while_the_game_clock_is_stopped()
    {
        using var arena = UpgradeArena.Start(celebrate: true);
        var celebration = Celebration(arena);
        arena.Player.VersionUpgrade();
        // Stops the game clock only after the celebration has begun; Host.Seconds still advances
        // real time.
        Time.TimeScale = 0f;
        var gameTime = arena.Host.ScaledTime;

        arena.Host.Seconds(0.7f);
        Assert.Equal(gameTime, arena.Host.ScaledTime);
        Assert.True(celebration.IsPlaying);
        // Half of 1.4 s gives 1.5 + 3 × 0.5 = 3.0, the same size as with the clock running.
        Assert.InRange(WorldSize(celebration.Ring1!), 2.9f, 3.1f);

        arena.Host.Seconds(0.8f);
        Assert.False(celebration.IsPlaying);
        Assert.Empty(Fx());
    }

    [Fact]
    public void A_second_upgrade_during_the_animation_is_ignored_and_one_after_it_starts_afresh()
    {
        using var arena = UpgradeArena.Start(celebrate: true);
        var celebration = Celebration(arena);
        arena.Player.VersionUpgrade();
        arena.Host.Seconds(0.5f);
        var firstRing = celebration.Ring1!;
        arena.Player.VersionUpgrade();
        arena.Host.Frames();

        // The level rises at once although the second celebration is refused, so the caption still
        // names level 2.
        Assert.Equal(3, arena.Player.ModelLevel);
        Assert.Single(UpgradeArena.Popups(UpgradeAnimation.CaptionPrefix));
        Assert.Single(UpgradeArena.Popups(GameConfig.GetModelName(2)));
        Assert.Equal(3, Fx().Count);
        Assert.Same(firstRing, celebration.Ring1);
        // A restart would have put Elapsed back near zero.
        Assert.InRange(celebration.Elapsed, 0.5f, 0.55f);

        // The second queued sequence starts once the first, held by the one animation, has ended.
        arena.Host.Seconds(1.2f);
        Assert.False(celebration.IsPlaying);
        arena.Host.Seconds(0.4f);
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.Equal(new[] { GameState.Upgrading, GameState.Playing, GameState.Upgrading, GameState.Playing }, arena.States);
        Assert.True(firstRing.IsDestroyed);

        arena.Player.VersionUpgrade();
        arena.Host.Frames();
        Assert.True(celebration.IsPlaying);
        Assert.InRange(celebration.Elapsed, 0f, 0.02f);
        // About 2.1 s have passed and a caption lives 2.5 s, so the first may still be on screen;
        // matching level 4's name singles out the new one.
        Assert.Single(UpgradeArena.Popups("模型版本跃迁  " + GameConfig.GetModelName(4)));
        var fresh = Fx();
        Assert.Equal(3, fresh.Count);
        Assert.DoesNotContain(fresh, r => r.GameObject == firstRing);
        // One frame in, the ring is barely past its starting width of 1.5 and alpha of 0.9.
        Assert.InRange(WorldSize(celebration.Ring1!), 1.5f, 1.6f);
        Assert.InRange(Alpha(celebration.Ring1!), 0.88f, 0.9f);
    }

    [Fact]
    public void Switched_off_mid_play_it_clears_its_effects_so_the_sequence_is_not_held_for_ever()
    {
        using var arena = UpgradeArena.Start(celebrate: true);
        var celebration = Celebration(arena);
        arena.Player.VersionUpgrade();
        arena.Host.Seconds(0.5f);

        // Switched off at 0.5 s, well before its natural end, so IsPlaying can only turn false
        // through the switching off.
        celebration.GameObject.SetActive(false);
        arena.Host.Frames(2);

        Assert.False(celebration.IsPlaying);
        Assert.Empty(Fx());
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }

    [Fact]
    public void Without_player_stats_an_upgrade_shows_nothing()
    {
        using var arena = UpgradeArena.Start(celebrate: true);
        var celebration = Celebration(arena);
        // With the player gone VersionUpgrade cannot be used, so the celebration is called
        // directly once a frame has passed.
        GameObject.Destroy(arena.Player.GameObject);
        arena.Host.Frames();

        celebration.PlayUpgradeAnimation(2);
        arena.Host.Frames();

        Assert.False(celebration.IsPlaying);
        Assert.Empty(Fx());
        Assert.Empty(UpgradeArena.Popups(UpgradeAnimation.CaptionPrefix));
    }
}
