/*
 * Checks how the HUD's skill bar presents the skills: cooldown figures, key hints, locks and the
 * change from locked to ready to cooling down. The tests drive the arena through unlocks, key taps
 * and pad buttons, then run frames before reading the HUD, since its widgets follow the game's
 * state frame by frame.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Skills;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Skills;

public sealed class SkillBarTests
{
    /// <summary>
    /// Below one second the figure is rounded to the nearest tenth, so 0.42 gives 0.4; from one
    /// second up it is the next whole number, so 2.1 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.42f, "0.4")]
    [InlineData(0.05f, "0.1")]
    [InlineData(1f, "1")]
    [InlineData(2.1f, "3")]
    [InlineData(29.99f, "30")]
    public void Cooldown_seconds_show_one_decimal_below_a_second_and_round_up_above(float remaining, string expected) =>
        Assert.Equal(expected, HUDController.CooldownText(remaining));

    [Fact]
    public void The_bar_is_laid_out_by_name_with_a_key_hint_and_a_lock_naming_the_unlocking_version()
    {
        using var arena = SkillArena.Start();
        arena.Host.Frames();
        var bar = Hud(arena).Transform.Find("SkillBar")!;
        string[] keys = { "Q", "E", "R" };
        string[] locks = { "V2 解锁", "V3 解锁", "V5 解锁" };
        // The HUD counts its slots from 0, while the skill controller counts them from 1.
        for (var i = 0; i < 3; i++)
        {
            var slot = bar.Find("SkillSlot" + i)!;
            Assert.NotNull(slot.Find("KeyLabel"));
            Assert.True(slot.Find("LockOverlay")!.GameObject.GetComponent<UIImage>()!.Visible);
            Assert.Equal(keys[i], Hud(arena).skillKeyLabels[i]!.Text);
            Assert.Equal(locks[i], Hud(arena).skillLockLabels[i]!.Text);
            Assert.Equal(96, Hud(arena).skillIcons[i]!.Sprite!.Texture.Width);
        }
    }

    [Fact]
    public void A_slot_goes_from_locked_to_ready_to_cooling_down_and_back_to_ready()
    {
        using var arena = SkillArena.Start();
        var hud = Hud(arena);
        var moe = arena.Skill<SkillMoE>();
        // With a 4 s cooldown, 1.9 s after the tap leaves about 2.1 s: the text reads 3 and the
        // overlay is filled to about 2.1 / 4 = 0.53. Another 1.7 s leaves about 0.4, and 0.5 s
        // more ends it.
        moe.cooldown = 4f;
        arena.Controller.UnlockForLevel(2);
        arena.Host.Frames();
        Assert.False(hud.skillLockOverlays[0]!.Visible || hud.skillLockLabels[0]!.Visible);
        Assert.True(hud.skillLockOverlays[1]!.Visible && hud.skillLockLabels[1]!.Visible);
        Assert.False(hud.skillCooldownTexts[0]!.Visible);
        Assert.Equal(0f, hud.skillCooldownOverlays[0]!.FillAmount, 3);

        arena.Host.Tap(Key.Q);
        arena.Host.Seconds(1.9f);
        Assert.True(hud.skillCooldownTexts[0]!.Visible);
        Assert.Equal("3", hud.skillCooldownTexts[0]!.Text);
        Assert.InRange(hud.skillCooldownOverlays[0]!.FillAmount, 0.5f, 0.56f);

        arena.Host.Seconds(1.7f);
        Assert.Equal("0.4", hud.skillCooldownTexts[0]!.Text);
        arena.Host.Seconds(0.5f);
        Assert.False(hud.skillCooldownTexts[0]!.Visible);
        // Ready again: the slot pulses once, then settles at its size.
        Assert.True(hud.skillSlots[0]!.Transform.LocalScale.X > 1f);
        arena.Host.Seconds(0.5f);
        Assert.Equal(1f, hud.skillSlots[0]!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Key_hints_follow_the_device_in_use()
    {
        using var arena = SkillArena.Start();
        var hud = Hud(arena);
        // A and W are not among the slots' own hints, so they switch the device without asking for
        // a cast.
        arena.Host.Input.SetGamepadButton(GamepadButton.A, true);
        arena.Host.Frames();
        arena.Host.Input.SetGamepadButton(GamepadButton.A, false);
        arena.Host.Frames();
        Assert.Equal(("X", "Y", "RB"), (hud.skillKeyLabels[0]!.Text, hud.skillKeyLabels[1]!.Text, hud.skillKeyLabels[2]!.Text));

        arena.Host.Tap(Key.W);
        arena.Host.Frames(2);
        Assert.Equal("Q", hud.skillKeyLabels[0]!.Text);
    }

    private static HUDController Hud(SkillArena arena) => arena.Host.Find<HUDController>()!;
}
