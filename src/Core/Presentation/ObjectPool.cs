using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// A pool of components of one kind (projectiles): idle instances wait inactive under the pool's parent.
/// The engine cannot clone objects, so the pool is given the factory that builds one instance instead of a template.
/// </summary>
public sealed class ObjectPool<T> where T : Component
{
    private readonly Func<Transform?, T> _factory;
    private readonly Queue<T> _pool = new();
    private readonly List<T> _all = new();
    private readonly Transform? _parent;
    private readonly int _initialSize;
    private readonly int _maxCapacity;
    private int _activeCount;

    /// <summary>
    /// Builds <paramref name="initialSize"/> inactive instances under <paramref name="parent"/>. The idle queue holds
    /// at most <paramref name="maxCapacity"/>, or twice the initial size when that is 0 or less.
    /// </summary>
    /// <param name="factory">Builds one instance under the given parent.</param>
    public ObjectPool(Func<Transform?, T> factory, int initialSize, Transform? parent = null, int maxCapacity = 0)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _parent = parent;
        _initialSize = Math.Max(0, initialSize);
        _maxCapacity = maxCapacity > 0 ? maxCapacity : 2 * _initialSize;
        for (var i = 0; i < _initialSize; i++)
        {
            var instance = Create();
            instance.GameObject.SetActive(false);
            _pool.Enqueue(instance);
        }
    }

    /// <summary>Instances handed out and not yet returned.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>Idle instances waiting in the queue.</summary>
    public int IdleCount => _pool.Count;

    public int MaxCapacity => _maxCapacity;

    /// <summary>An idle instance (destroyed ones are skipped) or a new one, placed, activated and counted.</summary>
    public T Get(Vector3 position, float rotation = 0f)
    {
        T? instance = null;
        while (_pool.Count > 0)
        {
            var candidate = _pool.Dequeue();
            if (!candidate.IsDestroyed)
            {
                instance = candidate;
                break;
            }
        }

        instance ??= Create();
        var t = instance.Transform;
        t.Position = position;
        t.Rotation = rotation;
        instance.GameObject.SetActive(true);
        _activeCount++;
        return instance;
    }

    /// <summary>
    /// Deactivates an active instance and queues it, or destroys it when the queue is full. Null and inactive
    /// instances are ignored.
    /// </summary>
    public void Return(T? instance)
    {
        if (instance is null || instance.IsDestroyed || !instance.GameObject.ActiveSelf) return;
        instance.GameObject.SetActive(false);
        if (_pool.Count >= _maxCapacity)
        {
            _all.Remove(instance);
            GameObject.Destroy(instance.GameObject);
        }
        else
        {
            _pool.Enqueue(instance);
        }

        if (_activeCount > 0) _activeCount--;
    }

    /// <summary>Returns every active instance this pool made.</summary>
    public void ReturnAll()
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var instance = _all[i];
            if (instance.IsDestroyed)
            {
                _all.RemoveAt(i);
                continue;
            }
            if (instance.GameObject.ActiveSelf) Return(instance);
        }
    }

    private T Create()
    {
        var instance = _factory(_parent);
        if (_parent is not null && instance.Transform.Parent != _parent) instance.Transform.SetParent(_parent, false);
        _all.Add(instance);
        return instance;
    }
}
