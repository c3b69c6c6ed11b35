using System.Collections.Generic;
using System.Linq;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class ComponentRunOrderTests
{
    // Empty slots are closed only now and then; whatever the list holds meanwhile, every live component runs once a
    // frame in the order it went live, and one taken out after its slot moved leaves the right slot.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(17)]
    public void Live_components_run_once_a_frame_in_the_order_they_went_live_while_others_leave(int leavePerFrame)
    {
        using var host = TestHost.Empty();
        // Room to spare, so the empty slots are let gather.
        host.Runtime.ReserveComponents(4096, 64);
        var journal = new List<int>();
        var order = new List<Ticker>();
        var next = 0;
        Ticker Add()
        {
            var t = new GameObject("t").AddComponent(new Ticker { Id = next++, Journal = journal });
            order.Add(t);
            return t;
        }
        for (var i = 0; i < 200; i++) Add();
        host.Frames(1);

        for (var frame = 0; frame < 40; frame++)
        {
            // Leaves from the front, the middle and the back; a disabled one comes back at the end of the order.
            for (var k = 0; k < leavePerFrame && order.Count > 10; k++)
            {
                var at = (frame * 7 + k * 13) % order.Count;
                var gone = order[at];
                order.RemoveAt(at);
                if (k % 2 == 0) GameObject.Destroy(gone.GameObject);
                else
                {
                    gone.Enabled = false;
                    gone.Enabled = true;
                    order.Add(gone);
                }
            }
            Add();
            host.Frames(1);
            journal.Clear();
            host.Frames(1);
            Assert.Equal(order.Select(t => t.Id), journal);
        }
    }

    private sealed class Ticker : Component, IUpdatable
    {
        public int Id;
        public List<int> Journal = new();

        public void Update() => Journal.Add(Id);
    }
}
