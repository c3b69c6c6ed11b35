using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Options;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Enemy;

public sealed class NameTagDeclutterTests
{
    private static EnemyHealthBar Tag(global::NimbrelGame.Enemy.Enemy enemy) => enemy.GetComponent<EnemyHealthBar>()!;

    [Fact]
    public void Where_tags_overlap_the_boss_keeps_its_tag_and_the_rival_fades_until_it_is_clear_again()
    {
        using var arena = EnemyArena.Start();
        var boss = arena.Spawn(EnemyArena.Data(500f, 1f, health: 5000f, boss: true, name: "测试首领"), new Vector3(6f, 6f, 0f));
        var rival = arena.Spawn(EnemyArena.Data(1f, 1f, name: "测试敌人"), new Vector3(6.3f, 7.8f, 0f));
        var far = arena.Spawn(EnemyArena.Data(1f, 1f, name: "远处敌人"), new Vector3(-8f, -8f, 0f));
        // The rivals stand still (tags fade on real time), so only the test moves them.
        Time.TimeScale = 0f;
        arena.Host.Seconds(0.5f);

        Assert.Equal(1f, Tag(boss).TagAlpha);
        Assert.Equal(0f, Tag(rival).TagAlpha);
        Assert.Equal(1f, Tag(far).TagAlpha);

        rival.Transform.Position = new Vector3(-8f, 8f, 0f);
        arena.Host.Seconds(0.5f);
        Assert.Equal(1f, Tag(rival).TagAlpha);
    }

    [Theory]
    [InlineData(1, 1f, 0f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(0, 1f, 1f)]
    public void The_option_keeps_every_tag_the_important_ones_or_none(int mode, float bossAlpha, float rivalAlpha)
    {
        using var arena = EnemyArena.Start();
        GameOptions.EnemyNames = mode;
        var boss = arena.Spawn(EnemyArena.Data(500f, 1f, health: 5000f, boss: true, name: "测试首领"), new Vector3(8f, 8f, 0f));
        var rival = arena.Spawn(EnemyArena.Data(1f, 1f), new Vector3(-8f, -8f, 0f));
        arena.Host.Seconds(0.5f);

        Assert.Equal(bossAlpha, Tag(boss).TagAlpha);
        Assert.Equal(rivalAlpha, Tag(rival).TagAlpha);
        Assert.Equal(rivalAlpha * 0.8f, Tag(rival).NameText!.Color.A, 3);
    }

    // The kept tags are found through a grid; a crowd must come out as the plain rule (each tag, best rank first,
    // kept unless it overlaps one kept before it) has it.
    [Fact]
    public void A_crowd_keeps_exactly_the_tags_the_rank_rule_keeps()
    {
        using var arena = EnemyArena.Start();
        var random = new System.Random(11);
        var crowd = new List<global::NimbrelGame.Enemy.Enemy>();
        for (var i = 0; i < 90; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 24f - 12f, (float)random.NextDouble() * 16f - 8f, 0f);
            crowd.Add(arena.Spawn(EnemyArena.Data(1f, 1f, name: i % 3 == 0 ? "长名字的测试敌人" : "敌人"), at));
        }
        crowd.Add(arena.Spawn(EnemyArena.Data(500f, 1f, health: 5000f, boss: true, name: "测试首领"), new Vector3(0f, 0f, 0f)));
        Time.TimeScale = 0f;
        arena.Host.Seconds(0.5f);

        var kept = new List<Rect>();
        var expected = new Dictionary<global::NimbrelGame.Enemy.Enemy, float>();
        for (var rank = 3; rank >= 0; rank--)
        {
            foreach (var enemy in crowd)
            {
                if (NameTagDeclutter.RankOf(enemy) != rank || !Tag(enemy).TryGetTagRect(out var rect)) continue;
                var clear = kept.TrueForAll(k => !k.Overlaps(rect));
                if (clear) kept.Add(rect);
                expected[enemy] = clear ? 1f : 0f;
            }
        }
        Assert.Contains(0f, expected.Values);
        Assert.True(kept.Count > 10);
        Assert.True(expected.Count > 50);
        foreach (var (enemy, alpha) in expected) Assert.Equal(alpha, Tag(enemy).TagAlpha);
    }

    // Overlaps are looked at every few frames, but a fade moves every frame, also once its rival's tag is gone from
    // the passes (hidden mid-fade, it still runs down to where it was going).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fading_tag_moves_every_frame_between_the_overlap_passes(bool hiddenMidFade)
    {
        using var arena = EnemyArena.Start();
        arena.Spawn(EnemyArena.Data(500f, 1f, health: 5000f, boss: true, name: "测试首领"), new Vector3(6f, 6f, 0f));
        var rival = arena.Spawn(EnemyArena.Data(1f, 1f, name: "测试敌人"), new Vector3(6.3f, 7.8f, 0f));
        Time.TimeScale = 0f;
        arena.Host.Until(() => Tag(rival).TagAlpha < 1f, 1f);
        if (hiddenMidFade) Tag(rival).NameText!.GameObject.SetActive(false);

        var step = NameTagDeclutter.FadePerSecond * Time.UnscaledDeltaTime;
        for (var frame = 0; frame < 6; frame++)
        {
            var before = Tag(rival).TagAlpha;
            arena.Host.Frames(1);
            Assert.Equal(MathF.Max(before - step, 0f), Tag(rival).TagAlpha, 5);
        }
        Assert.True(Tag(rival).TagAlpha < 1f - 6 * step + 1e-4f);
    }
}
