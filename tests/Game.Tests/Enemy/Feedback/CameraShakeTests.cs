using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Storage;
using Nimbrel.TestKit;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using Xunit;

namespace NimbrelGame.Tests.Enemy.Feedback;

public sealed class CameraShakeTests
{
    private static (TestHost Host, GameManager Manager, CameraShake Shake, Camera Camera) Arena()
    {
        var host = TestHost.Empty();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.SetState(GameState.Playing);
        var camObj = new GameObject("Main Camera");
        var camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        var shake = camObj.AddComponent<CameraShake>();
        return (host, manager, shake, camera);
    }

    [Fact]
    public void Overlapping_hit_stops_extend_one_freeze_in_real_time()
    {
        var (host, _, shake, _) = Arena();
        using var _h = host;
        var start = Time.UnscaledTime;
        CameraShake.HitStop(0.08f);
        Assert.Equal(0f, Time.TimeScale);
        host.Frames(3); // 0.05 s
        CameraShake.HitStop(0.12f);
        Assert.Equal(start + 0.05f + 0.12f, shake.HitStopUntil, 3);

        var scaledBefore = host.ScaledTime;
        Assert.True(host.Until(() => Time.TimeScale == 1f, 1f));
        Assert.InRange(Time.UnscaledTime - start, 0.17f, 0.17f + 2f / 60f);
        Assert.Equal(scaledBefore, host.ScaledTime, 3);
    }

    [Theory]
    [InlineData(GameState.Shopping)]
    [InlineData(GameState.Paused)]
    public void Hit_stop_outside_play_does_nothing_and_one_ending_in_a_menu_leaves_the_scale(GameState state)
    {
        var (host, manager, shake, _) = Arena();
        using var _h = host;
        manager.SetState(state);
        CameraShake.HitStop(0.1f);
        Assert.False(shake.IsHitStopRunning);

        manager.SetState(GameState.Playing);
        CameraShake.HitStop(0.1f);
        manager.SetState(state);
        host.Seconds(0.3f);
        Assert.False(shake.IsHitStopRunning);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_new_shake_replaces_the_running_one_scaled_by_the_stored_strength()
    {
        var (host, _, shake, _) = Arena();
        using var _h = host;
        CameraShake.Shake(0.35f, 0.3f);
        CameraShake.Shake(0.1f, 0.2f);
        Assert.Equal(0.1f, shake.ShakeAmount, 5);
        Assert.Equal(0.2f, shake.ShakeDuration, 5);

        CameraShake.ShakeStrength = 0.5f;
        Assert.Equal(0.5f, Prefs.GetFloat(CameraShake.ShakeStrengthKey));
        CameraShake.Shake(0.4f, 0.2f);
        Assert.Equal(0.2f, shake.ShakeAmount, 5);

        CameraShake.ShakeStrength = 0f;
        CameraShake.Shake(0.4f, 0.2f);
        host.Frames();
        Assert.Equal(0f, shake.Transform.Position.X, 5);
    }

    [Fact]
    public void Follows_the_default_target_clamped_to_the_arena_and_zooms_by_level()
    {
        var (host, _, shake, camera) = Arena();
        using var _h = host;
        var player = new GameObject("Nimbrel");
        player.Transform.Position = new Vector3(48f, -3f, 0f);
        host.Seconds(2f);

        var halfWidth = 10f * camera.Aspect;
        var p = shake.Transform.Position;
        Assert.Equal(50f - halfWidth, p.X, 2);
        Assert.Equal(-3f, p.Y, 2);
        Assert.Equal(-10f, p.Z);

        CameraShake.SetZoomByLevel(4);
        host.Seconds(2f);
        Assert.Equal(10f * 1.24f, camera.OrthographicSize, 2);
    }

    private sealed class RangedStats : Component, IPlayerStats
    {
        public float Range = 7f;
        public float PerformanceIndex => 25f;
        public float UsageCost => 25f;
        public float KillLine => 1f;
        public Vector3 Position => Transform.Position;
        public float AttackSpeed => 1f;
        public float CooldownMultiplier => 1f;
        public int ExtraTargets => 0;
        public float MoEProcChance => 0f;
        public int AutoLockMulti => 0;
        public float GetFinalDamage() => 10f;
        public bool RollCrit() => false;
        public float GetFinalAttackRange() => Range;
        public float GetFinalMoveSpeed() => 5f;
        public void TakeDamage(int amount) { }
        public void AddGold(int amount) { }
        public void AddXP(int amount) { }
        public void ModifyAttackSpeed(float delta) { }
        public void ModifyMoveSpeed(float delta) { }
    }

    [Fact]
    public void On_a_touch_device_the_view_frames_the_attack_range_and_ignores_the_level_zoom()
    {
        PlatformInput.Simulate(true);
        try
        {
            var host = TestHost.Empty();
            using var _h = host;
            new GameObject("GameManager").AddComponent<GameManager>().SetState(GameState.Playing);
            var stats = new GameObject("Nimbrel").AddComponent<RangedStats>();
            var camObj = new GameObject("Main Camera");
            var camera = camObj.AddComponent<Camera>();
            camera.OrthographicSize = 10f;
            var shake = camObj.AddComponent<CameraShake>();
            Assert.True(shake.IsRangeFraming);

            host.Frames();
            Assert.Equal(7f, camera.OrthographicSize); // the first framing is immediate
            CameraShake.SetZoomByLevel(6);
            stats.Range = 9f;
            host.Seconds(2f);
            Assert.Equal(9f, camera.OrthographicSize, 1);
        }
        finally
        {
            PlatformInput.Simulate(null);
        }
    }
}
