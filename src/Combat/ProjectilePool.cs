using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;

namespace NimbrelGame.Combat;

/// <summary>
/// The shared pool of player projectiles: idle instances wait inactive under one parent, up to a capacity;
/// a projectile returned to a full pool is destroyed.
/// </summary>
internal sealed class ProjectilePool
{
    private readonly Projectile _template;
    private readonly Queue<Projectile> _idle;
    private readonly Transform? _parent;
    private readonly int _maxCapacity;

    public ProjectilePool(Projectile template, int initialSize, Transform? parent, int maxCapacity = 0)
    {
        _template = template;
        _parent = parent;
        _maxCapacity = maxCapacity > 0 ? maxCapacity : 2 * initialSize;
        _idle = new Queue<Projectile>(_maxCapacity);
        for (var i = 0; i < initialSize; i++)
        {
            var instance = _template.CreateCopy(_parent, active: false);
            _idle.Enqueue(instance);
        }
    }

    public int ActiveCount { get; private set; }

    public int IdleCount => _idle.Count;

    /// <summary>False once the scene that held the pool is gone; a new pool is made for the next scene.</summary>
    public bool IsUsable => !_template.IsDestroyed && (_parent is null || !_parent.GameObject.IsDestroyed);

    public Projectile Get(Vector3 position, float rotation)
    {
        Projectile? instance = null;
        while (_idle.Count > 0)
        {
            var candidate = _idle.Dequeue();
            if (!candidate.IsDestroyed)
            {
                instance = candidate;
                break;
            }
        }
        instance ??= _template.CreateCopy(_parent, active: false);
        var transform = instance.Transform;
        transform.Position = position;
        transform.Rotation = rotation;
        instance.GameObject.SetActive(true);
        ActiveCount++;
        return instance;
    }

    public void Return(Projectile? instance)
    {
        if (instance is null || instance.IsDestroyed || !instance.GameObject.ActiveSelf) return;
        instance.GameObject.SetActive(false);
        if (ActiveCount > 0) ActiveCount--;
        if (_idle.Count >= _maxCapacity)
        {
            GameObject.Destroy(instance.GameObject);
            return;
        }
        if (_parent is not null && instance.Transform.Parent != _parent) instance.Transform.SetParent(_parent, false);
        _idle.Enqueue(instance);
    }
}
