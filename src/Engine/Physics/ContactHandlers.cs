namespace Nimbrel.Engine.Physics;

/// <summary>
/// The trigger and collision handlers a collider reports to: components on its object and on its rigidbody's object.
/// Rebuilt only when either object's component list changes or the collider moves to another rigidbody, into buffers
/// that are reused, so dispatch does not allocate.
/// </summary>
internal sealed class ContactHandlers
{
    private Component[] _triggers = new Component[2];
    private Component[] _collisions = new Component[2];
    private GameObject? _self;
    private GameObject? _body;
    private int _selfVersion = -1;
    private int _bodyVersion = -1;

    public Component[] Triggers => _triggers;

    public int TriggerCount { get; private set; }

    public Component[] Collisions => _collisions;

    public int CollisionCount { get; private set; }

    public void Invalidate() => _selfVersion = -1;

    /// <summary>Whether any collision handler wants this step's contacts.</summary>
    public bool AnyListening()
    {
        for (var i = 0; i < CollisionCount; i++)
        {
            if (((ICollisionHandler2D)_collisions[i]).ListensToCollisions) return true;
        }
        return false;
    }

    public void Refresh(Collider2D owner)
    {
        var self = owner.GameObject;
        var body = owner.BoundRigidbody?.GameObject;
        if (body == self) body = null;
        if (_selfVersion == self.ComponentVersion && ReferenceEquals(_self, self) && ReferenceEquals(_body, body)
            && (body is null || _bodyVersion == body.ComponentVersion))
        {
            return;
        }
        _self = self;
        _body = body;
        _selfVersion = self.ComponentVersion;
        _bodyVersion = body?.ComponentVersion ?? -1;
        System.Array.Clear(_triggers, 0, TriggerCount);
        System.Array.Clear(_collisions, 0, CollisionCount);
        TriggerCount = 0;
        CollisionCount = 0;
        Collect(self);
        if (body is not null) Collect(body);
    }

    private void Collect(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ITriggerHandler2D)
            {
                ArrayGrowth.Ensure(ref _triggers, TriggerCount + 1);
                _triggers[TriggerCount++] = c;
            }
            if (c is ICollisionHandler2D)
            {
                ArrayGrowth.Ensure(ref _collisions, CollisionCount + 1);
                _collisions[CollisionCount++] = c;
            }
        }
    }
}
