/*
 * Exercises rigidbody components inside a running host: how positions flow between transform,
 * component and world, and how forces, time scale, scene loading and disabling affect them. A test
 * opens a TestHost, builds objects, advances frames and reads the result from the component, the
 * transform or Physics2D. Physics2D's static calls reach the world of the current host, so the
 * host is opened before bodies are made. Journals filled through Log hold lines such as "zone
 * enter body", with the receiver first.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.Physics;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

public class SceneBodyTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Setting_the_transform_teleports_a_dynamic_body_and_the_position_setter_moves_both()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        Bodies.StaticBox("zone", new Vector2(20f, 0f), new Vector2(2f, 2f), trigger: true).Log(journal);
        var body = Bodies.Circle("body", Vector2.Zero, 0.5f, velocity: new Vector2(1f, 0f));
        host.Frames(6);
        // Six frames at speed 1 cover 6/60 = 0.1.
        Assert.Equal(0.1f, body.Position.X, 4);

        body.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Frames();
        // The transform write is taken over before the body moves, and the velocity survives the
        // teleport, so the frame's own 1/60 of travel comes on top of 20.
        Assert.Equal(20f + Dt, body.Position.X, 4);
        Assert.Equal(["zone enter body"], journal);

        body.Position = new Vector2(-5f, 1f);
        // No frame runs between the setter and this check: the setter itself must write the
        // transform.
        Assert.Equal(new Vector2(-5f, 1f), body.Transform.Flat());
        host.Frames();
        Assert.Equal(-5f + Dt, body.Transform.Position.X, 4);
        // The jump out of the zone is noticed by the next step, which reports the exit once.
        Assert.Equal(["zone enter body", "zone exit body"], journal);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one_and_is_not_pushed()
    {
        using var host = TestHost.Empty();
        var pusher = Bodies.Circle("pusher", Vector2.Zero, 0.5f, BodyType.Kinematic);
        var crate = Bodies.Circle("crate", new Vector2(1.2f, 0f), 0.5f);
        for (var i = 1; i <= 60; i++)
        {
            // The target advances 0.05 per frame and ends at 60 * 0.05 = 3. The rims start 0.2
            // apart, so contact begins after about four frames. With radii adding up to 1, the
            // crate must end at 4 or beyond.
            pusher.MovePosition(new Vector2(i * 0.05f, 0f));
            host.Frames();
        }
        Assert.Equal(new Vector2(3f, 0f), pusher.Transform.Flat());
        Assert.True(crate.Position.X >= 4f - 1e-3f, $"crate at {crate.Position}");
    }

    [Fact]
    public void A_force_changes_velocity_by_force_over_mass_for_one_step_and_drag_slows()
    {
        using var host = TestHost.Empty();
        var body = Bodies.Circle("body", Vector2.Zero, 0.5f);
        body.Mass = 2f;
        body.AddForce(new Vector2(4f, 0f));
        host.Frames();
        Assert.Equal(4f / 2f * Dt, body.Velocity.X, 5);
        host.Frames();
        // The speed is still 4 / 2 / 60 after a second frame, which shows that the force was used
        // up by the first step and not applied again.
        Assert.Equal(4f / 2f * Dt, body.Velocity.X, 5);

        body.Velocity = new Vector2(10f, 0f);
        body.LinearDrag = 1f;
        host.Frames();
        // Drag divides the velocity by 1 + drag * Dt: 10 / (61/60) is about 9.8361. Multiplying by
        // 1 - drag * Dt would give 9.8333, which four decimals tell apart.
        Assert.Equal(10f / (1f + Dt), body.Velocity.X, 4);
        // Bodies made this way have no gravity, which the straight-line positions expected in
        // these tests rely on.
        Assert.Equal(0f, body.GravityScale);
    }

    [Fact]
    public void An_unsimulated_body_neither_moves_nor_touches_nor_shows_up_in_queries()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var body = Bodies.Circle("body", Vector2.Zero, 0.5f, velocity: new Vector2(1f, 0f));
        Bodies.Circle("other", new Vector2(0.5f, 0f), 0.5f, BodyType.Kinematic, trigger: true).Log(journal);
        var found = new Collider2D[4];
        host.Frames();
        Assert.Equal(["other enter body"], journal);

        journal.Clear();
        body.Simulated = false;
        // Taken after the first frame, as the body has already moved by then.
        var at = body.Position;
        host.Frames(5);
        // Five frames pass but the exit is reported once, and the other collider hears it although
        // the body was switched off rather than moved away.
        Assert.Equal(["other exit body"], journal);
        Assert.Equal(at, body.Position);
        // Both circles would reach into this query, so a count of 1 means the unsimulated one was
        // left out.
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 0.2f, found));
        Assert.Equal("other", found[0].GameObject.Name);

        body.Simulated = true;
        host.Frames();
        Assert.Equal(2, Physics2D.OverlapCircle(Vector2.Zero, 0.2f, found));
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies_and_contacts()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var mover = Bodies.Circle("mover", Vector2.Zero, 0.5f, velocity: new Vector2(3f, 0f));
        Bodies.StaticBox("zone", new Vector2(2f, 0f), new Vector2(1f, 1f), trigger: true).Log(journal);
        host.Frames(10);
        // Ten frames at speed 3 bring the centre to 0.5 and the rim to 1, short of the zone's near
        // face at 1.5, so the journal must still be empty.
        var at = mover.Position;

        host.Runtime.Time.TimeScale = 0f;
        host.Frames(60);
        Assert.Equal(at, mover.Position);
        Assert.Equal(at, mover.Transform.Flat());
        Assert.Empty(journal);

        host.Runtime.Time.TimeScale = 1f;
        host.Frames(10);
        // Only the 10 frames after the freeze count: 0.5 + 0.5 = 1, which brings the rim to the
        // zone's face. Had the frozen time been caught up, 60 more frames would have added 3.
        Assert.Equal(at.X + 10 * 3f * Dt, mover.Position.X, 3);
        Assert.Equal("zone enter mover", Assert.Single(journal, l => l.Contains("enter")));
    }

    [Fact]
    public void A_collider_joins_a_rigidbody_added_after_it_and_turns_static_when_the_body_goes()
    {
        using var host = TestHost.Empty();
        var obj = new GameObject("late");
        var circle = obj.AddComponent(new CircleCollider2D { Radius = 0.5f });
        Assert.Null(circle.AttachedRigidbody);
        var rb = obj.AddComponent(new Rigidbody2D { Velocity = new Vector2(6f, 0f) });
        // The collider finds its body as soon as the component is added, without waiting for a
        // frame.
        Assert.Same(rb, circle.AttachedRigidbody);
        host.Frames(10);
        Assert.Equal(1f, obj.Transform.Position.X, 3);

        // Disabling the rigidbody releases the collider at once. The object stops where it is, but
        // the collider can still be found there, held by the one body left in the world.
        rb.Enabled = false;
        Assert.Null(circle.AttachedRigidbody);
        host.Frames(10);
        Assert.Equal(1f, obj.Transform.Position.X, 3);
        var found = new Collider2D[2];
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(1f, 0f), 0.1f, found));
        Assert.Equal(1, host.Runtime.PhysicsScene.World.BodyCount);
    }

    [Fact]
    public void Loading_a_scene_drops_its_bodies_but_keeps_the_kept_objects()
    {
        using var host = TestHost.StartWith(scenes =>
        {
            scenes.Register("A", _ =>
            {
                for (var i = 0; i < 5; i++) Bodies.Circle("enemy", new Vector2(i * 2f, 0f), 0.5f);
                // The player is the one object of scene A that must outlive the load; the five
                // enemies go with their scene.
                GameObject.DontDestroyOnLoad(Bodies.Circle("player", new Vector2(0f, 5f), 0.5f).GameObject);
            });
            scenes.Register("B", _ => Bodies.StaticBox("wall", Vector2.Zero, Vector2.One));
        }, "A");
        host.Frames();
        var scene = host.Runtime.PhysicsScene;
        Assert.Equal(6, scene.RigidbodyCount);

        host.Runtime.Scenes.LoadScene("B");
        host.Frames();
        // What remains is the player, with a rigidbody and a collider, and the wall, with a
        // collider only. The world still counts two bodies because a collider without a rigidbody
        // gets a static one.
        Assert.Equal(1, scene.RigidbodyCount);
        Assert.Equal(2, scene.ColliderCount);
        Assert.Equal(2, scene.World.BodyCount);
    }

    [Fact]
    public void Every_host_starts_with_an_empty_world_and_the_default_matrix()
    {
        PhysicsWorld first;
        using (var host = TestHost.Empty())
        {
            // Leaves a changed matrix and a body behind on purpose, so that anything shared
            // between hosts would be visible in the second one.
            Physics2D.SetLayerCollision(Layers.Enemy, Layers.Enemy, false);
            Bodies.Circle("enemy", Vector2.Zero, 0.5f);
            first = Physics2D.World;
            host.Frames();
        }
        using (TestHost.Empty())
        {
            Assert.NotSame(first, Physics2D.World);
            Assert.True(Physics2D.GetLayerCollision(Layers.Enemy, Layers.Enemy));
            Assert.Equal(0, Physics2D.World.BodyCount);
        }
    }

    [Fact]
    public void Masked_overlap_queries_into_a_reused_buffer_find_exactly_the_layer_and_allocate_nothing()
    {
        using var host = TestHost.Empty();
        var counter = new ContactCounter();
        for (var i = 0; i < 100; i++)
        {
            // Rows hold ten circles, an even number, so the alternating layers form columns and
            // both kinds lie within reach of the query.
            var layer = i % 2 == 0 ? Layers.Enemy : Layers.Default;
            var rb = Bodies.Circle("c" + i, new Vector2(i % 10 * 1.5f, i / 10 * 1.5f), 0.5f, velocity: new Vector2(0.2f, 0f), layer: layer);
            if (i % 10 == 0) rb.GameObject.AddComponent(new ContactCounter());
        }
        Bodies.Circle("shot", new Vector2(7f, 7f), 3f, BodyType.Kinematic, trigger: true).GameObject.AddComponent(counter);
        host.Frames(2);
        var mask = Layers.GetMask("Enemy");
        var buffer = new Collider2D[64];
        var center = new Vector2(6f, 6f);

        var count = Physics2D.OverlapCircle(center, 3f, buffer, mask);
        var expected = 0;
        foreach (var root in host.Runtime.Scenes.ActiveScene.RootObjects)
        {
            var c = root.GetComponent<CircleCollider2D>();
            // The expected count is worked out by brute force: a circle of radius 0.5 meets a
            // query of radius 3 when the centres are at most 3.5 apart.
            if (root.Layer == Layers.Enemy && Vector2.Distance(root.Transform.Flat(), center) <= 3.5f) expected++;
            // Membership among the first count entries must agree with the distance test in both
            // directions, so a missed enemy and a wrongly included one both fail.
            if (c is not null && root.Layer == Layers.Enemy) Assert.True(Array.IndexOf(buffer, c, 0, count) >= 0 == Vector2.Distance(root.Transform.Flat(), center) <= 3.5f);
        }
        Assert.Equal(expected, count);

        var scene = host.Runtime.PhysicsScene;
        // One round of the measured work. It steps the physics scene directly instead of running a
        // host frame, so other per-frame work stays out of the reading.
        void Round()
        {
            scene.Step(Dt);
            for (var q = 0; q < 20; q++) Physics2D.OverlapCircle(new Vector2(q * 0.7f, 5f), 3f, buffer, mask);
            // More than four circles lie in range, so this also covers a query whose buffer is too
            // small for its matches.
            Physics2D.OverlapCircle(center, 3f, buffer.AsSpan(0, 4));
        }
        // Warm-up rounds let compilation and list growth finish before the reading starts.
        for (var i = 0; i < 30; i++) Round();
        var before = ThreadAllocations.Begin();
        for (var i = 0; i < 60; i++) Round();
        Assert.Equal(0, ThreadAllocations.Since(before));
        // Guards against an empty success: zero allocation would mean little if no callbacks had
        // run.
        Assert.True(counter.Calls > 60, $"{counter.Calls} calls");
    }

    /// <summary>Counts callbacks without allocating.</summary>
    private sealed class ContactCounter : Component, ITriggerHandler2D, ICollisionHandler2D
    {
        public int Calls;

        public void OnTriggerStay2D(Collider2D other) => Calls++;

        public void OnCollisionStay2D(in Collision2D collision) => Calls++;
    }
}
