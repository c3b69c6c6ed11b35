using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>The summon popups read as before and a repeated summon reuses its text instead of building a new one.</summary>
public sealed class BossSummonTextTests
{
    [Theory]
    [InlineData(BossEncounterController.FableMiniLabel, 2, false, "Fable 5 mini ×2")]
    [InlineData(BossEncounterController.Gpt55MiniLabel, 3, true, "GPT-5.5 mini ×3 · 强化态")]
    [InlineData(BossEncounterController.ShellNodeLabel, 1, false, "Shell / Patch ×1")]
    public void A_summon_text_is_formatted_once_and_reused(string label, int count, bool strong, string expected)
    {
        var first = BossSummonText.Get(label, count, strong);

        Assert.Equal(expected, first);
        Assert.Same(first, BossSummonText.Get(label, count, strong));
        Assert.NotEqual(first, BossSummonText.Get(label, count, !strong));
    }
}
