/*
 * Checks that BringToFront only reorders siblings: the parent stays the same, a probe on the
 * element records nothing and no memory is allocated. It runs under both an active and an inactive
 * parent.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine.Tests.Core;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public sealed class BringToFrontTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_moves_the_element_after_its_siblings_in_place_without_hooks_or_allocation(bool parentActive)
    {
        using var host = TestHost.Empty();
        var parent = new GameObject("Panel");
        var first = new GameObject("First", parent.Transform).AddComponent<RectTransform>();
        var probe = first.GameObject.AddComponent<Probe>();
        new GameObject("Second", parent.Transform);
        new GameObject("Third", parent.Transform);
        parent.SetActive(parentActive);
        host.Frames();
        // Drops what setup recorded, so any later entry comes from the reordering.
        probe.Journal.Clear();

        first.BringToFront(); // the first move settles nothing lazily
        // Back to the start, or the measured call would find the element already last and have
        // nothing to move.
        first.Transform.SetAsFirstSibling();
        var before = ThreadAllocations.Begin();
        first.BringToFront();
        var bytes = ThreadAllocations.Since(before);

        // The byte count is already taken, so this list does not disturb it.
        var names = new List<string>();
        foreach (var child in parent.Transform.Children) names.Add(child.GameObject.Name);
        Assert.Equal(new[] { "Second", "Third", "First" }, names);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Empty(probe.Journal);
        Assert.Equal(0, bytes);
    }
}
