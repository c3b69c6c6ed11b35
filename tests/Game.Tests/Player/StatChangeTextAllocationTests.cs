using System;
using NimbrelGame.Core.Runs;
using NimbrelGame.Tests.Support;
using Xunit;

namespace NimbrelGame.Tests.Player;

/// <summary>
/// A floor makes what a rival's debuff takes, and so gives back, differ in its last bits from one time to the next;
/// the line shown reads the same and is not built again.
/// </summary>
public sealed class StatChangeTextAllocationTests
{
    [Theory]
    [InlineData(0.3f, 0.29999998f)]
    [InlineData(-0.8f, -0.79999995f)]
    [InlineData(0.55f, 0.5500001f)]
    public void A_line_read_before_is_shown_again_without_building_text(float seen, float again)
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var p = run.Player;
        p.ShowStatChangePopup("移速", seen, 1f, 1f + seen, default);
        p.ShowStatChangePopup("攻速", seen, 1f, 1f + seen, default);

        var before = ThreadAllocations.Begin();
        p.ShowStatChangePopup("移速", again, 1f, 1f + again, default);
        p.ShowStatChangePopup("攻速", again, 1f, 1f + again, default);
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
    }
}
