/*
 * Checks how DamagePopup lays out short texts that land on the same spot. A spot, or a shared
 * anchor, holds three lines; a further text waits, with its lifetime stopped, until a line is free
 * or the oldest text is made to give one up. A newer text of the same kind replaces the older one
 * instead of taking a line. The constructor builds a camera, a canvas and a playing game for each
 * test, and Dispose clears the popups, which are reached through static members.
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

public sealed class PopupStackingTests : IDisposable
{
    private static readonly Color Slow = new(0.3f, 0.6f, 1f, 1f);
    private static readonly Color Kill = new(1f, 0.2f, 0.2f, 1f);
    private static readonly Color Double = new(1f, 0.84f, 0f, 1f);
    private static readonly Color Combo = new(1f, 0.8f, 0.2f, 1f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host.
    /// </summary>
    private readonly TestHost _host;

    public PopupStackingTests()
    {
        _host = TestHost.Start(_ =>
        {
            new GameObject("Camera").AddComponent(new Camera { OrthographicSize = 10f });
            new GameObject("HUD").AddComponent<Canvas>();
            new GameObject("GameManager").AddComponent<GameManager>();
        });
        // Frames have to run before GameManager.Instance is read and the state is set.
        _host.Frames();
        GameManager.Instance!.SetState(GameState.Playing);
    }

    public void Dispose()
    {
        // Popups are hidden while their host still exists; afterwards the static bookkeeping would
        // carry them into the next test.
        DamagePopup.HideAllPopups();
        _host.Dispose();
    }

    /// <summary>
    /// Two lines overlap when their centres are closer than half the sum of their heights. The 0.01
    /// slack lets lines that just touch pass: with two heights of 20, a distance of 19.995 is
    /// accepted and 19.98 is an overlap.
    /// </summary>
    private static bool Overlap(DamagePopup a, DamagePopup b) =>
        MathF.Abs(a.LayoutPosition.Y - b.LayoutPosition.Y) < (a.LineHeight + b.LineHeight) * 0.5f - 0.01f;

    [Fact]
    public void Texts_at_one_spot_stack_a_line_apart_and_keep_their_distance_as_they_rise()
    {
        // The execution, its double and the combo line over the player, with the shout's random offset.
        var shout = DamagePopup.Create(new Vector3(0.3f, 2f, 0f), "斩杀! 参数不够", Kill, 11)!;
        // The first text has already risen for 0.2 s when the others arrive, so they must be
        // placed against its current height and not its starting one.
        _host.Seconds(0.2f);
        var twice = DamagePopup.Create(new Vector3(-0.4f, 2.2f, 0f), "双杀! 算力溢出", Double, 12)!;
        var combo = DamagePopup.Create(new Vector3(0f, 2f, 0f), "10连击! +5金币", Combo, 22)!;

        Assert.All(new[] { shout, twice, combo }, p => Assert.True(p.text!.IsShown));
        Assert.False(Overlap(shout, twice));
        Assert.False(Overlap(twice, combo));
        Assert.True(twice.LayoutPosition.Y > shout.LayoutPosition.Y);
        Assert.True(combo.LayoutPosition.Y > twice.LayoutPosition.Y);

        var gap = combo.LayoutPosition.Y - twice.LayoutPosition.Y;
        _host.Seconds(0.5f);
        // Both texts age together, so an unchanged gap shows that they rise in step and cannot run
        // into each other.
        Assert.Equal(gap, combo.LayoutPosition.Y - twice.LayoutPosition.Y, 2);
        Assert.Equal(1.5f, combo.TimeLeft + 0.5f, 1); // lifetimes unchanged
    }

    [Fact]
    public void A_fourth_text_waits_for_a_free_line_and_then_shows_its_full_life()
    {
        // Four different colours make four different kinds, so none replaces another and the
        // fourth really has to queue. The short life of the first decides when a line comes free.
        var first = DamagePopup.Create(Vector3.Zero, "一", Kill, 14, popupLifeTime: 0.5f)!;
        DamagePopup.Create(Vector3.Zero, "二", Double, 14);
        DamagePopup.Create(Vector3.Zero, "三", Combo, 14);
        var fourth = DamagePopup.Create(Vector3.Zero, "四", Slow, 14)!;

        Assert.True(fourth.IsWaiting);
        Assert.False(fourth.text!.IsShown);
        _host.Seconds(0.3f);
        Assert.True(fourth.IsWaiting);
        // Exact equality is intended: waiting must not use up any of the 1.5 s.
        Assert.Equal(1.5f, fourth.TimeLeft);

        _host.Seconds(0.3f); // the first has gone
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(fourth.IsWaiting);
        Assert.True(fourth.text.IsShown);
        // The first text ends at about 0.5 s and 0.6 s have passed, so the fourth has been visible
        // for roughly 0.1 s.
        Assert.InRange(fourth.TimeLeft, 1.4f, 1.5f);
    }

    [Fact]
    public void A_steady_stream_of_texts_at_one_spot_stays_on_the_screen()
    {
        var origin = DamagePopup.Create(Vector3.Zero, "起点", Kill, 14)!.LayoutPosition.Y;
        var highest = float.NegativeInfinity;
        string[] words = ["排队! 移速降低", "移速降低 ▼20%", "代码复用! 复制分身", "移速恢复 ▲20%"];
        var popups = new System.Collections.Generic.List<DamagePopup>();
        // A text every 0.2 s with a life of 1.5 s would put seven or eight on the spot at once,
        // far more than its three lines. Without the limit each new text would be pushed higher
        // over the 12 s of the loop.
        for (var i = 0; i < 60; i++)
        {
            DamagePopup.Create(Vector3.Zero, words[i % words.Length], i % 2 == 0 ? Slow : Combo, 14);
            _host.Seconds(0.2f);
            popups.Clear();
            GameObject.FindAll(popups);
            foreach (var p in popups)
            {
                // Waiting texts are skipped because they are not on show, so their position says
                // nothing about the height of the stack.
                if (p.GameObject.ActiveSelf && !p.IsWaiting) highest = MathF.Max(highest, p.LayoutPosition.Y);
            }
        }
        // Three lines and what a text rises in its life, never the height of the screen.
        Assert.InRange(highest - origin, 0f, 400f);
    }

    [Fact]
    public void A_text_kept_waiting_by_long_lived_ones_gets_a_line_from_the_oldest_instead_of_being_dropped()
    {
        // Lives of 5 s mean that no line comes free by itself during the test, which leaves the
        // waiting limit as the one way in.
        var oldest = DamagePopup.Create(Vector3.Zero, "一", Kill, 14, popupLifeTime: 5f)!;
        var second = DamagePopup.Create(Vector3.Zero, "二", Double, 14, popupLifeTime: 5f)!;
        DamagePopup.Create(Vector3.Zero, "三", Combo, 14, popupLifeTime: 5f);
        var late = DamagePopup.Create(Vector3.Zero, "【天使轮到账】", Slow, 18)!;

        _host.Seconds(0.4f);
        Assert.True(late.IsWaiting);
        _host.Seconds(0.5f); // past the half second of waiting, and the oldest's short fade
        Assert.False(oldest.GameObject.ActiveSelf);
        Assert.True(second.text!.IsShown);
        Assert.False(late.IsWaiting);
        Assert.True(late.text!.IsShown);
        // Had the life run from creation, 1.5 - 0.9 = 0.6 s would be left here.
        Assert.InRange(late.TimeLeft, 1.3f, 1.5f);
    }

    [Fact]
    public void A_newer_text_of_the_same_kind_at_the_same_spot_replaces_the_older()
    {
        // The older and newer texts share colour, size and spot and differ just in their
        // percentage, which makes them one kind. The note between them has another colour and
        // survives, leaving two active.
        var older = DamagePopup.Create(new Vector3(0f, 2.2f, 0f), "移速降低 ▼30%", Slow, 15)!;
        var note = DamagePopup.Create(new Vector3(0f, 2f, 0f), "减速!", Kill, 14)!;
        var newer = DamagePopup.Create(new Vector3(0f, 2.2f, 0f), "移速降低 ▼60%", Slow, 15)!;

        Assert.False(older.GameObject.ActiveSelf);
        Assert.True(note.text!.IsShown);
        Assert.True(newer.text!.IsShown);
        Assert.False(Overlap(note, newer));
        Assert.Equal(2, DamagePopup.ActiveCount);

        // Different words in the same style are different texts: both stay, a line apart.
        var gain = DamagePopup.Create(new Vector3(-8f, 4f, 0f), "【Token价格暴跌】", Slow, 15)!;
        var unlock = DamagePopup.Create(new Vector3(-8f, 4f, 0f), "技能解锁: 价格屠夫!", Slow, 15)!;
        Assert.True(gain.text!.IsShown);
        Assert.True(unlock.text!.IsShown);
        Assert.False(Overlap(gain, unlock));

        // An explicit kind wins over colour and size.
        var a = DamagePopup.Create(new Vector3(8f, -5f, 0f), "阶段二", Kill, 22, kind: "phase")!;
        var b = DamagePopup.Create(new Vector3(8f, -5f, 0f), "阶段三", Double, 26, kind: "phase")!;
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(b.text!.IsShown);
    }

    [Fact]
    public void Texts_anchored_to_one_object_stack_and_separate_spots_stay_where_they_were_asked()
    {
        var boss = new GameObject("boss").Transform;
        var phase = DamagePopup.Create(new Vector3(0f, 3f, 0f), "重构协议启动", Kill, 26, anchor: boss)!;
        // The quote is asked for three units below the phase text yet ends up above it: the shared
        // anchor puts both in one stack, ordered by arrival.
        var quote = DamagePopup.Create(new Vector3(0f, 0f, 0f), "你的上下文不够长", Double, 22, anchor: boss)!;
        Assert.False(Overlap(phase, quote));
        Assert.True(quote.LayoutPosition.Y > phase.LayoutPosition.Y);

        // Same words, colour and size, but 24 units apart: neither replaces the other, and equal
        // heights show that neither was pushed up.
        var left = DamagePopup.Create(new Vector3(-12f, -6f, 0f), "免疫!", Slow, 10)!;
        var right = DamagePopup.Create(new Vector3(12f, -6f, 0f), "免疫!", Slow, 10)!;
        Assert.Equal(left.LayoutPosition.Y, right.LayoutPosition.Y);
        Assert.True(left.text!.IsShown && right.text!.IsShown);
    }

    [Fact]
    public void Damage_numbers_keep_their_own_merging_and_never_wait()
    {
        var enemy = new GameObject("enemy").Transform;
        // Three messages fill the spot first, so a number that obeyed the line limit would have to
        // wait.
        DamagePopup.Create(new Vector3(0f, 1.45f, 0f), "一", Kill, 14);
        DamagePopup.Create(new Vector3(0f, 1.45f, 0f), "二", Double, 14);
        DamagePopup.Create(new Vector3(0f, 1.45f, 0f), "三", Combo, 14);

        var number = DamagePopup.ShowAggregatedDamage(enemy, 12f, false)!;

        Assert.False(number.IsWaiting);
        Assert.True(number.text!.IsShown);

        // Drawn under the messages, even though it came last.
        var canvas = number.Transform.Parent!;
        // Children are drawn in order, so the first child lies beneath its later siblings.
        Assert.Same(number.Transform, canvas.Children[0]);
    }
}
