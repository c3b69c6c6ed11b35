/*
 * Checks the enter, stay and exit events that a PhysicsWorld sends to its listener. Two theories
 * step a RandomScene and compare the events of each step with the pairs found by brute force, one
 * of them calling Churn between steps. The other tests build small worlds by hand, each for one
 * rule about body types, layers, triggers, filtering or contact points. Where events are judged
 * per step, the recorder must be emptied before Step, because it only ever appends.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nimbrel.Engine.Physics;
using Xunit;

namespace Nimbrel.Engine.Tests.Physics;

public class ContactTrackingTests
{
    /// <summary>
    /// Splits the events of each step into touching pairs (enter or stay) and ended pairs (exit),
    /// then checks both against the brute-force sets of this step and the one before.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 0.5f)] // colliders span many cells
    [InlineData(3, 8f)]   // many colliders share a cell
    [InlineData(4, 2f)]
    public void Reported_pairs_match_brute_force_and_run_enter_stay_exit(int seed, float cellSize)
    {
        // The scene leaves RelaxationPasses at 0, so no push moves bodies after the pairs are
        // found, and ExpectedPairs sees the same positions as the step did.
        var scene = new RandomScene(seed, bodies: 120, halfExtent: 12f, cellSize);
        var world = scene.World;
        // Pairs that touched in the last step. It starts empty, so whatever touches in the first
        // step must be an enter.
        var previous = new HashSet<(ColliderHandle, ColliderHandle)>();
        var sawEnter = 0;
        var sawExit = 0;
        for (var step = 0; step < 80; step++)
        {
            scene.Recorder.Events.Clear();
            world.Step(1f / 30f);
            var expected = scene.ExpectedPairs();

            var current = new HashSet<(ColliderHandle, ColliderHandle)>();
            var exited = new HashSet<(ColliderHandle, ColliderHandle)>();
            foreach (var e in scene.Recorder.Events)
            {
                // The world may name a pair in either order; without a fixed order the lookup in
                // previous could miss a pair and take a stay for an enter.
                var key = ContactRecorder.Key(e.A, e.B);
                var target = e.Phase == ContactPhase.Exit ? exited : current;
                // Add returns false for a pair already in the set, which is how a double report
                // shows up.
                Assert.True(target.Add(key), $"step {step}: pair {key} reported twice");
                // Exits have no earlier phase to check here; they are compared as a set after the
                // loop.
                if (e.Phase == ContactPhase.Exit) continue;
                Assert.Equal(previous.Contains(key) ? ContactPhase.Stay : ContactPhase.Enter, e.Phase);
                // One trigger is enough to make the whole contact a trigger contact.
                Assert.Equal(world.IsTrigger(e.A) || world.IsTrigger(e.B), e.IsTrigger);
                AssertPointAndNormal(scene, e);
            }
            // Sets have no order of their own, so both sides are sorted by the same text before
            // they are compared one by one.
            Assert.Equal(expected.OrderBy(Text), current.OrderBy(Text));
            // If 1-2 and 3-4 touched before and 3-4 and 5-6 touch now, then 1-2 must exit, 3-4
            // stay and 5-6 enter.
            Assert.Equal(previous.Except(expected).OrderBy(Text), exited.OrderBy(Text));
            sawEnter += scene.Recorder.Events.Count(e => e.Phase == ContactPhase.Enter);
            sawExit += exited.Count;
            previous = expected;
        }
        // Without enough contacts starting and ending, the comparisons above could pass on nearly
        // empty sets.
        Assert.True(sawEnter > 20 && sawExit > 20, $"the scene should churn ({sawEnter} enters, {sawExit} exits)");
    }

    private static string Text((ColliderHandle, ColliderHandle) key) => key.ToString();

    // Between steps the scene changes as a game changes it: bodies jump (some off the grid), colliders are switched
    // off and on, removed and replaced (reusing their slots), parked, moved to other layers, retyped and resized.
    [Theory]
    [InlineData(21, 2f)]
    [InlineData(22, 0.6f)]
    [InlineData(23, 6f)]
    public void Contacts_follow_brute_force_while_the_scene_changes_between_steps(int seed, float cellSize)
    {
        var scene = new RandomScene(seed, bodies: 100, halfExtent: 10f, cellSize);
        var world = scene.World;
        var previous = new HashSet<(ColliderHandle, ColliderHandle)>();
        // These two lists carry over to the next Churn, which switches their entries back on; the
        // removed set is made anew for each step.
        var disabled = new List<ColliderHandle>();
        var parked = new List<BodyHandle>();
        var exitsOfRemoved = 0;
        for (var step = 0; step < 60; step++)
        {
            var removed = new HashSet<ColliderHandle>();
            // The first step runs on the untouched scene, so there are contacts for the later
            // changes to end.
            if (step > 0) Churn(scene, disabled, parked, removed);

            scene.Recorder.Events.Clear();
            world.Step(1f / 30f);
            var expected = scene.ExpectedPairs();

            var current = new HashSet<(ColliderHandle, ColliderHandle)>();
            var exited = new HashSet<(ColliderHandle, ColliderHandle)>();
            foreach (var e in scene.Recorder.Events)
            {
                var key = ContactRecorder.Key(e.A, e.B);
                var target = e.Phase == ContactPhase.Exit ? exited : current;
                Assert.True(target.Add(key), $"step {step}: pair {key} reported twice");
                if (e.Phase == ContactPhase.Exit)
                {
                    // The handles were removed before this step, yet the exit must still name
                    // them, or it could not be matched to its earlier contact.
                    if (removed.Contains(e.A) || removed.Contains(e.B)) exitsOfRemoved++;
                    continue;
                }
                Assert.True(world.IsValid(e.A) && world.IsValid(e.B), $"step {step}: {e.Phase} of a removed collider");
                // The keys hold whole handles, not only slot indices, so a new collider in a
                // reused slot must not match the old pair.
                Assert.Equal(previous.Contains(key) ? ContactPhase.Stay : ContactPhase.Enter, e.Phase);
            }
            Assert.Equal(expected.OrderBy(Text), current.OrderBy(Text));
            Assert.Equal(previous.Except(expected).OrderBy(Text), exited.OrderBy(Text));
            previous = expected;
        }
        // Makes sure that the removal path was really taken, and not just exits caused by
        // movement.
        Assert.True(exitsOfRemoved > 5, $"removals should end contacts ({exitsOfRemoved})");
    }

    /// <summary>
    /// Makes one round of changes between two steps. It first undoes the switching off of the last
    /// round, then moves, switches off, changes, removes and adds, and fills removed with each
    /// collider that it takes out. Every pick reads the current state, so later changes work around
    /// earlier ones.
    /// </summary>
    private static void Churn(RandomScene scene, List<ColliderHandle> disabled, List<BodyHandle> parked, HashSet<ColliderHandle> removed)
    {
        var world = scene.World;
        var random = scene.Random;
        // Draws until it hits a collider that is valid, enabled and simulated. The list keeps
        // handles of removed colliders, so a draw may miss; after 100 misses the result is a
        // default handle, and callers skip the change when IsNone is true.
        ColliderHandle Pick()
        {
            for (var tries = 0; tries < 100; tries++)
            {
                var c = scene.Colliders[random.Range(0, scene.Colliders.Count)];
                if (world.IsValid(c) && world.IsEnabled(c) && world.IsSimulated(world.GetBody(c))) return c;
            }
            return default;
        }

        // Whatever was switched off last step comes back, so pairs can end and begin again.
        foreach (var c in disabled) if (world.IsValid(c)) world.SetEnabled(c, true);
        // Emptied so that it holds only what this round switches off. An entry can be gone by the
        // next round, when a later pick removes its body through a sibling collider, hence the
        // validity test.
        disabled.Clear();
        foreach (var b in parked) if (world.IsValid(b)) world.SetSimulated(b, true);
        parked.Clear();

        for (var i = 0; i < 4; i++)
        {
            var c = Pick();
            if (c.IsNone) continue;
            var body = world.GetBody(c);
            // The first move goes anywhere within 40 units on each axis, far past the 10 units
            // bodies start in; the other three are nudges of at most 1.5 per axis, which start and
            // end contacts nearby.
            world.SetPosition(body, i == 0 ? scene.RandomPoint(40f) : world.GetPosition(body) + scene.RandomPoint(1.5f));
        }
        var off = Pick();
        // From here on Pick passes over this collider, so the changes below cannot choose it
        // directly.
        if (!off.IsNone) { world.SetEnabled(off, false); disabled.Add(off); }
        var park = Pick();
        // Parking works on the body, so the second collider of a two-part body drops out with it.
        if (!park.IsNone) { parked.Add(world.GetBody(park)); world.SetSimulated(world.GetBody(park), false); }
        var relayer = Pick();
        // Layers 0 to 2 are those AddBody uses and include the blocked pair, so a contact can end
        // though nothing moved.
        if (!relayer.IsNone) world.SetLayer(relayer, random.Range(0, 3));
        var retype = Pick();
        // The cast gives values 0 to 2 and may land on the type the body already has.
        if (!retype.IsNone) world.SetBodyType(world.GetBody(retype), (BodyType)random.Range(0, 3));
        var resize = Pick();
        if (!resize.IsNone)
        {
            // The old offset is passed back in, so only the size changes.
            if (world.GetShape(resize) == ColliderShape.Circle) world.SetCircle(resize, random.Range(0.2f, 2f), world.GetOffset(resize));
            else world.SetBox(resize, new Vector2(random.Range(0.2f, 3f), random.Range(0.2f, 3f)), world.GetOffset(resize));
        }

        var gone = Pick();
        // Noted in removed before the call, so the test can tell this exit from one caused by
        // movement.
        if (!gone.IsNone) { removed.Add(gone); world.RemoveCollider(gone); }
        var goneBody = Pick();
        if (!goneBody.IsNone)
        {
            var body = world.GetBody(goneBody);
            // Collected before RemoveBody, since the handles can no longer be asked for their body
            // afterwards. A sibling already removed above fails IsValid and is skipped.
            foreach (var c in scene.Colliders) if (world.IsValid(c) && world.GetBody(c) == body) removed.Add(c);
            world.RemoveBody(body);
        }
        // New bodies take the freed slots: a new collider in an old slot is a new contact, never a stay.
        scene.AddBody(10f);
        scene.AddBody(10f);
    }


    /// <summary>
    /// Checks the geometry of an enter or stay event. It reads the shapes as they are after the
    /// step, so it needs a scene whose bodies are not pushed after the pairs are found.
    /// </summary>
    private static void AssertPointAndNormal(RandomScene scene, ContactEvent e)
    {
        Assert.Equal(1f, e.Normal.Length(), 3);
        var a = scene.ShapeOf(e.A);
        var b = scene.ShapeOf(e.B);
        // Box-box points lie in the overlap band, which for two turned boxes may poke out of both shapes.
        if (!a.IsCircle && !b.IsCircle) return;
        // A point on the rim may miss by rounding, so a distance under 0.001 counts as inside.
        Assert.True(ShapeOracle.Distance(e.Point, a) < 1e-3f && ShapeOracle.Distance(e.Point, b) < 1e-3f,
            $"point {e.Point} is not in both shapes");
        var centerAToB = b.Center - a.Center;
        // The normal must point from A to B. Circles with nearly the same centre have no clear
        // direction and are left out.
        if (a.IsCircle && b.IsCircle && centerAToB.Length() > 1e-3f) Assert.True(Vector2.Dot(e.Normal, centerAToB) > 0f);
    }

    [Theory]
    [InlineData(false, 0.25f, 0.2f)]  // small circle nested in a big one
    [InlineData(false, 1.4f, 0f)]     // ordinary overlap
    [InlineData(true, 0.2f, 0.3f)]    // small circle deep inside a box
    [InlineData(true, 0.6f, 0.75f)]   // centre inside, rim past the nearest face
    public void The_contact_point_lies_in_both_shapes(bool box, float radius, float x)
    {
        var recorder = new ContactRecorder();
        // With no relaxation passes the circle stays at center, where the oracle shape below
        // expects it.
        var world = new PhysicsWorld { Listener = recorder, RelaxationPasses = 0 };
        // The oracle takes half extents, so (1, 1) here describes the same box as the full size
        // (2, 2) passed to AddBox.
        var big = new ShapeOracle.Shape(!box, Vector2.Zero, 1.2f, new Vector2(1f, 1f), 0f);
        var bigBody = world.CreateBody(BodyType.Static, Vector2.Zero);
        if (box) world.AddBox(bigBody, new Vector2(2f, 2f));
        else world.AddCircle(bigBody, 1.2f);
        var center = new Vector2(x, 0.1f);
        world.AddCircle(world.CreateBody(BodyType.Dynamic, center), radius);
        // A step of zero time finds contacts without moving anything by velocity.
        world.Step(0f);

        var e = Assert.Single(recorder.Events);
        var small = new ShapeOracle.Shape(true, center, radius, Vector2.Zero, 0f);
        Assert.True(ShapeOracle.Distance(e.Point, big) < 1e-4f && ShapeOracle.Distance(e.Point, small) < 1e-4f, $"point {e.Point}");
    }

    /// <summary>
    /// A solid pair needs at least one dynamic body, while a pair with a trigger only needs one
    /// body that is not static. So a kinematic trigger touches a static body, but a static trigger
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(BodyType.Dynamic, false, BodyType.Dynamic, false, true)]
    [InlineData(BodyType.Dynamic, false, BodyType.Static, false, true)]
    [InlineData(BodyType.Dynamic, false, BodyType.Kinematic, false, true)]
    [InlineData(BodyType.Kinematic, false, BodyType.Kinematic, false, false)]
    [InlineData(BodyType.Kinematic, false, BodyType.Static, false, false)]
    [InlineData(BodyType.Static, false, BodyType.Static, false, false)]
    [InlineData(BodyType.Kinematic, true, BodyType.Static, false, true)]
    [InlineData(BodyType.Kinematic, true, BodyType.Kinematic, true, true)]
    [InlineData(BodyType.Static, true, BodyType.Static, false, false)]
    [InlineData(BodyType.Static, true, BodyType.Dynamic, false, true)]
    public void Which_body_types_touch(BodyType typeA, bool triggerA, BodyType typeB, bool triggerB, bool touches)
    {
        var recorder = new ContactRecorder();
        var world = new PhysicsWorld { Listener = recorder };
        world.AddCircle(world.CreateBody(typeA, Vector2.Zero), 1f, isTrigger: triggerA);
        // The radii add up to 2 and the centres are 1.5 apart, so the shapes overlap in every case
        // and only the types and trigger flags decide.
        world.AddCircle(world.CreateBody(typeB, new Vector2(1.5f, 0f)), 1f, isTrigger: triggerB);
        world.Step(0.02f);
        Assert.Equal(touches ? 1 : 0, recorder.Events.Count);
    }

    /// <summary>
    /// Both pairs overlap in space, so only the shared body and the blocked layers can keep them
    /// silent. The two groups are 5 units apart and cannot meet.
    /// </summary>
    [Fact]
    public void Colliders_of_one_body_and_blocked_layers_never_touch()
    {
        var recorder = new ContactRecorder();
        var world = new PhysicsWorld { Listener = recorder };
        world.SetLayerCollision(3, Layers.Enemy, false);
        var body = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        world.AddCircle(body, 1f);
        world.AddBox(body, Vector2.One, isTrigger: true);
        world.AddCircle(world.CreateBody(BodyType.Dynamic, new Vector2(5f, 0f)), 1f, layer: 3);
        world.AddCircle(world.CreateBody(BodyType.Dynamic, new Vector2(5.5f, 0f)), 1f, layer: Layers.Enemy);
        world.Step(0.02f);
        Assert.Empty(recorder.Events);
        // Blocked as (3, Enemy) and read as (Enemy, 3): the setting must hold in both directions.
        Assert.False(world.GetLayerCollision(Layers.Enemy, 3));
        // Only bit 3 is cleared, so the other layers collide unless told otherwise.
        Assert.Equal(~(1 << 3), world.GetLayerCollisionMask(Layers.Enemy));
    }

    [Theory]
    [InlineData(ColliderShape.Circle, false)]
    [InlineData(ColliderShape.Circle, true)]
    [InlineData(ColliderShape.Box, false)]
    [InlineData(ColliderShape.Box, true)]
    public void A_trigger_passing_through_a_body_enters_stays_and_exits_without_a_push(ColliderShape otherShape, bool otherIsTrigger)
    {
        var recorder = new ContactRecorder();
        var world = new PhysicsWorld { Listener = recorder };
        // The two bodies close in at 11 units per second and touch from about 0.34 s to 0.57 s,
        // which leaves quiet steps on both sides of the contact within the 1.2 s run.
        var shot = world.CreateBody(BodyType.Dynamic, new Vector2(-5f, 0.2f));
        world.SetVelocity(shot, new Vector2(10f, 0f));
        var trigger = world.AddCircle(shot, 0.25f, isTrigger: true);
        var target = world.CreateBody(BodyType.Dynamic, new Vector2(0f, 0f));
        world.SetVelocity(target, new Vector2(-1f, 0f));
        var other = otherShape == ColliderShape.Circle
            ? world.AddCircle(target, 1f, isTrigger: otherIsTrigger)
            : world.AddBox(target, new Vector2(2f, 2f), isTrigger: otherIsTrigger);

        var timeline = new List<ContactPhase?>();
        for (var i = 0; i < 60; i++)
        {
            recorder.Events.Clear();
            world.Step(0.02f);
            Assert.True(recorder.Events.Count <= 1);
            // Null stands for a step without events and becomes a dot in the text below.
            timeline.Add(recorder.Events.Count == 1 ? recorder.Events[0].Phase : null);
            if (recorder.Events.Count == 1)
            {
                Assert.True(recorder.Events[0].IsTrigger);
                Assert.Equal(ContactRecorder.Key(trigger, other), ContactRecorder.Key(recorder.Events[0].A, recorder.Events[0].B));
            }
        }

        var phases = string.Concat(timeline.Select(p => p switch { ContactPhase.Enter => "E", ContactPhase.Stay => "s", ContactPhase.Exit => "X", _ => "." }));
        // Quiet steps, one enter, at least one stay, one exit and quiet again; a gap or a second
        // enter breaks the match.
        Assert.Matches("^\\.+Es+X\\.+$", phases);
        // After 60 steps of 0.02 s the shot has gone 12 units from -5 to 7, and the target is at
        // -1.2. Any push would have changed these positions.
        Assert.Equal(new Vector2(-5f + 10f * 1.2f, 0.2f).X, world.GetPosition(shot).X, 3);
        Assert.Equal(new Vector2(10f, 0f), world.GetVelocity(shot));
        Assert.Equal(-1.2f, world.GetPosition(target).X, 3);
    }

    // With reporting filtered, a pair of silent colliders is never reported; one side listening, or one side gone
    // (its object may still have handlers), brings its events back.
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "EsX")]
    [InlineData(false, true, "X")]
    public void Filtered_reporting_keeps_the_events_someone_may_hear(bool aReports, bool removeB, string expected)
    {
        var recorder = new ContactRecorder();
        var world = new PhysicsWorld { Listener = recorder, ReportsAllContacts = false };
        // The circles overlap, and since one is a trigger nothing pushes them apart; the contact
        // ends only when the test ends it at step 2.
        var bodyA = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        var bodyB = world.CreateBody(BodyType.Kinematic, new Vector2(0.5f, 0f));
        var a = world.AddCircle(bodyA, 0.5f, isTrigger: true);
        var b = world.AddCircle(bodyB, 0.5f);
        world.SetReportsContacts(a, aReports);
        world.SetReportsContacts(b, false);

        var phases = "";
        for (var step = 0; step < 4; step++)
        {
            recorder.Events.Clear();
            if (step == 2)
            {
                if (removeB) world.RemoveCollider(b);
                else world.SetPosition(bodyB, new Vector2(5f, 0f));
            }
            world.Step(0.02f);
            // When A reports, the steps give E, s, X and nothing. With both silent, moving B away
            // gives no event at all, while removing B gives the X alone.
            phases += string.Concat(recorder.Events.Select(e => e.Phase switch { ContactPhase.Enter => "E", ContactPhase.Stay => "s", _ => "X" }));
        }

        Assert.Equal(expected, phases);
    }

    [Fact]
    public void An_exit_nobody_heard_enter_carries_the_point_and_normal_the_pair_was_found_with()
    {
        var recorder = new ContactRecorder();
        var world = new PhysicsWorld { Listener = recorder, ReportsAllContacts = false };
        var bodyA = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        // The centres are about 1.58 apart and the radii add up to 1.8, so the circles overlap by
        // about 0.22. Only A is dynamic, so the push moves A.
        var bodyB = world.CreateBody(BodyType.Kinematic, new Vector2(1.5f, 0.5f));
        var a = world.AddCircle(bodyA, 1f);
        var b = world.AddCircle(bodyB, 0.8f);
        world.SetReportsContacts(a, false);
        world.SetReportsContacts(b, false);

        world.Step(0f);
        Assert.Empty(recorder.Events);
        // The push has moved A since; the exit still tells where the pair touched.
        Assert.NotEqual(Vector2.Zero, world.GetPosition(bodyA));
        // Removal is what gets the exit through the filter, although both colliders are silent.
        world.RemoveCollider(b);
        world.Step(0f);

        var exit = Assert.Single(recorder.Events);
        Assert.Equal(ContactPhase.Exit, exit.Phase);
        // Worked out again from the starting positions, with A first as in the world. The
        // comparisons below are exact, so using the pushed position of A would fail.
        Assert.True(Narrowphase.CircleCircle(Vector2.Zero, 1f, new Vector2(1.5f, 0.5f), 0.8f, out var expected));
        Assert.Equal(expected.Point, exit.Point);
        Assert.Equal(expected.Normal, exit.Normal);
    }
}
