/*
 * Checks ReserveComponents on the runtime's update lists: enough reserved slots keep a crowd that
 * goes live at once from allocating, and reserving leaves the run order alone. Ticker counts its
 * updates so the tests can tell that the frame really ran. The unreserved case must allocate,
 * which proves that the measurement can see growth.
 */
using System;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class ComponentReserveTests
{
    private const int Crowd = 300;
    private const int Batch = 30;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crowd_going_live_within_the_reserved_slots_grows_no_update_list(bool reserved)
    {
        using var host = TestHost.Empty();
        var tickers = new Ticker[Crowd];
        // Started a few at a time and put away, like a pooled crowd waiting for the fight: the lists never held many.
        for (var i = 0; i < Crowd; i += Batch)
        {
            for (var j = i; j < i + Batch; j++) tickers[j] = new GameObject("ticker").AddComponent<Ticker>();
            host.Frames(1);
            for (var j = i; j < i + Batch; j++) tickers[j].GameObject.SetActive(false);
            host.Frames(1);
        }
        // Clears the counts from the start-up frames, so the one measured frame must give exactly
        // (1, 1).
        foreach (var t in tickers) t.Updates = t.LateUpdates = 0;
        // 600 slots for 300 tickers; the reserve and the two frames after it stay outside the
        // measured part.
        if (reserved) host.Runtime.ReserveComponents(2 * Crowd, 2 * Crowd);
        host.Frames(2);

        var before = ThreadAllocations.Begin();
        foreach (var t in tickers) t.GameObject.SetActive(true);
        host.Frames(1);
        var bytes = ThreadAllocations.Since(before);

        Assert.All(tickers, t => Assert.Equal((1, 1), (t.Updates, t.LateUpdates)));
        if (reserved) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, $"without a reserve the lists grow by doubling");
    }

    [Fact]
    public void A_reserve_keeps_the_run_order_of_live_components()
    {
        using var host = TestHost.Empty();
        var first = new GameObject("a").AddComponent<Ticker>();
        var second = new GameObject("b").AddComponent<Ticker>();
        host.Frames(1);
        var order = 0;
        first.OnUpdate = t => t.Order = ++order;
        second.OnUpdate = t => t.Order = ++order;

        host.Runtime.ReserveComponents(512, 512);
        // Asking for less than is already reserved must not disturb the two live components.
        host.Runtime.ReserveComponents(8, 8);
        host.Frames(1);

        Assert.Equal((1, 2), (first.Order, second.Order));
        // One update from the frame before the reserve and one after it: none lost, none run
        // twice.
        Assert.Equal((2, 2), (first.Updates, second.Updates));
    }

    private sealed class Ticker : Component, IUpdatable, ILateUpdatable
    {
        public int Updates;
        public int LateUpdates;
        public int Order;
        public Action<Ticker>? OnUpdate;

        public void Update()
        {
            Updates++;
            OnUpdate?.Invoke(this);
        }

        public void LateUpdate() => LateUpdates++;
    }
}
