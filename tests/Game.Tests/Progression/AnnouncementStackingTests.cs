using System;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Progression;

/// <summary>Announcements that share the anchor above the player must not be drawn over each other.</summary>
public sealed class AnnouncementStackingTests
{
    // Relies on the stacking rule for popups at one anchor, which lives in DamagePopup.
    [Fact]
    [Trait("Needs", "popup stacking")]
    public void An_event_and_an_unlock_on_the_same_wave_change_land_one_line_apart_above_the_player()
    {
        using var arena = RunEventsArena.Start();
        arena.Events.eventChance = 1f;
        arena.Events.eventPool = new[] { RandomEventSystem.CreateDefaultEvents()[1] };
        // The upgrade is silent, so the next check (the wave change) is the one that unlocks "V2上线".
        arena.Player.InitializeModelLevelSilently(2);

        arena.NextWave();

        var evt = Assert.Single(RunEventsArena.Popups("【Token价格暴跌】"));
        var unlock = Assert.Single(RunEventsArena.Popups("成就解锁: V2上线"));
        var a = Position(evt);
        var b = Position(unlock);
        Assert.Equal(a.X, b.X, 1);
        // Both texts are centred on their spot: half of each block must fit between the two centres, so no glyph
        // of one covers the other.
        var lineHeight = evt.FontSize * DamagePopup.DisplayScale;
        var lines = evt.Text.Split('\n').Length + unlock.Text.Split('\n').Length;
        Assert.True(MathF.Abs(a.Y - b.Y) >= lines * 0.5f * lineHeight * 0.95f,
            $"event at {a.Y}, unlock at {b.Y}, {lines} line(s) of {lineHeight} between them");
    }

    private static System.Numerics.Vector2 Position(DamagePopup popup) =>
        popup.IsOnCanvas
            ? popup.text!.RectTransform.AnchoredPosition
            : new System.Numerics.Vector2(popup.Transform.Position.X, popup.Transform.Position.Y) * DamagePopup.CanvasPixelsPerWorldUnit;
}
