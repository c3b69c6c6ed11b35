/*
 * Checks that destroyed objects and components can be brought back by GameObject.Reuse and
 * AddComponent without carrying over state from their former life. Both tests change many
 * settings, destroy the object, run a frame to carry that out, and then revive the same instances.
 * The first looks at the object, its place among the scene roots and the hooks of a probe; the
 * second compares engine components with the defaults of new ones.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Scenes;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class ReuseTests
{
    [Fact]
    public void A_reused_object_and_its_re_added_components_live_again_like_new_ones()
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var obj = new GameObject("old") { Tag = "Enemy", Layer = 3 };
        var probe = obj.AddComponent(new Probe { Journal = journal });
        // Never added again, so it shows that reviving the object does not revive its former
        // components.
        var dropped = obj.AddComponent(new Probe { Journal = journal, Label = "dropped" });
        var child = new GameObject("child", obj.Transform);
        obj.Transform.Position = new Vector3(4f, 5f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.Frames(1);
        // A live object refuses reuse and returns false.
        Assert.False(obj.Reuse("refused"));

        GameObject.Destroy(obj);
        host.Frames(1);
        journal.Clear();
        // Created after the destroy and before the reuse, so the root order shows that the revived
        // object joins at the end instead of taking its old place.
        var later = new GameObject("later");
        Assert.True(obj.Reuse("new"));

        Assert.Equal(1, obj.Life);
        Assert.False(obj.IsDestroyed);
        Assert.True(obj.ActiveInHierarchy);
        Assert.Equal(("new", "Untagged", 0), (obj.Name, obj.Tag, obj.Layer));
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Empty(obj.Components);
        Assert.Equal(0, obj.Transform.ChildCount);
        // A child does not come back with its parent; it needs a Reuse call of its own.
        Assert.True(child.IsDestroyed);
        var roots = SceneManager.ActiveScene.RootObjects;
        Assert.Same(later, roots[^2]);
        Assert.Same(obj, roots[^1]);

        // Passing the old instance revives that very component, which is also what AddComponent
        // returns.
        Assert.Same(probe, obj.AddComponent(probe));
        Assert.False(probe.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Same(probe, obj.GetComponent<Probe>());
        host.Frames(1);
        // The probe goes through a full life from create onwards, and the dropped one adds no
        // line.
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, journal);
    }

    [Fact]
    public void Re_added_engine_components_come_back_with_the_settings_of_new_ones()
    {
        using var host = TestHost.Empty();
        var obj = new GameObject("body");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var collider = obj.AddComponent<CircleCollider2D>();
        var body = obj.AddComponent<Rigidbody2D>();
        var text = new GameObject("tag", obj.Transform).AddComponent<WorldText>();
        renderer.Color = new Color(1f, 0f, 0f, 1f);
        renderer.FlipX = true;
        renderer.SortingOrder = 9;
        renderer.SortingLayerName = "Enemies";
        collider.Radius = 3f;
        collider.IsTrigger = true;
        collider.Offset = new Vector2(1f, 1f);
        body.BodyType = BodyType.Kinematic;
        body.Mass = 4f;
        body.LinearDrag = 2f;
        body.Simulated = false;
        body.Velocity = new Vector2(3f, 0f);
        text.Text = "x";
        text.FontSize = 3f;
        text.Color = new Color(0f, 1f, 0f, 1f);
        // Kept from the first life, to show below that the revived components get new identities.
        var id = collider.InstanceId;
        var sequence = renderer.Sequence;
        host.Frames(1);
        GameObject.Destroy(obj);
        host.Frames(1);

        // Created between the two lives, so its sequence number must fall between the renderer's
        // old and new ones.
        var made = new SpriteRenderer();
        Assert.True(obj.Reuse("body"));
        obj.AddComponent(renderer);
        obj.AddComponent(collider);
        obj.AddComponent(body);
        var tag = text.GameObject;
        // The parent has to be revived first, because the child is placed under its transform
        // here.
        Assert.True(tag.Reuse("tag", obj.Transform));
        tag.AddComponent(text);
        host.Frames(1);

        // Supplies the expected text defaults, so they need not be spelled out here.
        var fresh = new WorldText();
        Assert.Equal((Color.White, false, 0, SortingLayers.Default), (renderer.Color, renderer.FlipX, renderer.SortingOrder, renderer.SortingLayerName));
        Assert.True(renderer.Sequence > made.Sequence && made.Sequence > sequence);
        Assert.Equal((0.5f, false, Vector2.Zero), (collider.Radius, collider.IsTrigger, collider.Offset));
        Assert.NotEqual(id, collider.InstanceId);
        // The link to the body is found even though the collider was added back before it.
        Assert.Same(body, collider.AttachedRigidbody);
        Assert.Equal((BodyType.Dynamic, 1f, 0f, true, Vector2.Zero), (body.BodyType, body.Mass, body.LinearDrag, body.Simulated, body.Velocity));
        Assert.Equal((fresh.Text, fresh.FontSize, fresh.Color, fresh.Material), (text.Text, text.FontSize, text.Color, text.Material));
        Assert.Same(obj.Transform, tag.Transform.Parent);
        var hits = new Collider2D[4];
        // The buffer has room for four, so a duplicate would show. A collider left over from the
        // first life, with radius 3 around (1, 1), would also cover the origin and raise the count
        // to 2.
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 0.1f, hits));
        Assert.Same(collider, hits[0]);
    }
}
