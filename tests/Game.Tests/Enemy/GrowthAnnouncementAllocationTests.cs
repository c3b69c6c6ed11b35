using System;
using System.Collections.Generic;
using NimbrelGame.Enemy;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Enemy;

/// <summary>
/// Copies and minions grow too, in definitions refilled under their names during a run: their promotion and
/// evolution announcements are made with the roster's captions and found again by name, not joined when they grow.
/// </summary>
public sealed class GrowthAnnouncementAllocationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_definition_named_after_a_warmed_copy_or_minion_announces_without_building_text(bool splitCopy)
    {
        var rival = new EnemyData { enemyId = "CHR_ENEMY_901", displayName = "Growth Test Rival" };
        EnemyEffects.WarmCaptions(new List<EnemyData> { rival });
        var name = splitCopy ? rival.SplitDisplayName : EnemyUnit.MinionDisplayName;
        var refilled = new EnemyData { displayName = name };

        var before = ThreadAllocations.Begin();
        var promotion = refilled.PromotionText;
        var evolution = refilled.EvolutionText;
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal("⚠ " + name + " 能力膨胀 · 觉醒体", promotion);
        Assert.Equal("⚠ " + name + " 吞噬进化为BOSS!", evolution);
        Assert.Equal(0, allocated);
    }
}
