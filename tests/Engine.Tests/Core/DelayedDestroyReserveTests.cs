/*
 * Checks that 200 timed destroys queued after a matching reserve allocate nothing, that the same
 * calls without one do allocate, and that both cases still destroy on time.
 */
using System;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class DelayedDestroyReserveTests
{
    private const int Corpses = 200;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Delayed_destroys_within_the_reserve_grow_no_queue_and_still_happen(bool reserved)
    {
        using var host = TestHost.Empty();
        var corpses = new GameObject[Corpses];
        for (var i = 0; i < Corpses; i++) corpses[i] = new GameObject("corpse");
        if (reserved) host.Runtime.ReserveDelayedDestroys(Corpses);
        // Runs before the measurement, so the byte count covers only the Destroy calls.
        host.Frames(1);

        var before = ThreadAllocations.Begin();
        foreach (var corpse in corpses) GameObject.Destroy(corpse, 1f);
        var bytes = ThreadAllocations.Since(before);

        if (reserved) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, "without a reserve the queue grows by doubling");
        host.Seconds(0.5f);
        Assert.DoesNotContain(corpses, c => c.IsDestroyed);
        // The delay is 1 s: at 0.5 s nothing is gone, and at 1.1 s everything is.
        host.Seconds(0.6f);
        Assert.All(corpses, c => Assert.True(c.IsDestroyed));
    }
}
