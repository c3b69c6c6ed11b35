/*
 * Checks particle bursts, trails and sprite geometry against values worked out by hand. Time
 * passes in two ways: host.Seconds and host.Frames run the engine's own clock, which
 * Time.TimeScale affects, while burst.Simulate steps one burst directly by a given number of
 * seconds. Random ranges are narrowed by setting minimum and maximum equal, or the results are
 * checked against bounds. Each test opens its own TestHost before creating objects or changing the
 * time scale.
 */
using System;
using System.Numerics;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Rendering;

public class SimulationTests
{
    [Theory]
    [InlineData(false, 1f, 0)]   // scaled time runs: every particle (lifetime ≤ 0.5 s) is gone after 1 s
    [InlineData(false, 0f, 20)]  // paused game: scaled particles freeze
    [InlineData(true, 0f, 0)]    // unscaled particles keep living through a pause
    public void Particles_follow_the_chosen_clock(bool unscaled, float timeScale, int aliveAfterOneSecond)
    {
        using var host = TestHost.Empty();
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        burst.UseUnscaledTime = unscaled;
        burst.LifetimeMin = 0.2f;
        burst.LifetimeMax = 0.5f;
        Time.TimeScale = timeScale;

        burst.Emit(20);
        // Emission takes effect at once, before any frame runs.
        Assert.Equal(20, burst.AliveCount);
        host.Seconds(1f);

        Assert.Equal(aliveAfterOneSecond, burst.AliveCount);
    }

    [Fact]
    public void Particles_fly_outward_fade_and_respect_capacity()
    {
        using var host = TestHost.Empty();
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        burst.MaxParticles = 8;
        // Equal minimum and maximum take the randomness out of lifetime and speed, so the results
        // below can be exact.
        burst.LifetimeMin = burst.LifetimeMax = 1f;
        burst.SpeedMin = burst.SpeedMax = 4f;
        burst.StartColor = Color.White;
        burst.EndColor = Color.White.WithAlpha(0f);
        burst.Transform.Position = new Vector3(3f, -2f, 0f);

        burst.Emit(20);
        burst.Simulate(0.5f);

        // The capacity of 8 wins over the 20 requested.
        Assert.Equal(8, burst.AliveCount);
        for (var i = 0; i < burst.AliveCount; i++)
        {
            // 4 units/s for 0.5 s puts each particle 2 units from the emitter, whatever its
            // direction.
            Assert.Equal(2f, Vector2.Distance(new Vector2(3f, -2f), burst.GetPosition(i)), 3);
            // Half of the 1 s lifetime is over, so alpha is halfway from 1 to 0.
            Assert.Equal(0.5f, burst.GetColor(i).A, 3);
        }
    }

    [Fact]
    public void Particles_leave_a_disc_with_an_upward_kick_and_fall_under_gravity()
    {
        using var host = TestHost.Empty();
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        burst.MaxParticles = 30;
        burst.LifetimeMin = burst.LifetimeMax = 2f;
        // With no outward speed, sideways position comes from the starting disc alone, which is
        // what the X check at the end relies on.
        burst.SpeedMin = burst.SpeedMax = 0f;
        burst.EmitRadius = 0.3f;
        burst.UpwardSpeedMin = 2f;
        burst.UpwardSpeedMax = 4f;
        burst.Gravity = new Vector2(0f, -3f);

        burst.Emit(30, Vector2.Zero);
        var spread = 0f;
        for (var i = 0; i < burst.AliveCount; i++)
        {
            var p = burst.GetPosition(i);
            Assert.True(p.Length() <= 0.3f + 1e-5f);
            spread = MathF.Max(spread, p.Length());
        }
        // At least one particle must start away from the centre, otherwise a burst that ignored
        // EmitRadius would pass the check above.
        Assert.True(spread > 0.1f);

        // Kicked up at 2..4 units/s against 3 units/s²: after 1.5 s, y = v t − 1.5 t² lies in [−0.375, 2.625]
        // (give or take the disc and the step), while no particle has moved sideways.
        for (var step = 0; step < 150; step++) burst.Simulate(0.01f);
        // The 1.5 s simulated stay below the 2 s lifetime. Were the particles to die first, this
        // loop would have nothing to check and would pass.
        for (var i = 0; i < burst.AliveCount; i++)
        {
            // The margin of 0.35 is the disc's radius of 0.3 plus 0.05 for the error of stepping.
            Assert.InRange(burst.GetPosition(i).Y, -0.375f - 0.35f, 2.625f + 0.35f);
            Assert.InRange(burst.GetPosition(i).X, -0.3f - 1e-4f, 0.3f + 1e-4f);
        }
    }

    [Fact]
    public void Trail_records_movement_and_ages_points_in_scaled_time()
    {
        using var host = TestHost.Empty();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        // Each move of 1 unit is well over MinVertexDistance, so each pass leaves one point, the
        // first at the origin included.
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            host.Frames();
        }

        Assert.Equal(10, trail.PointCount);
        trail.GetPoint(0, out var oldest);
        trail.GetPoint(9, out var newest);
        // Index 0 holds the first point recorded, and the out value grows with age.
        Assert.True(oldest > newest);

        Time.TimeScale = 0f;
        host.Seconds(2f);
        Assert.Equal(10, trail.PointCount); // frozen with the game

        Time.TimeScale = 1f;
        host.Seconds(1f);
        Assert.Equal(1, trail.PointCount); // only the still head remains: no new points without movement
        trail.Clear();
        // Clear removes the head as well, which ageing alone left in place.
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Trail_that_stops_emitting_drains()
    {
        using var host = TestHost.Empty();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.Transform.Position = Vector3.Zero;
        host.Frames();
        trail.Transform.Position = Vector3.One;
        host.Frames();
        // Switched off before the jump to (5, 5), so that move must not add a point. The 0.5 s
        // that follow outlast the trail's 0.3 s, and unlike a trail that still emits, this one
        // loses its head too.
        trail.Emitting = false;
        trail.Transform.Position = new Vector3(5f, 5f, 0f);
        host.Seconds(0.5f);

        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Sprite_corners_follow_pivot_scale_rotation_and_flip()
    {
        using var host = TestHost.Empty();
        var renderer = new GameObject("s").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture(200, 100), new Vector2(0f, 0.5f), 100f); // 2 × 1 units, pivot left-middle
        renderer.Transform.Position = new Vector3(1f, 1f, 0f);
        renderer.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        renderer.Transform.Rotation = 90f;
        var corners = new Vector2[4];

        Assert.True(renderer.GetWorldCorners(corners));
        // 2 × 1 units at scale 2.
        Assert.Equal(new Vector2(4f, 2f), renderer.DrawSize);
        // From the pivot this corner is (0, -0.5), scaled to (0, -1), turned to (1, 0) and moved
        // by (1, 1) to (2, 1).
        AssertClose(new Vector2(2f, 1f), corners[0]); // bottom-left, rotated a quarter turn
        AssertClose(new Vector2(2f, 5f), corners[1]); // the blade now points up
        renderer.FlipX = true;
        renderer.GetWorldCorners(corners);
        // Flipping mirrors about the pivot, not the middle of the sprite: (4, -1) becomes (-4,
        // -1), which turns to (1, -4) and lands on (2, -3).
        AssertClose(new Vector2(2f, -3f), corners[1]);
    }

    /// <summary>
    /// Compares to three decimals, because a quarter turn in floats does not give exact zeros.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
