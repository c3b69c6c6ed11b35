/*
 * Covers a boss encounter from its arrival to its last phase: catalogue data, phase changes,
 * attack timing, invulnerability and chase speed. Most tests start one boss by id, set its health
 * as a fraction of the maximum and step frames, because the controller notices a crossed threshold
 * only when a frame runs. A phase change then shows in the current phase, the popups and the
 * recorded events. The timing tests pick waits just short of and just past a limit, so the order
 * and length of the steps matter.
 */
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Bosses;

public sealed class BossEncounterTests
{
    [Theory]
    [InlineData("CHR_BOSS_001", BossArchetype.Legacy, 0.6f, 0.3f, "账单风暴", "这一轮，由开源拿下。")]
    [InlineData("CHR_BOSS_007", BossArchetype.Legacy, 0.6f, 0.3f, "账单风暴", "这一轮，由开源拿下。")]
    [InlineData("CHR_BOSS_008", BossArchetype.Gpt55, 0.7f, 0.5f, "思维链轨迹", "深思不是停顿，开源也不是终点。")]
    [InlineData("CHR_BOSS_009", BossArchetype.Gpt56Sol, 0.7f, 0.5f, "MCP 工具调用", "工具仍在，新的调用者已经出现。")]
    [InlineData("CHR_BOSS_010", BossArchetype.Fable5, 0.7f, 0.5f, "上下文护盾 I", "长程任务完成。下一轮继续。")]
    public void Each_boss_takes_its_archetype_thresholds_and_words_from_the_catalogue(
        string bossId, BossArchetype archetype, float phaseOne, float phaseTwo, string phaseName, string deathQuote)
    {
        using var arena = BossArena.Start(bossId);
        var boss = arena.Boss;

        Assert.Equal(archetype, boss.Archetype);
        Assert.Equal(BossEncounterCatalog.Get(bossId), boss.Definition);
        Assert.Equal((phaseOne, phaseTwo), (boss.phase1HealthThreshold, boss.phase2HealthThreshold));
        Assert.Equal(phaseName, boss.PhaseName);
        Assert.Equal(deathQuote, boss.deathQuote);
        Assert.True(boss.IsActive);
        Assert.Equal(1f, boss.HealthNormalized);
        // The shield is up on arrival for the Fable5 archetype and down for the others, so one
        // comparison covers both outcomes.
        Assert.Equal(archetype == BossArchetype.Fable5, boss.ContextShieldActive);
        Assert.Contains("BOSS · " + arena.Enemy.data!.displayName, arena.Popups);
        // The whole list is compared, so the start must come before phase 0 and nothing else may
        // be recorded on arrival.
        Assert.Equal(new[] { "started " + (boss.Definition?.stableId ?? ""), "phase 0 " + phaseName }, arena.Events);
    }

    [Theory]
    [InlineData(BossMechanicType.Legacy, BossArchetype.Legacy)]
    [InlineData(BossMechanicType.DeepThinking, BossArchetype.Gpt55)]
    [InlineData(BossMechanicType.ToolSolar, BossArchetype.Gpt56Sol)]
    [InlineData(BossMechanicType.SustainedNarrative, BossArchetype.Fable5)]
    [InlineData((BossMechanicType)42, BossArchetype.Legacy)]
    public void The_archetype_follows_the_mechanic(BossMechanicType mechanic, BossArchetype expected)
    {
        // Only the mechanic differs from the catalogue entry, so the result cannot come from the
        // id or another field. The undefined value 42 falls back to Legacy, as does a null
        // definition below.
        var definition = BossEncounterCatalog.Gpt55 with { mechanic = mechanic };
        Assert.Equal(expected, BossEncounterController.ResolveArchetype(definition));
        Assert.Equal(BossArchetype.Legacy, BossEncounterController.ResolveArchetype(null));
    }

    [Theory]
    [InlineData(BossArchetype.Legacy, new[] { "账单风暴", "高价防线", "定价崩塌", "定价崩塌" })]
    [InlineData(BossArchetype.Gpt56Sol, new[] { "MCP 工具调用", "Computer Use", "百万上下文环", "百万上下文环" })]
    public void Phases_past_the_second_keep_the_last_name(BossArchetype archetype, string[] names)
    {
        using var arena = BossArena.Start(archetype == BossArchetype.Legacy ? "CHR_BOSS_002" : "CHR_BOSS_009");
        // Indexes 0 to 3 are asked for. Index 3 lies past the last phase and must repeat the name
        // of index 2 instead of failing.
        for (var phase = 0; phase < names.Length; phase++) Assert.Equal(names[phase], arena.Boss.GetPhaseName(phase));
    }

    [Fact]
    public void One_hit_through_both_thresholds_enters_a_phase_per_frame_with_its_announcements()
    {
        using var arena = BossArena.Start("CHR_BOSS_008");
        arena.Frames(1);
        // Drops the arrival's popups and events, so the lists compared below hold only what the
        // phase changes add.
        arena.Popups.Clear();
        arena.Events.Clear();

        // 0.45 is below both 0.7 and 0.5, yet the first frame enters phase 1 only and phase 2
        // waits for the next one. Both announcements are therefore made, in order.
        arena.SetHealth(0.45f);
        arena.Frames(1);
        Assert.Equal(1, arena.Boss.currentPhase);
        arena.Frames(1);
        Assert.Equal(2, arena.Boss.currentPhase);

        Assert.Equal(new[] { "phase 1 三路推理分支", "phase 2 Thinking Budget" }, arena.Events);
        // Only popups with the separator are compared, so other messages do not matter. The first
        // belongs to phase 1 and the other three to phase 2.
        Assert.Equal(new[]
        {
            "三路推理分支 · 推理分支正在展开。",
            "Thinking Budget · 重构协议启动 · 10秒无敌",
            "GPT-5.5 mini ×3 · 强化态",
            "Thinking Budget · 思考预算已拉满，每一步都要深思。",
        }, arena.Popups.FindAll(p => p.Contains(" · ")));
        Assert.Equal(2f, arena.Boss.PhaseSummonMult);
    }

    [Theory]
    [InlineData("CHR_BOSS_003", 0.61f, 0)]
    [InlineData("CHR_BOSS_003", 0.6f, 1)]
    [InlineData("CHR_BOSS_003", 0.31f, 1)]
    [InlineData("CHR_BOSS_009", 0.71f, 0)]
    [InlineData("CHR_BOSS_009", 0.7f, 1)]
    [InlineData("CHR_BOSS_009", 0.5f, 2)]
    public void Phases_begin_at_or_below_their_threshold_and_never_go_back(string bossId, float health, int phase)
    {
        using var arena = BossArena.Start(bossId);
        arena.SetHealth(health);
        // A frame enters at most one phase, so a boss at 0.5 needs two of these three frames to
        // reach phase 2.
        arena.Frames(3);
        Assert.Equal(phase, arena.Boss.currentPhase);

        // Full health is above both thresholds, so a phase worked out afresh from health would
        // drop back to 0 here.
        arena.SetHealth(1f);
        arena.Frames(2);
        Assert.Equal(phase, arena.Boss.currentPhase);
    }

    [Fact]
    public void The_last_phase_makes_the_boss_invulnerable_for_ten_seconds_and_says_when_it_ends_once()
    {
        using var arena = BossArena.Start("CHR_BOSS_001");
        arena.SetHealth(0.5f);
        arena.Frames(1);
        // In phase 1 the full 50 gets through, which ties the zero damage below to the last phase.
        Assert.Equal(50f, arena.Hit(50f), 3);

        arena.SetHealth(0.25f);
        arena.Frames(1);
        Assert.Equal(2, arena.Boss.currentPhase);
        Assert.Equal(0f, arena.Hit(50f));
        // Still inside the ten seconds, so the hit does nothing and the end has not been
        // announced.
        arena.Seconds(9.8f);
        Assert.Equal(0f, arena.Hit(50f));
        Assert.Equal(0, arena.Count("重构完成 · 无敌解除"));

        // 9.8 and 0.4 make 10.2 seconds, so the protection has run out. The five seconds after the
        // next hit would expose a repeated announcement.
        arena.Seconds(0.4f);
        Assert.Equal(50f, arena.Hit(50f), 3);
        arena.Seconds(5f);
        Assert.Equal(1, arena.Count("重构完成 · 无敌解除"));
        Assert.Equal(0f, arena.Boss.PhaseTwoInvulnerableRemaining);
    }

    [Fact]
    public void Nothing_moves_on_while_the_game_is_not_playing()
    {
        using var arena = BossArena.Start("CHR_BOSS_010");
        arena.Frames(1);
        var attack = arena.Boss.AttackTimerRemaining;
        var refill = arena.Boss.ContextRefillRemaining;
        // Three seconds in this state would be enough for the first attack, due after 1.5, and 0.2
        // health is below both thresholds. Timers, phase and attack count must all stand still
        // regardless.
        arena.Manager.SetState(GameState.Upgrading);
        arena.SetHealth(0.2f);
        arena.Seconds(3f);

        Assert.Equal(0, arena.Boss.currentPhase);
        Assert.Equal(attack, arena.Boss.AttackTimerRemaining);
        Assert.Equal(refill, arena.Boss.ContextRefillRemaining);
        Assert.Equal(0, arena.Boss.AttackCount);

        arena.Manager.SetState(GameState.Playing);
        // The health set during the pause counts once play resumes, but a single frame still
        // enters only phase 1.
        arena.Frames(1);
        Assert.Equal(1, arena.Boss.currentPhase);
    }

    [Theory]
    [InlineData(BossArchetype.Legacy, 3.0f, 2.2f, 1.5f)]
    [InlineData(BossArchetype.Fable5, 2.8f, 2.2f, 1.7f)]
    public void Attacks_come_faster_with_each_phase_the_first_after_one_and_a_half_seconds(
        BossArchetype archetype, float phase0, float phase1, float phase2)
    {
        using var arena = BossArena.Start(archetype == BossArchetype.Legacy ? "CHR_BOSS_004" : "CHR_BOSS_010");
        var boss = arena.Boss;
        Assert.Equal(phase0, boss.GetAttackInterval());
        // 1.4 seconds is just short of the first attack and 1.6 just past it. For Legacy the
        // second is then due at 4.5, and the next wait ends at 4.6.
        arena.Seconds(1.4f);
        Assert.Equal(0, boss.AttackCount);
        arena.Seconds(0.2f);
        Assert.Equal(1, boss.AttackCount);
        arena.Seconds(phase0);
        Assert.Equal(2, boss.AttackCount);

        // Switches the phase directly, with no change of health, to read the interval that belongs
        // to it.
        boss.SwitchToPhase(1);
        Assert.Equal(phase1, boss.GetAttackInterval());
        boss.SwitchToPhase(2);
        Assert.Equal(phase2, boss.GetAttackInterval());
    }

    [Theory]
    [InlineData("CHR_BOSS_002", EnemyUnit.LegacyBossChaseFactor)]
    [InlineData("CHR_BOSS_009", EnemyUnit.ScriptedBossChaseFactor)]
    public void A_boss_chases_the_player_at_its_archetypes_pace(string bossId, float factor)
    {
        using var arena = BossArena.Start(bossId);
        arena.Frames(1);
        var start = arena.Enemy.Transform.Position;
        arena.Seconds(1f);
        // After one second the distance covered equals the speed, compared to one decimal. A boss
        // moving the wrong way would pass that check too, so the falling Y adds the direction.
        var moved = Vector3.Distance(start, arena.Enemy.Transform.Position);

        Assert.Equal(arena.Enemy.RuntimeMoveSpeed * factor, moved, 1);
        Assert.True(arena.Enemy.Transform.Position.Y < start.Y);
    }

    [Theory]
    [MemberData(nameof(Spawning.BossSpawnTests.EveryBossOfEveryMode), MemberType = typeof(Spawning.BossSpawnTests))]
    public void A_player_at_full_speed_can_outrun_every_boss(string bossId)
    {
        using var arena = BossArena.Start(bossId);
        var playerSpeed = new GameObject("Runner").AddComponent<NimbrelGame.Player.PlayerStats>().MoveSpeed;
        var factor = arena.Boss.Archetype == BossArchetype.Legacy ? EnemyUnit.LegacyBossChaseFactor : EnemyUnit.ScriptedBossChaseFactor;

        // The chase must stay under 80% of the player's speed: for a player at 5, a boss at 4
        // would already fail.
        Assert.True(arena.Enemy.RuntimeMoveSpeed * factor < playerSpeed * 0.8f,
            $"{bossId} chases at {arena.Enemy.RuntimeMoveSpeed * factor} against the player's {playerSpeed}");
    }

    [Fact]
    public void Without_its_definition_the_layer_stays_inactive_and_leaves_damage_alone()
    {
        using var arena = BossArena.Start("CHR_BOSS_005");
        // This controller has no enemy or definition behind it. Initialising it must not throw,
        // and it reports zero health and passes 12 damage through as 12.
        var bare = new GameObject("Bare").AddComponent<BossController>();
        bare.InitializeBoss();

        Assert.False(bare.IsActive);
        Assert.Equal("初始化", bare.PhaseName);
        Assert.Equal(0f, bare.HealthNormalized);
        Assert.Equal(12f, bare.ModifyIncomingDamage(12f, CombatDamageSource.PlayerWeapon));
        arena.Frames(3);
        Assert.Equal(0, bare.AttackCount);
    }
}
