using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Tests.Enemy.Feedback;

public sealed class ObjectPoolTests
{
    private static SpriteRenderer Make(Transform? parent) => new GameObject("Shot", parent).AddComponent<SpriteRenderer>();

    [Fact]
    public void Pool_hands_out_idle_instances_counts_them_and_caps_the_idle_queue()
    {
        using var host = TestHost.Empty();
        var parent = new GameObject("Shots").Transform;
        var pool = new ObjectPool<SpriteRenderer>(Make, 2, parent);
        Assert.Equal(2, parent.ChildCount);
        Assert.Equal(4, pool.MaxCapacity);

        var shots = new SpriteRenderer[6];
        for (var i = 0; i < shots.Length; i++) shots[i] = pool.Get(new Vector3(i, 0f, 0f), 45f);
        Assert.Equal(6, pool.ActiveCount);
        Assert.Equal(new Vector3(5f, 0f, 0f), shots[5].Transform.Position);
        Assert.Equal(45f, shots[5].Transform.Rotation);

        pool.Return(shots[0]);
        pool.Return(shots[0]);
        Assert.Equal(5, pool.ActiveCount);
        pool.ReturnAll();
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(4, pool.IdleCount);
        Assert.Equal(2, CountDestroyed(shots));

        GameObject.Destroy(pool.Get(Vector3.Zero).GameObject);
        host.Frames();
        Assert.False(pool.Get(Vector3.Zero).IsDestroyed);
    }

    private static int CountDestroyed(SpriteRenderer[] shots)
    {
        var n = 0;
        foreach (var s in shots) if (s.IsDestroyed) n++;
        return n;
    }
}
