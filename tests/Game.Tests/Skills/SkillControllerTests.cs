/*
 * Covers the skill controller and the casting rules shared by the skills: cooldown scaling, slot
 * numbering, unlocking by model version, and which inputs may cast in which game state. Keys, pad
 * buttons, touch buttons and the auto-cast list all end in a skill's cast, which is refused while
 * its cooldown runs; the tests count casts to tell which path got through. Key and pad input needs
 * a frame to be acted on, whereas touch casts and direct activation take effect within the call.
 */
using System.Linq;
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Progression;
using NimbrelGame.Skills;
using Xunit;

namespace NimbrelGame.Tests.Skills;

public sealed class SkillControllerTests
{
    [Theory]
    [InlineData(0.9f, 1.6f)]   // multiplier 0.1, held at the 0.2 floor
    [InlineData(0.5f, 4f)]
    [InlineData(-0.5f, 8f)]    // multiplier 1.5, held at 1
    public void A_cast_applies_the_clamped_cooldown_multiplier(float reduction, float expectedCooldown)
    {
        using var arena = SkillArena.Start();
        // The multiplier is 1 minus the reduction, kept between 0.2 and 1, and scales the 8 s set
        // below: a reduction of 0.9 gives 0.1, raised to 0.2, hence 1.6 s.
        arena.Player.ApplyFeature(new ModelFeature { effectType = FeatureEffect.ReduceCooldown, effectValue = reduction });
        var skill = arena.Ready<SkillPriceImpact>();
        skill.cooldown = 8f;

        Assert.True(skill.TryActivate());

        Assert.Equal(expectedCooldown, skill.currentCooldown, 4);
        Assert.Equal(expectedCooldown, skill.EffectiveCooldown, 4);
        // The percentage measures progress towards ready: 0 right after the cast, about 0.5
        // halfway through.
        Assert.Equal(0f, skill.CooldownPercent, 4);
        Assert.False(skill.TryActivate());
        arena.Host.Seconds(expectedCooldown * 0.5f);
        Assert.InRange(skill.CooldownPercent, 0.45f, 0.55f);
    }

    [Fact]
    public void Slots_are_one_based_and_outside_slots_read_as_empty()
    {
        using var arena = SkillArena.Start();
        var c = arena.Controller;
        Assert.IsType<SkillMoE>(c.GetSlot(1));
        Assert.IsType<SkillOpenSource>(c.GetSlot(2));
        Assert.IsType<SkillKillLine>(c.GetSlot(3));
        // Slots 0 and 4 lie just outside the valid 1 to 3; they read as no progress and not ready
        // instead of throwing.
        Assert.Equal((0f, 0f), (c.GetSlotCooldownPercent(0), c.GetSlotCooldownPercent(4)));
        Assert.False(c.IsSlotReady(0) || c.IsSlotReady(4));
        Assert.False(c.IsSlotReady(1));   // locked at version 1
        Assert.Equal(new[] { 2, 3, 5 }, new[] { c.GetSlotUnlockLevel(1), c.GetSlotUnlockLevel(2), c.GetSlotUnlockLevel(3) });
    }

    [Fact]
    public void A_jump_from_version_1_to_3_unlocks_two_slots_and_two_auto_entries_with_one_notice_each()
    {
        using var arena = SkillArena.Start();
        arena.Player.EnsureModelLevel(3);

        var unlocked = arena.Unlocks.Select(u => (u.Skill.GetType().Name, u.Slot)).ToArray();
        // Auto-cast skills are reported with slot 0, which is no real slot. The order matters too:
        // slots come before auto entries.
        Assert.Equal(new[] { ("SkillMoE", 1), ("SkillOpenSource", 2), ("SkillPriceImpact", 0), ("SkillTokenFlood", 0) }, unlocked);
        Assert.Equal(4, arena.Popups("技能解锁: ").Count);
        Assert.False(arena.Skill<SkillKillLine>().isUnlocked);
        Assert.False(arena.Skill<SkillCacheHit>().isUnlocked);
    }

    [Fact]
    public void Boss_rush_starts_at_the_top_version_with_every_slot_and_entry_unlocked()
    {
        using var arena = SkillArena.Start(GameModeType.BossRush);
        Assert.Equal(GameConfig.ModelVersionCount, arena.Player.ModelLevel);
        var c = arena.Controller;
        Assert.All(new[] { c.slot1, c.slot2, c.slot3 }, s => Assert.True(s!.isUnlocked));
        // The arena starts recording unlock events only once the scene is open, so this test reads
        // the flags and popups rather than that list.
        Assert.All(c.autoCastSkills, s => Assert.True(s!.isUnlocked));
        // Each skill was announced exactly once, whichever of the start and the silent level-up came first.
        var notices = arena.Popups("技能解锁: ");
        Assert.Equal(8, notices.Count);
        Assert.Equal(8, notices.Distinct().Count());
        Assert.Contains("技能解锁: " + c.slot3!.skillName + "!\n" + c.slot3.memeQuote, notices);
    }

    [Theory]
    [InlineData(GameState.Shopping)]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.FeatureSelect)]
    public void Q_outside_play_casts_nothing_and_is_not_remembered(GameState state)
    {
        using var arena = SkillArena.Start();
        var moe = arena.Ready<SkillMoE>();
        arena.Manager.SetState(state);
        arena.Host.Tap(Key.Q);
        // The frames on both sides of the return to play give a remembered press the chance to
        // cast, which would show up in the count.
        arena.Host.Frames(3);
        arena.Manager.SetState(GameState.Playing);
        arena.Host.Frames(3);

        Assert.Equal(0, moe.Casts);

        // The same key now casts, which proves that the skill was ready all along and only the
        // state held it back.
        arena.Host.Tap(Key.Q);
        arena.Host.Frames();
        Assert.Equal(1, moe.Casts);
    }

    [Fact]
    public void Keys_and_pad_buttons_cast_their_own_slots_only()
    {
        using var arena = SkillArena.Start();
        var moe = arena.Ready<SkillMoE>();
        var open = arena.Ready<SkillOpenSource>();
        var judgment = arena.Ready<SkillKillLine>();

        // All three skills are ready from the start, so an input reaching the wrong slot would
        // raise another skill's count.
        arena.Host.Tap(Key.E);
        arena.Host.Frames();
        Assert.Equal((0, 1, 0), (moe.Casts, open.Casts, judgment.Casts));

        arena.Host.Input.SetGamepadButton(GamepadButton.RightShoulder, true);
        arena.Host.Frames();
        arena.Host.Input.SetGamepadButton(GamepadButton.RightShoulder, false);
        arena.Host.Frames();
        Assert.Equal((0, 1, 1), (moe.Casts, open.Casts, judgment.Casts));
    }

    [Fact]
    public void An_empty_slot_ignores_its_key_and_a_skill_in_a_slot_and_the_auto_list_casts_once_a_frame()
    {
        using var arena = SkillArena.Start();
        var c = arena.Controller;
        // The tap must pass over the null slot without throwing, and its progress then reads 0
        // like that of a slot out of range.
        c.slot1 = null;
        arena.Host.Tap(Key.Q);
        arena.Host.Frames();
        Assert.Equal(0f, c.GetSlotCooldownPercent(1));

        var impact = arena.Skill<SkillPriceImpact>();   // first in the auto-cast list
        // The same skill can now be cast twice in one frame, by the key and by the auto-cast list.
        // Whichever comes first starts the cooldown, and that turns the other away.
        c.slot2 = impact;
        arena.Ready<SkillPriceImpact>();
        arena.Host.Tap(Key.E);
        arena.Host.Frames();
        Assert.Equal(1, impact.Casts);
        Assert.True(impact.currentCooldown > 0f);
    }

    [Theory]
    [InlineData(GameState.Playing, 1)]
    [InlineData(GameState.Shopping, 0)]
    [InlineData(GameState.Upgrading, 0)]
    public void A_touch_button_casts_its_slot_only_while_playing(GameState state, int casts)
    {
        using var arena = SkillArena.Start();
        var moe = arena.Ready<SkillMoE>();
        arena.Manager.SetState(state);

        // No frame runs before the count is read, so the cast has to happen inside the call. Slots
        // 0 and 4 must be ignored, which keeps the count at 1 during play.
        arena.Controller.CastSlotFromUI(1);
        arena.Controller.CastSlotFromUI(0);
        arena.Controller.CastSlotFromUI(4);

        Assert.Equal(casts, moe.Casts);
    }

    [Fact]
    public void A_skill_without_a_player_still_casts_with_the_plain_cooldown_and_no_popup()
    {
        using var arena = SkillArena.Start();
        // This reduction would halve the cooldown to 4 s if it were still applied; the full 8 s
        // expected below shows that it went with the player.
        arena.Player.ApplyFeature(new ModelFeature { effectType = FeatureEffect.ReduceCooldown, effectValue = 0.5f });
        Nimbrel.Engine.GameObject.Destroy(arena.Player.GameObject);
        // Destruction takes effect with the frame, after which no player instance is left.
        arena.Host.Frames();
        Assert.Null(NimbrelGame.Player.PlayerStats.Instance);
        // The player's own skills are destroyed along with it, so the test needs one on a separate
        // object.
        var skill = new Nimbrel.Engine.GameObject("LooseSkill").AddComponent<SkillPriceImpact>();
        skill.isUnlocked = true;
        skill.cooldown = 8f;

        Assert.True(skill.TryActivate());

        Assert.Equal(8f, skill.currentCooldown);
        Assert.Empty(arena.Popups(skill.CastText));
    }
}
