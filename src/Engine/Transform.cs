using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nimbrel.Engine;

/// <summary>
/// Position, rotation (degrees about z) and scale of a <see cref="GameObject"/>, relative to its parent.
/// World values are derived through the parent chain on demand; roots store world values directly.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    // PERF: the engine's own tree walks read the list itself; through the read-only interface every Count and
    // indexer was an interface call.
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    /// <summary>The topmost ancestor (this transform if it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale (product of the local scales up the chain; rotation is ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The local +x axis in world space.</summary>
    public Vector3 Right
    {
        get
        {
            var r = Rotation * (MathF.PI / 180f);
            return new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
        }
    }

    /// <summary>The local +y axis in world space.</summary>
    public Vector3 Up
    {
        get
        {
            var r = Rotation * (MathF.PI / 180f);
            return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0f);
        }
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * _localScale;
        var r = _localRotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        var rotated = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        var p = rotated + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p -= _localPosition;
        var r = -_localRotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        var rotated = new Vector3(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos, p.Z);
        return new Vector3(
            _localScale.X == 0f ? 0f : rotated.X / _localScale.X,
            _localScale.Y == 0f ? 0f : rotated.Y / _localScale.Y,
            _localScale.Z == 0f ? 0f : rotated.Z / _localScale.Z);
    }

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world position and rotation
    /// are kept; otherwise the local values are kept. A parent in its own subtree is refused.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                Log.Error($"SetParent: '{GameObject.Name}' cannot become a child of its own descendant");
                return;
            }
        }
        if (GameObject.IsDestroyed || parent is { GameObject.IsDestroyed: true }) return;

        var worldPos = Position;
        var worldRot = Rotation;
        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            ReferenceList.RemoveFromEnd(Parent._children, this);
        }

        Parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
            MoveToScene(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        GameObject.RefreshActive();
    }

    /// <summary>Moves this transform to the end of its parent's children (drawn last, over its siblings).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null || Parent._children.Count < 2 || Parent._children[^1] == this) return;
        ReferenceList.RemoveFromEnd(Parent._children, this);
        Parent._children.Add(this);
    }

    /// <summary>Moves this transform to the start of its parent's children (drawn first, under its siblings).</summary>
    public void SetAsFirstSibling()
    {
        if (Parent is null || Parent._children.Count < 2 || Parent._children[0] == this) return;
        ReferenceList.RemoveFromEnd(Parent._children, this);
        Parent._children.Insert(0, this);
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == childName) return child;
        }
        return null;
    }

    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    /// <summary>Back to a parentless, childless transform at the origin with unit scale, for an object being reused.
    /// The old children are gone with their parent, so they are only unlinked.</summary>
    internal void ResetForReuse()
    {
        foreach (var child in _children) child.Parent = null;
        _children.Clear();
        Parent = null;
        _localPosition = Vector3.Zero;
        _localRotation = 0f;
        _localScale = Vector3.One;
    }

    internal void DetachFromParent()
    {
        if (Parent is not null) ReferenceList.RemoveFromEnd(Parent._children, this);
        Parent = null;
    }

    private void MoveToScene(Scenes.Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in _children) child.MoveToScene(scene);
    }
}
