/*
 * Checks that a component with paused updates is skipped and later returns to its old place in the
 * update order. Ticker exposes the PauseUpdates call of its base class and writes its label on
 * each update, so the journal shows who ran and in what order. One test resumes it from another
 * component's update, the other pauses it before its start and across a disable.
 */
using System.Collections.Generic;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class PausedUpdateTests
{
    // Resumed by an earlier component in the same frame it runs that frame, in its own place; resumed by a later
    // one it waits for the next frame, exactly as if it had never been paused.
    [Theory]
    [InlineData("a", new[] { "a", "b", "c", "a", "b", "c" })]
    [InlineData("c", new[] { "a", "c", "a", "b", "c" })]
    public void A_paused_component_is_skipped_and_resumes_in_its_place(string waker, string[] expected)
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var a = Add("a", journal);
        var b = Add("b", journal);
        var c = Add("c", journal);
        host.Frames(1);

        b.Pause(true);
        host.Frames(1);
        // The first three entries come from the frame before the pause.
        Assert.Equal(new[] { "a", "c" }, journal.ToArray()[3..]);

        journal.Clear();
        (waker == "a" ? a : c).OnUpdate = _ => b.Pause(false);
        host.Frames(2);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_component_paused_before_it_starts_or_while_disabled_stays_paused()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var a = Add("a", journal);
        a.Pause(true);
        host.Frames(2);
        a.Enabled = false;
        host.Frames(1);
        // Enabling the component again does not lift the pause.
        a.Enabled = true;
        host.Frames(2);
        Assert.Empty(journal);

        a.Pause(false);
        host.Frames(1);
        Assert.Equal(new[] { "a" }, journal);
    }

    /// <summary>
    /// Each ticker gets its own object, and the order of these calls is the update order the tests
    /// expect.
    /// </summary>
    private static Ticker Add(string label, List<string> journal)
        => new GameObject(label).AddComponent(new Ticker { Label = label, Journal = journal });

    private sealed class Ticker : Component, IUpdatable
    {
        public string Label = "";
        public List<string> Journal = new();
        public System.Action<Ticker>? OnUpdate;

        public void Pause(bool paused) => PauseUpdates(paused);

        public void Update()
        {
            Journal.Add(Label);
            OnUpdate?.Invoke(this);
            // Cleared after one use, so the wake-up happens in a single frame.
            OnUpdate = null;
        }
    }
}
