/*
 * Drives scene changes through a full-screen cover that fades in, has the scene loaded behind it
 * and fades out. The constructor starts a host on scene A and registers B and C with builders that
 * count their loads, so a test can tell which requests went through. TransitionTo takes a request
 * and the host's frames carry it on; the tests then read the active scene, the cover's colours and
 * whether it catches taps.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Core.Tests.Presentation;

public sealed class SceneTransitionTests : IDisposable
{
    /// <summary>
    /// Half of the 1920 × 1080 reference size.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(960f, 540f);
    private readonly TestHost _host;
    private int _loadsOfB;
    private int _loadsOfC;

    public SceneTransitionTests()
    {
        _host = TestHost.StartWith(scenes =>
        {
            scenes.Register("A", static _ => { });
            scenes.Register("B", _ => _loadsOfB++);
            scenes.Register("C", _ => _loadsOfC++);
        }, "A");
        _host.Frames();
    }

    public void Dispose() => _host.Dispose();

    private string ActiveScene => _host.Runtime.Scenes.ActiveScene.Name;

    [Fact]
    public void Two_requests_in_one_frame_load_only_the_first_scene()
    {
        SceneTransition.TransitionTo("B");
        // Dropped rather than queued, because a transition is already running: C is still unloaded
        // after 1.5 s, about twice the 0.7 s of fades.
        SceneTransition.TransitionTo("C");

        _host.Seconds(1.5f);

        Assert.Equal("B", ActiveScene);
        Assert.Equal((1, 0), (_loadsOfB, _loadsOfC));
        Assert.False(SceneTransition.Instance.IsTransitioning);
    }

    [Fact]
    public void The_cover_fades_in_over_0_35_s_before_the_scene_changes_then_fades_out()
    {
        SceneTransition.TransitionTo("B");
        var transition = SceneTransition.Instance;

        // Half of the 0.35 s fade: the overlay is at about 0.49, the scan line at about 0.45 and
        // 540 units down its 1080 of travel. The bounds allow 5% of the range either way for frame
        // steps.
        _host.Seconds(0.175f);
        Assert.Equal("A", ActiveScene);
        Assert.InRange(transition.Overlay!.Color.A, 0.98f * 0.45f, 0.98f * 0.55f);
        Assert.InRange(transition.ScanLine!.Color.A, 0.9f * 0.45f, 0.9f * 0.55f);
        Assert.InRange(transition.ScanLine.RectTransform.AnchoredPosition.Y, -1080f * 0.55f, -1080f * 0.45f);
        Assert.InRange(transition.GlitchBar!.Color.A, 0f, 0.3f);

        Assert.True(_host.Until(() => ActiveScene == "B", 0.5f));
        // The overlay is at its full 0.98 when the scene changes, so the swap happens behind the
        // cover.
        Assert.Equal(0.98f, transition.Overlay.Color.A);
        Assert.Same(transition, SceneTransition.Instance); // kept across the load

        Assert.True(_host.Until(() => !transition.IsTransitioning, 1f));
        Assert.Equal(Color.Clear, transition.Overlay.Color);
        Assert.Equal(0f, transition.ScanLine.Color.A);
        Assert.Equal(0f, transition.GlitchBar.Color.A);
    }

    [Fact]
    public void A_transition_completes_with_the_game_frozen()
    {
        // The fades have to run on unscaled time, or a frozen game would leave the screen covered.
        Time.TimeScale = 0f;

        SceneTransition.TransitionTo("B");
        _host.Seconds(1.5f);

        Assert.Equal("B", ActiveScene);
        Assert.False(SceneTransition.Instance.IsTransitioning);
    }

    [Fact]
    public void The_cover_blocks_taps_from_its_first_frame_to_the_end_of_the_reveal()
    {
        SceneTransition.TransitionTo("B");
        var transition = SceneTransition.Instance;
        var frames = 0;
        var blocked = 0;
        // Checked before a frame has run: the cover must catch a tap made in the same frame as the
        // request.
        Assert.NotNull(UIEventSystem.Raycast(ScreenCentre));
        // The limit of 200 frames ends the loop if the transition hangs; 0.7 s at 60 frames a
        // second needs 42.
        while (transition.IsTransitioning && frames < 200)
        {
            if (UIEventSystem.Raycast(ScreenCentre) is not null) blocked++;
            _host.Frames();
            frames++;
        }

        Assert.Equal(frames, blocked);
        Assert.InRange(frames, 40, 60); // two 0.35 s fades and a few frames of load at 60 frames per second
        Assert.Null(UIEventSystem.Raycast(ScreenCentre));
    }

    [Fact]
    public void An_unknown_scene_uncovers_the_current_one_again()
    {
        SceneTransition.TransitionTo("Nowhere");

        _host.Seconds(1.5f);

        Assert.Equal("A", ActiveScene);
        Assert.False(SceneTransition.Instance.IsTransitioning);
        // The failed load is logged once and the reveal still runs to its end, which frees the
        // transition; otherwise the request for C below would be ignored.
        Assert.Equal(1, _host.CountLogs(LogLevel.Error, "Nowhere"));
        SceneTransition.TransitionTo("C");
        _host.Seconds(1.5f);
        Assert.Equal("C", ActiveScene);
    }

    [Fact]
    public void The_cover_sits_above_every_other_canvas()
    {
        SceneTransition.TransitionTo("B");

        var canvas = SceneTransition.Instance.Overlay!.RectTransform.Canvas!;

        // A canvas given a higher order than this would lie over the cover.
        Assert.Equal(9999, canvas.SortOrder);
        Assert.Equal(new Vector2(1920f, 1080f), canvas.ReferenceResolution);
        Assert.Equal(0.5f, canvas.MatchWidthOrHeight);
    }
}
