/*
 * Checks world-space transforms under a parent and the seeded RandomGenerator. The transform tests
 * build objects inside an empty TestHost and compare positions through AssertClose, since rotation
 * leaves small rounding errors. The generator tests need no host: one runs two generators of equal
 * seed in step, the other compares the first outputs of one seed with PinnedFirstThree.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class TransformAndRandomTests
{
    [Fact]
    public void Child_positions_follow_parent_translation_rotation_and_scale()
    {
        using var host = TestHost.Empty();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1, 0) doubles to (2, 0), turns 90
        // degrees to (0, 2) and moves by 10 to (10, 2).
        AssertClose(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 4);

        child.Transform.Position = new Vector3(0, 0, 0);
        AssertClose(new Vector3(0, 0, 0), child.Transform.Position);

        // Detaching must keep the world position and rotation, so the local values have to be
        // rewritten.
        child.Transform.SetParent(null);
        AssertClose(new Vector3(0, 0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 4);
        Assert.Contains(child, child.Scene.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_the_child_of_its_descendant()
    {
        using var host = TestHost.Empty();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(1, host.CountLogs(LogLevel.Error, "descendant"));
    }

    [Fact]
    public void The_generator_is_deterministic_and_in_range()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            var f = a.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            // b repeats each draw of a with its result dropped; a skipped draw would put the two
            // streams out of step.
            b.Range(-2f, 3f);
            var n = a.Range(5, 8);
            // The upper bound of the integer range is exclusive.
            Assert.InRange(n, 5, 7);
            b.Range(5, 8);
            Assert.InRange(a.Value, 0f, 0.99999994f);
            b.Value.ToString();
        }
        // An empty range gives back its lower bound.
        Assert.Equal(3, a.Range(3, 3));
    }

    [Fact]
    public void The_sequence_of_a_seed_is_pinned()
    {
        // Replays and the daily seed depend on this exact sequence; a change here breaks saved expectations.
        var g = new RandomGenerator(12345);
        var first = new[] { g.NextUInt(), g.NextUInt(), g.NextUInt() };
        Assert.Equal(PinnedFirstThree, first);
    }

    // xoshiro128** after splitmix32 seeding, checked against an independent implementation.
    private static readonly uint[] PinnedFirstThree = { 518667457u, 440444462u, 4232892992u };

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
