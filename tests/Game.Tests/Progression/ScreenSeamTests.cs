/*
 * Runs the upgrade sequence against two fake screens, so the test alone decides when a celebration
 * ends and when a choice closes. UpgradeArena has already removed the real ones. Both fakes join
 * the scene before the first upgrade, and the test then follows the run's state as their flags
 * change.
 */
using Nimbrel.Engine;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Progression;

public sealed class ScreenSeamTests
{
    private sealed class FakeCelebration : Component, IUpgradeAnimation
    {
        public bool IsPlaying { get; set; }
    }

    private sealed class FakeFeatureChoice : Component, IFeatureSelectionScreen
    {
        public int Shown { get; private set; }

        public bool IsShowing { get; set; }

        /// <summary>
        /// Sets the state itself, because the sequence leaves that to the screen. Nothing here puts
        /// Playing back, so the test does that along with clearing IsShowing.
        /// </summary>
        public void ShowSelection()
        {
            Shown++;
            IsShowing = true;
            GameManager.Instance!.SetState(GameState.FeatureSelect);
        }
    }

    [Fact]
    public void The_sequence_waits_for_the_celebration_then_opens_the_feature_choice_and_leaves_its_state_alone()
    {
        using var arena = UpgradeArena.Start();
        var screens = new GameObject("Screens");
        var celebration = screens.AddComponent(new FakeCelebration { IsPlaying = true });
        var choice = screens.AddComponent<FakeFeatureChoice>();
        arena.Host.Frames();

        arena.Player.VersionUpgrade();
        // Other sequences are back in play within a second, so after two only IsPlaying can be
        // holding this one.
        arena.Host.Seconds(2f);
        Assert.Equal(GameState.Upgrading, arena.Manager.State);
        Assert.Equal(0, choice.Shown);

        celebration.IsPlaying = false;
        arena.Host.Frames(2);
        Assert.Equal(1, choice.Shown);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);

        // A second upgrade waits while the choice is open, then plays once it closes.
        arena.Player.VersionUpgrade();
        arena.Host.Seconds(1f);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        choice.IsShowing = false;
        arena.Manager.SetState(GameState.Playing);
        arena.Host.Frames();
        Assert.Equal(GameState.Upgrading, arena.Manager.State);
        arena.Host.Seconds(1f);
        Assert.Equal(2, choice.Shown);
    }
}
