/*
 * Exercises combat popups through their static entry points: merged damage numbers, plain
 * messages, the cap on numbers, object reuse, modal states, placement and fading. xUnit constructs
 * the class anew for each test case, so each one starts its own host with a camera, a canvas and a
 * game manager in the playing state. The tests then create popups, let the host run for some
 * frames or seconds, and read the popups and the static counts. Those counts outlive a test
 * instance, which is why clean-up hides the popups before the host goes.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using NimbrelGame.Core.RunLoop;
using Xunit;

namespace NimbrelGame.Combat.Tests;

public sealed class DamagePopupTests : IDisposable
{
    private readonly TestHost _host;
    private readonly GameManager _manager;

    public DamagePopupTests()
    {
        _host = TestHost.Start(_ =>
        {
            // A half-height of 10 makes the view 20 units tall, which fixes the pixels-per-unit
            // figure the position test expects.
            new GameObject("Camera").AddComponent(new Camera { OrthographicSize = 10f });
            new GameObject("HUD").AddComponent<Canvas>();
            new GameObject("GameManager").AddComponent<GameManager>();
        });
        _host.Frames();
        _manager = GameManager.Instance!;
        // Plain popups are refused in modal states, so the tests need the playing state before
        // they create any.
        _manager.SetState(GameState.Playing);
        DamagePopup.InitStateListener();
    }

    public void Dispose()
    {
        // Popup bookkeeping is static: numbers left showing would still be counted by the next
        // test's ActiveCount checks.
        DamagePopup.HideAllPopups();
        _host.Dispose();
    }

    /// <summary>
    /// Targets stand at y = 0 and, unless told otherwise, share x = 0, so popups of different
    /// targets can start at the same point.
    /// </summary>
    private static Transform Target(string name, float x = 0f) =>
        new GameObject(name) { Transform = { Position = new Vector3(x, 0f, 0f) } }.Transform;

    [Fact]
    public void Warmed_popups_serve_the_next_texts_without_new_objects()
    {
        DamagePopup.Warm();
        var popups = new System.Collections.Generic.List<DamagePopup>();
        // Warmed popups wait inactive, so the search has to include inactive objects or it would
        // miss the ones not in use.
        GameObject.FindAll(popups, includeInactive: true);
        Assert.Equal(DamagePopup.MaxReusable, popups.Count);

        // The host does not run inside this loop, so no text can expire and give its object back;
        // the unchanged total below means the warmed objects covered all 20.
        for (var i = 0; i < 20; i++) Assert.NotNull(DamagePopup.Create(new Vector3(i * 3f, 0f, 0f), "text " + i, Color.White, 14));

        popups.Clear();
        GameObject.FindAll(popups, includeInactive: true);
        Assert.Equal(DamagePopup.MaxReusable, popups.Count);
    }

    /// <summary>
    /// The cases sit on both edges of the cached range: 0 and 4095 are kept, while 4096 and
    /// negative values are formatted on each call.
    /// </summary>
    [Theory]
    [InlineData(0, "0", true)]
    [InlineData(1367, "1367", true)]
    [InlineData(DamagePopup.CachedDamageTexts - 1, "4095", true)]
    [InlineData(DamagePopup.CachedDamageTexts, "4096", false)]
    [InlineData(-3, "-3", false)]
    public void A_warmed_damage_text_is_made_once_and_others_are_formatted_alike(int value, string expected, bool cached)
    {
        DamagePopup.Warm();

        var first = DamagePopup.DamageText(value);
        var again = DamagePopup.DamageText(value);

        Assert.Equal(expected, first);
        // Equal text cannot tell a cached string from a new one; only the reference shows whether
        // the second call built another.
        Assert.Equal(cached, ReferenceEquals(first, again));
    }

    [Fact]
    public void Hits_on_one_target_within_a_quarter_second_grow_one_number()
    {
        var enemy = Target("enemy");

        var first = DamagePopup.ShowAggregatedDamage(enemy, 10.4f, false);
        // The text is copied now because later hits rewrite this same popup, and reading it at the
        // end would give the final sum three times.
        var texts = first!.Text;
        _host.Seconds(0.2f);
        var second = DamagePopup.ShowAggregatedDamage(enemy, 10.5f, false);
        texts += "," + second!.Text;
        // The third hit comes 0.4 s after the first but 0.2 s after the second, so the quarter
        // second is measured from the latest hit.
        _host.Seconds(0.2f);
        var third = DamagePopup.ShowAggregatedDamage(enemy, 11.5f, true);
        texts += "," + third!.Text;

        Assert.Same(first, second);
        Assert.Same(first, third);
        // The sum keeps its fraction and only the shown text drops it: 10.4 gives 10, 20.9 gives
        // 20, 32.4 gives 32. Rounding would show 21, and cutting each hit first would end at 31.
        Assert.Equal("10,20,32", texts);
        Assert.Equal(DamagePopup.CritColor, third.CurrentColor); // the style follows the latest hit
        Assert.Equal(DamagePopup.CritFontSize, third.FontSize);
        Assert.InRange(third.TimeLeft, 1.5f - 0.45f, 1.5f - 0.35f); // merging does not renew the life
        Assert.Equal(1, DamagePopup.ActiveCount);
    }

    [Fact]
    public void A_hit_0_3_s_after_the_last_starts_a_new_number_and_other_targets_never_merge()
    {
        var enemy = Target("enemy");
        var first = DamagePopup.ShowAggregatedDamage(enemy, 5f, false);
        // This target stands exactly where the first one does, so merging has to go by target and
        // not by position.
        var other = DamagePopup.ShowAggregatedDamage(Target("other"), 5f, false);

        _host.Seconds(0.3f);
        var later = DamagePopup.ShowAggregatedDamage(enemy, 7f, false);

        Assert.NotSame(first, other);
        Assert.NotSame(first, later);
        Assert.Equal(("5", "7"), (first!.Text, later!.Text));
        Assert.Equal(3, DamagePopup.ActiveDamageCount);
    }

    [Fact]
    public void A_thirteenth_number_removes_the_one_closest_to_expiry()
    {
        var popups = new DamagePopup[12];
        for (var i = 0; i < 12; i++)
        {
            popups[i] = DamagePopup.ShowAggregatedDamage(Target("enemy" + i, i), 1f, false)!;
            // A frame between creations gives each number a different remaining life, which makes
            // popups[0] the one nearest to expiry.
            _host.Frames();
        }
        var plain = DamagePopup.Create(Vector3.Zero, "连击!", Color.White, 18);
        Assert.Equal(12, DamagePopup.ActiveDamageCount);

        var thirteenth = DamagePopup.ShowAggregatedDamage(Target("enemy12"), 1f, false);

        // The oldest number is taken down and its object recycled at once for the new target.
        Assert.Same(popups[0], thirteenth);
        // The recycled object starts with the full default life instead of the remainder of the
        // number it replaced.
        Assert.Equal(1.5f, thirteenth!.TimeLeft);
        for (var i = 1; i < 12; i++) Assert.True(popups[i].GameObject.ActiveSelf);
        Assert.True(plain!.GameObject.ActiveSelf); // messages do not count against the cap
        Assert.Equal(12, DamagePopup.ActiveDamageCount);
        // Fourteen popups were asked for, 13 numbers and one message, and one number was taken
        // down: 12 + 1 = 13.
        Assert.Equal(14 - 1, DamagePopup.ActiveCount);
    }

    [Theory]
    [InlineData(GameState.Shopping)]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.GameOver)]
    public void Modal_states_hide_every_popup_and_refuse_new_ones_unless_allowed(GameState state)
    {
        var number = DamagePopup.ShowAggregatedDamage(Target("enemy"), 3f, false)!;
        var message = DamagePopup.Create(Vector3.Zero, "斩杀!", Color.Red, 24)!;

        // The state change alone has to hide both popups; the test calls nothing on them in
        // between.
        _manager.SetState(state);

        Assert.False(number.GameObject.ActiveSelf);
        Assert.False(message.GameObject.ActiveSelf);
        Assert.Equal(0, DamagePopup.ActiveCount);
        Assert.Null(DamagePopup.Create(Vector3.Zero, "购买成功", Color.White, 20));
        // A fresh target rules out merging, so null here means that the number itself was refused.
        Assert.Null(DamagePopup.ShowAggregatedDamage(Target("enemy2"), 3f, false));
        Assert.NotNull(DamagePopup.Create(Vector3.Zero, "购买成功", Color.White, 20, allowDuringModal: true));
    }

    [Fact]
    public void A_popup_rises_and_fades_on_real_time_while_the_game_is_frozen()
    {
        // The 3 s life gives one opaque second, then a fade over the last two: alpha is 1 with 2 s
        // left and 0.5 / 2 = 0.25 after 2.5 s.
        var popup = DamagePopup.Create(Vector3.Zero, "版本冲击", Color.Cyan, 30, allowDuringModal: true, popupLifeTime: 3f)!;
        var start = popup.text!.RectTransform.AnchoredPosition;
        Time.TimeScale = 0f;

        _host.Seconds(1f);
        Assert.Equal(start.Y + 20f, popup.text.RectTransform.AnchoredPosition.Y, 2); // 2 units/s × 10 canvas px
        Assert.Equal(1f, popup.CurrentColor.A); // still opaque until the last 2 s

        _host.Seconds(1.5f);
        Assert.Equal(0.25f, popup.CurrentColor.A, 2); // 0.5 s of 2 s of fade left
        Assert.Equal(0.25f, popup.text.OutlineColor.A, 2);

        _host.Seconds(0.6f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_sits_at_the_screen_position_of_its_world_point()
    {
        var popup = DamagePopup.Create(new Vector3(5f, 2f, 0f), "GPU!", Color.White, 14)!;

        // 1920 × 1080 and a half-height of 10: 54 pixels per unit, canvas y up from the bottom.
        Assert.True(popup.IsOnCanvas);
        Assert.NotNull(popup.GameObject.Transform.Parent!.GameObject.GetComponent<Canvas>());
        // For the point (5, 2) this is (960 + 270, 540 + 108) = (1230, 648), counted from the
        // bottom left corner because the anchor is zero.
        Assert.Equal(new Vector2(960f + 5f * 54f, 540f + 2f * 54f), popup.text!.RectTransform.AnchoredPosition);
        Assert.Equal(Vector2.Zero, popup.text.RectTransform.AnchorMin);
        Assert.False(popup.text.RaycastTarget);
        Assert.False(popup.text.Wrap);
        Assert.Equal(UITextAnchor.MiddleCenter, popup.text.Alignment);
        Assert.Equal((DamagePopup.OutlineColor, 3f), (popup.text.OutlineColor, popup.text.OutlineDistance));
        Assert.Equal(14, popup.FontSize);
        Assert.Equal(14f * DamagePopup.DisplayScale, popup.text.FontSize); // drawn large enough to read
    }

    [Fact]
    public void Without_a_canvas_a_popup_is_a_world_text_at_the_point()
    {
        GameObject.Destroy(GameObject.FindFirst<Canvas>()!.GameObject);
        // The host runs on after the destroy so that the popup is created with no canvas left to
        // attach to.
        _host.Frames();

        var popup = DamagePopup.Create(new Vector3(5f, 2f, 0f), "GPU!", Color.White, 14)!;
        _host.Seconds(0.5f);

        Assert.False(popup.IsOnCanvas);
        var world = popup.GetComponent<WorldText>()!;
        Assert.True(world.IsActiveAndEnabled);
        Assert.Equal("GPU!", world.Text);
        Assert.Equal(14f * DamagePopup.DisplayScale / DamagePopup.CanvasPixelsPerWorldUnit, world.FontSize, 4);
        Assert.Equal(3f, popup.Transform.Position.Y, 4); // 2 units/s for 0.5 s
        Assert.Equal(5f, popup.Transform.Position.X);

        // A number starts clear of the enemy's name tag (0.92 units up).
        var number = DamagePopup.ShowAggregatedDamage(Target("enemy", 5f), 9f, false)!;
        // Read before any further frame, since the number would already have risen; it starts 1.45
        // units above its target.
        Assert.Equal(new Vector3(5f, 1.45f, 0f), number.Transform.Position);
    }

    [Fact]
    public void Expired_popups_are_reused()
    {
        var first = DamagePopup.Create(Vector3.Zero, "a", Color.White, 14, popupLifeTime: 0.1f)!;
        _host.Seconds(0.2f);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, DamagePopup.ReusableCount);

        var second = DamagePopup.Create(Vector3.One, "b", Color.Red, 14)!;

        Assert.Same(first, second);
        // The reused popup takes the default 1.5 s, not the 0.1 s of its earlier use.
        Assert.Equal(("b", 1.5f), (second.Text, second.TimeLeft));
        Assert.Equal(Color.Red, second.CurrentColor);
        Assert.Equal(0, DamagePopup.ReusableCount);
    }

    /// <summary>
    /// NaN needs its own case because comparisons such as damage &lt;= 0 are false for it, so a
    /// plain sign test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    [InlineData(float.NaN)]
    public void No_number_for_no_damage(float damage)
    {
        Assert.Null(DamagePopup.ShowAggregatedDamage(Target("enemy"), damage, false));
        Assert.Null(DamagePopup.ShowAggregatedDamage(null, 10f, false));
    }
}
