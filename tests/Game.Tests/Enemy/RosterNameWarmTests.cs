using System;
using NimbrelGame.Tests.Support;
using Xunit;

namespace NimbrelGame.Tests.Enemy;

/// <summary>A rival's first split, copy, promotion or evolution comes mid-fight: the names and texts it is made
/// with are built with the arena.</summary>
public sealed class RosterNameWarmTests
{
    [Fact]
    public void Every_rival_of_the_roster_has_its_derived_names_made_with_the_arena()
    {
        using var arena = QuietArena.Open(3, _ => { });
        var roster = arena.Spawner.availableEnemies;
        Assert.NotEmpty(roster);

        var before = ThreadAllocations.Begin();
        var length = 0;
        foreach (var data in roster)
        {
            length += data.SplitObjectName.Length + data.SplitEnemyId.Length + data.SplitDisplayName.Length
                + data.CopyObjectName.Length + data.PromotionText.Length + data.EvolutionText.Length;
        }
        var allocated = ThreadAllocations.Since(before);

        Assert.True(length > 0);
        Assert.Equal(0, allocated);
    }
}
