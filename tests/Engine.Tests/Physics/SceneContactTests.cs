/*
 * Checks which contact callbacks reach which objects, in which frame, and what the step does to
 * the bodies involved. Log attaches a recorder that writes "receiver event other" lines into a
 * shared journal: enter, stay and exit for triggers, hit and press for solid contacts. Its React
 * hook lets a test change the scene from inside a callback, while the step is still reporting.
 * Journals are usually cleared between frames to isolate one step's events, and sorted before
 * comparing where callback order is not under test.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nimbrel.Engine.Physics;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

public class SceneContactTests
{
    [Fact]
    public void A_shot_passing_an_enemy_reports_enter_stay_exit_to_both_in_the_same_frames()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        // The pair closes at 6 + 1 = 7 units per second and touches while the centres are within
        // 0.2 + 0.5 = 0.7. From 3 apart that lasts from about 0.33 s to 0.53 s, well inside the
        // 120 frames, so quiet frames lie on both sides.
        var shot = Bodies.Circle("shot", new Vector2(-3f, 0f), 0.2f, BodyType.Kinematic, trigger: true, velocity: new Vector2(6f, 0f));
        var enemy = Bodies.Circle("enemy", Vector2.Zero, 0.5f, velocity: new Vector2(-1f, 0f));
        shot.Log(journal);
        enemy.Log(journal);

        var shotTimeline = "";
        var enemyTimeline = "";
        for (var frame = 0; frame < 120; frame++)
        {
            journal.Clear();
            host.Frames();
            shotTimeline += Letter(journal, "shot", "enemy");
            enemyTimeline += Letter(journal, "enemy", "shot");
        }

        // One enter, at least one stay and one exit, without gaps or repeats, between stretches of
        // silence.
        Assert.Matches("^\\.+Es+X\\.+$", shotTimeline);
        Assert.Equal(shotTimeline, enemyTimeline);
        // A trigger pushes nothing; the step wrote both positions into the transforms.
        Assert.Equal(-2f, enemy.Transform.Position.X, 3);
        Assert.Equal(0f, enemy.Transform.Position.Y, 3);
        // Two seconds of free flight: -3 + 2 * 6 = 9, so the contact did not slow the shot either.
        Assert.Equal(9f, shot.Transform.Position.X, 3);
    }

    /// <summary>
    /// Turns one frame's journal into a single letter for one receiver: "." for silence, E for
    /// enter, s for stay and X for any other event. More than one line about the pair in a frame
    /// fails here, so a timeline has exactly one letter per frame.
    /// </summary>
    private static string Letter(List<string> journal, string receiver, string other)
    {
        // The added spaces make the names match whole words at both ends of the line.
        var lines = journal.Where(l => l.StartsWith(receiver + " ") && l.EndsWith(" " + other)).ToList();
        Assert.True(lines.Count <= 1, string.Join(", ", lines));
        if (lines.Count == 0) return ".";
        return lines[0].Split(' ')[1] switch { "enter" => "E", "stay" => "s", _ => "X" };
    }

    [Fact]
    public void Solid_circles_are_pushed_apart_and_each_side_sees_the_other_in_its_collision()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var a = Bodies.Circle("a", Vector2.Zero, 0.5f);
        var b = Bodies.Circle("b", new Vector2(0.6f, 0f), 0.5f);
        // A depth of 5 shows later that the step writes back X and Y without resetting Z.
        a.Transform.Position = new Vector3(0f, 0f, 5f);
        var logA = a.Log(journal);
        var logB = b.Log(journal);

        host.Frames(3);

        Assert.True(Vector2.Distance(a.Position, b.Position) >= 1f - 1e-3f, $"{a.Position} {b.Position}");
        // The overlap of 0.4 is split evenly, so both circles must have left their starting points
        // in opposite directions.
        Assert.True(a.Position.X < 0f && b.Position.X > 0.6f, "equal masses share the push");
        Assert.Equal(a.Position, a.Transform.Flat());
        Assert.Equal(b.Position, b.Transform.Flat());
        Assert.Equal(5f, a.Transform.Position.Z);

        // Here the order counts: for this pair, a is told before b.
        Assert.Equal("a hit b", journal[0]);
        Assert.Equal("b hit a", journal[1]);
        var seenByA = logA.Collisions[0];
        // Collider is the other party and OtherCollider the receiver's own; Rigidbody and
        // GameObject belong to the other party as well.
        Assert.Same(b.GetComponent<CircleCollider2D>(), seenByA.Collider);
        Assert.Same(a.GetComponent<CircleCollider2D>(), seenByA.OtherCollider);
        Assert.Same(b, seenByA.Rigidbody);
        Assert.Same(b.GameObject, seenByA.GameObject);
        Assert.Equal(-1f, seenByA.Normal.X, 4); // a is pushed away from b
        // The contact point lies in the overlap as it was before the push: from b's left rim at
        // 0.6 - 0.5 = 0.1 to a's right rim at 0.5.
        Assert.InRange(seenByA.ContactPoint.X, 0.1f, 0.5f);
        // Both sides share the contact point, but the normal is flipped for b so that it points
        // away from the other body for either receiver.
        Assert.Equal(1f, logB.Collisions[0].Normal.X, 4);
        Assert.Equal(seenByA.ContactPoint, logB.Collisions[0].ContactPoint);
    }

    [Fact]
    public void A_static_wall_stops_a_dynamic_circle_and_does_not_move()
    {
        using var host = TestHost.Empty();
        var wall = Bodies.StaticBox("wall", new Vector2(3f, 0f), new Vector2(1f, 10f));
        var ball = Bodies.Circle("ball", Vector2.Zero, 0.5f, velocity: new Vector2(5f, 0f));
        Assert.Null(wall.AttachedRigidbody);

        host.Seconds(1.5f);

        // Unhindered, the ball would travel 7.5 units. The wall's face is at 3 - 0.5 = 2.5, which
        // leaves the centre one radius before it, at 2.
        Assert.Equal(2f, ball.Position.X, 2);
        Assert.Equal(0f, ball.Velocity.X, 3);
        Assert.Equal(new Vector2(3f, 0f), wall.Transform.Flat());
    }

    /// <summary>
    /// Three ways to take a collider out of play. They differ in who still listens: disabling just
    /// the collider leaves the object's recorder active, while destroying or deactivating the
    /// object silences it too.
    /// </summary>
    public enum Removal { DestroyObject, DisableCollider, DeactivateObject }

    [Theory]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DeactivateObject, false)]
    public void Removing_a_shot_inside_its_callback_takes_effect_after_the_step(Removal removal, bool shotStillListens)
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        // The shot overlaps both enemies, at distances of about 0.5 with radii adding up to 0.8,
        // so one more contact is still to be reported when its first callback removes it.
        var shot = Bodies.Circle("shot", Vector2.Zero, 0.3f, BodyType.Kinematic, trigger: true);
        Bodies.Circle("enemy", new Vector2(0.5f, 0f), 0.5f).Log(journal);
        Bodies.Circle("enemy", new Vector2(-0.5f, 0.1f), 0.5f).Log(journal);
        var handled = false;
        shot.Log(journal).React = (log, _, _) =>
        {
            // Only the first callback removes the shot; later ones, including the exits, must not
            // repeat it.
            if (handled) return;
            handled = true;
            switch (removal)
            {
                case Removal.DestroyObject: GameObject.Destroy(log.GameObject); break;
                case Removal.DisableCollider: log.GetComponent<CircleCollider2D>()!.Enabled = false; break;
                default: log.GameObject.SetActive(false); break;
            }
        };

        host.Frames();
        var expectedEnters = new List<string> { "enemy enter shot", "enemy enter shot", "shot enter enemy" };
        // Both enemies hear the shot in every case, since the contacts of a running step stand.
        // The shot hears its second enemy only if its recorder is still active.
        if (shotStillListens) expectedEnters.Add("shot enter enemy");
        Assert.Equal(expectedEnters.Order(), journal.Order());
        var found = new Collider2D[8];
        // Once the frame is over the removal counts for queries: the two enemies are found and the
        // shot is not.
        Assert.Equal(2, Physics2D.OverlapCircle(Vector2.Zero, 0.3f, found));

        journal.Clear();
        host.Frames();
        // The exits come with the next step. The enemies get theirs even though the other object
        // may be gone by then.
        var expectedExits = new List<string> { "enemy exit shot", "enemy exit shot" };
        if (shotStillListens) expectedExits.AddRange(["shot exit enemy", "shot exit enemy"]);
        Assert.Equal(expectedExits.Order(), journal.Order());
        journal.Clear();
        host.Frames(3);
        Assert.Empty(journal);
    }

    [Theory]
    [InlineData(Removal.DisableCollider, new[] { "enemy exit zone", "zone exit enemy" })]
    [InlineData(Removal.DeactivateObject, new[] { "zone exit enemy" })]
    [InlineData(Removal.DestroyObject, new[] { "zone exit enemy" })]
    public void A_collider_taken_away_between_frames_reports_exit(Removal removal, string[] exits)
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        Bodies.StaticBox("zone", Vector2.Zero, new Vector2(4f, 4f), trigger: true).Log(journal);
        var enemy = Bodies.Circle("enemy", new Vector2(0.5f, 0f), 0.5f);
        enemy.Log(journal);
        host.Frames(3);
        // Three frames give each side one enter and two stays. The zone is a trigger, so the
        // resting enemy is not pushed out of it.
        Assert.Equal(["enemy enter zone", "enemy stay zone", "enemy stay zone", "zone enter enemy", "zone stay enemy", "zone stay enemy"],
            journal.Order());

        journal.Clear();
        switch (removal)
        {
            case Removal.DestroyObject: GameObject.Destroy(enemy.GameObject); break;
            case Removal.DisableCollider: enemy.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            default: enemy.GameObject.SetActive(false); break;
        }
        host.Frames();
        // The enemy hears its own exit only when just its collider was disabled, because its
        // recorder is then still active.
        Assert.Equal(exits, journal.Order());
        var found = new Collider2D[4];
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(0.5f, 0f), 0.1f, found, Layers.GetMask("Default")));
        Assert.Equal("zone", found[0].GameObject.Name);

        journal.Clear();
        host.Frames(2);
        Assert.Empty(journal);
        // A destroyed object cannot come back, so the return is tested for the other two removals
        // only.
        if (removal == Removal.DestroyObject) return;
        if (removal == Removal.DisableCollider) enemy.GetComponent<CircleCollider2D>()!.Enabled = true;
        else enemy.GameObject.SetActive(true);
        host.Frames();
        // Coming back counts as a new contact: the old pair was forgotten, so both sides hear
        // enter and not stay.
        Assert.Equal(["enemy enter zone", "zone enter enemy"], journal.Order());
    }

    [Fact]
    public void A_handler_added_to_a_silent_collider_hears_its_contacts_at_once_even_inside_a_step()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        // Two overlapping pairs far apart, so the left one is reported first; only p listens at the start.
        var p = Bodies.Circle("p", Vector2.Zero, 0.5f);
        var q = Bodies.Circle("q", new Vector2(0.8f, 0f), 0.5f);
        var r = Bodies.Circle("r", new Vector2(20f, 0f), 0.5f);
        Bodies.Circle("s", new Vector2(20.8f, 0f), 0.5f);
        p.Log(journal).React = (_, what, _) =>
        {
            // Runs while the step is still reporting. The pair of r and s comes later in the same
            // step, so r must hear that hit although it had no recorder when the step began.
            if (what == "hit") r.Log(journal);
        };

        host.Frames();
        Assert.Equal(["p hit q", "r hit s"], journal.Order());

        // Pressed together again, as the first step pushed them apart; q starts listening between steps.
        journal.Clear();
        q.Log(journal);
        // These velocities drive the pairs together again. The contacts carry on from the step
        // before, so the event is press and not hit, even for q, which did not listen at the first
        // hit.
        p.Velocity = new Vector2(1f, 0f);
        q.Velocity = new Vector2(-1f, 0f);
        r.Velocity = new Vector2(1f, 0f);
        host.Frames();
        Assert.Equal(["p press q", "q press p", "r press s"], journal.Order());
    }

    [Fact]
    public void A_handler_added_inside_a_step_to_the_body_of_a_silent_child_collider_hears_that_steps_contacts()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        // The left pair is reported first; its handler gives the right pair's body a handler of its own. The right
        // pair's colliders sit on children of their bodies, and nobody listened to them when the step began.
        var p = Bodies.Circle("p", Vector2.Zero, 0.5f);
        Bodies.Circle("q", new Vector2(0.8f, 0f), 0.5f);
        var ship = new GameObject("ship");
        ship.Transform.Position = new Vector3(20f, 0f, 0f);
        ship.AddComponent(new Rigidbody2D());
        new GameObject("hull", ship.Transform).AddComponent(new CircleCollider2D { Radius = 0.5f });
        var rock = new GameObject("rock");
        rock.Transform.Position = new Vector3(20.8f, 0f, 0f);
        rock.AddComponent(new Rigidbody2D());
        new GameObject("stone", rock.Transform).AddComponent(new CircleCollider2D { Radius = 0.5f });
        p.Log(journal).React = (_, what, _) =>
        {
            // The recorder goes on the object with the rigidbody, not on the child that holds the
            // collider, so listeners must be looked up for the body as well.
            if (what == "hit") ship.AddComponent(new ContactLog { Journal = journal });
        };

        host.Frames();

        // The receiver is named by the object its recorder sits on, the other party by the object
        // of its collider: stone, not rock.
        Assert.Equal(["p hit q", "ship hit stone"], journal.Order());
    }

    [Fact]
    public void A_child_collider_moves_with_the_parent_body_and_reports_to_both_objects()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var parent = new GameObject("ship");
        var rb = parent.AddComponent(new Rigidbody2D { Velocity = new Vector2(2f, 0f) });
        parent.AddComponent(new ContactLog { Journal = journal });
        var wing = new GameObject("wing", parent.Transform);
        wing.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var wingCollider = wing.AddComponent(new CircleCollider2D { Radius = 0.25f, IsTrigger = true });
        wing.AddComponent(new ContactLog { Journal = journal });
        Bodies.StaticBox("gate", new Vector2(3f, 0f), new Vector2(0.5f, 2f)).Log(journal);
        Assert.Same(rb, wingCollider.AttachedRigidbody);

        // The wing's rim starts at 1.25 and needs 1.5 units to reach the gate, 0.75 s at speed 2,
        // so the limit of 2 s leaves room. Stopping at the first event fixes the frame of contact
        // for the position check.
        Assert.True(host.Until(() => journal.Count > 0, 2f));
        // The gate is told of the wing, whose collider touched it, while both the wing and the
        // ship carrying it are told of the gate.
        Assert.Equal(["gate enter wing", "ship enter gate", "wing enter gate"], journal.Order());
        // The wing's rim crossed the gate's face at x = 2.75 during the last frame (2/60 units per frame).
        Assert.InRange(wing.Transform.Position.X + 0.25f, 2.75f, 2.75f + 2f / 60f + 1e-4f);
        // The child keeps its offset of 1 from the body after being carried along.
        Assert.Equal(wing.Transform.Position.X - 1f, rb.Position.X, 4);
    }

    [Fact]
    public void The_layer_is_read_at_each_step_against_the_collision_matrix()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        const int Ghost = 9;
        Physics2D.SetLayerCollision(Layers.Enemy, Ghost, false);
        var a = Bodies.Circle("a", Vector2.Zero, 0.5f, BodyType.Kinematic, trigger: true, layer: Layers.Enemy);
        // Only b records, so a change in the contact adds one line to the journal.
        Bodies.Circle("b", new Vector2(0.5f, 0f), 0.5f, BodyType.Kinematic, trigger: true, layer: Layers.Enemy).Log(journal);
        host.Frames();
        Assert.Equal(["b enter a"], journal);

        journal.Clear();
        // Neither body moves; the layer alone ends the contact at the next step. Two frames run to
        // show that the exit is not repeated.
        a.GameObject.Layer = Ghost;
        host.Frames(2);
        Assert.Equal(["b exit a"], journal);
        // The pair was barred as (Enemy, Ghost) and is asked for the other way round, so the
        // matrix must be symmetric.
        Assert.False(Physics2D.GetLayerCollision(Ghost, Layers.Enemy));

        journal.Clear();
        // Default and Enemy may touch, so the same unmoved overlap begins again as a new contact.
        a.GameObject.Layer = Layers.Default;
        host.Frames();
        Assert.Equal(["b enter a"], journal);
    }
}
