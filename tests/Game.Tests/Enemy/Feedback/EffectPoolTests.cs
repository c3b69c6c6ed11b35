using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Tests.Enemy.Feedback;

public sealed class EffectPoolTests
{
    private static int _created;

    private static GameObject CreateRing()
    {
        _created++;
        var obj = new GameObject("Ring");
        obj.SetActive(false);
        obj.AddComponent<SpriteRenderer>().Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        obj.AddComponent<SlashEffect>();
        return obj;
    }

    [Fact]
    public void Get_reuses_released_objects_and_the_timer_releases_them()
    {
        using var host = TestHost.Empty();
        EffectPool.ResetStatics();
        _created = 0;
        var a = EffectPool.Get("HitShockwave", new Vector3(1f, 2f, 0f), 0.1f, static () => new GameObject("Plain") { }, null)!;
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 0f), a.Transform.Position);

        host.Seconds(0.15f);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, EffectPool.PooledCount("HitShockwave"));

        var configured = false;
        var b = EffectPool.Get("HitShockwave", Vector3.Zero, -1f, static () => new GameObject("Other"), o => configured = !o.ActiveSelf);
        Assert.Same(a, b);
        Assert.True(configured);
        Assert.Null(b!.Transform.Parent);
        Assert.Equal(0, EffectPool.PooledCount("HitShockwave"));
        host.Seconds(1f);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void The_49th_idle_object_of_a_key_and_objects_without_a_pool_key_are_destroyed()
    {
        using var host = TestHost.Empty();
        EffectPool.ResetStatics();
        var live = new List<GameObject>();
        for (var i = 0; i < EffectPool.MaxPerKey + 1; i++)
            live.Add(EffectPool.Get("Spark", Vector3.Zero, -1f, static () => new GameObject("Spark"))!);
        foreach (var o in live) EffectPool.Release(o);
        Assert.Equal(EffectPool.MaxPerKey, EffectPool.PooledCount("Spark"));
        Assert.True(live[^1].IsDestroyed);

        var stray = new GameObject("Stray");
        EffectPool.Release(stray);
        Assert.True(stray.IsDestroyed);
        Assert.Equal(0, EffectPool.PooledCount("never"));
    }

    [Fact]
    public void Ring_animation_grows_fades_and_releases_itself_before_its_timer()
    {
        using var host = TestHost.Empty();
        EffectPool.ResetStatics();
        _created = 0;
        var obj = EffectPool.Get("Ring", Vector3.Zero, 5f, CreateRing, o => o.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f))!;
        var sr = obj.GetComponent<SpriteRenderer>()!;
        host.Frames(9); // t = 0.5
        Assert.Equal((0.5f + 2f * 0.5f) * 0.2f, obj.Transform.LocalScale.X, 3);
        Assert.Equal((0.5f + 2f * 0.5f) * 0.2f, obj.Transform.LocalScale.Y, 3);
        Assert.Equal(new Color(1f, 0.75f, 0.375f, 0.8f), sr.Color);
        host.Frames(10);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, EffectPool.PooledCount("Ring"));

        var again = EffectPool.Get("Ring", Vector3.Zero, 5f, CreateRing, o => o.GetComponent<SlashEffect>()!.isExecutionSlash = true)!;
        Assert.Same(obj, again);
        Assert.Equal(1, _created);
        host.Frames(12); // 0.2 s > 0.18 s
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void Sweep_turns_through_its_arc_and_restores_the_starting_angle()
    {
        using var host = TestHost.Empty();
        EffectPool.ResetStatics();
        var obj = EffectPool.Get("Sweep", Vector3.Zero, 5f, CreateRing, static o =>
        {
            o.Transform.LocalRotation = 90f;
            var s = o.GetComponent<SlashEffect>()!;
            s.useSweepMode = true;
            s.sweepDuration = 0.2f;
        })!;
        host.Frames(6); // t = 0.5
        var expected = 90f - 32f + 64f * (1f - System.MathF.Pow(0.5f, 2.2f));
        Assert.Equal(expected, obj.Transform.LocalRotation, 2);
        host.Frames(7);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(90f, obj.Transform.LocalRotation, 4);
    }
}
