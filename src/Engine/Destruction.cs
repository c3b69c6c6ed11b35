using System.Collections.Generic;

namespace Nimbrel.Engine;

/// <summary>
/// Requested and delayed destruction of one runtime's objects and components, carried out at one point at the
/// end of the frame so nothing disappears in the middle of an update or a physics callback.
/// </summary>
internal sealed class Destruction
{
    private readonly FrameTime _time;
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<(GameObject Obj, double At)> _delayed = new();
    private readonly List<GameObject> _flushObjects = new();
    private readonly List<Component> _flushComponents = new();

    public Destruction(FrameTime time) => _time = time;

    public void Request(GameObject obj) => _objects.Add(obj);

    public void Request(Component c)
    {
        if (c.DestroyRequested) return;
        c.DestroyRequested = true;
        _components.Add(c);
    }

    public void Schedule(GameObject obj, float delaySeconds) => _delayed.Add((obj, _time.ScaledTime + delaySeconds));

    /// <summary>Makes room for <paramref name="delayed"/> delayed destroys waiting at once.</summary>
    public void Reserve(int delayed)
    {
        if (_delayed.Capacity < delayed) _delayed.Capacity = delayed;
    }

    /// <summary>Requests the delayed destroys whose time has come (scaled time).</summary>
    public void TickDelayed()
    {
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayed[i];
            if (obj.IsDestroyed)
            {
                _delayed.RemoveAt(i);
            }
            else if (_time.ScaledTime >= at)
            {
                _delayed.RemoveAt(i);
                obj.RequestDestroy();
            }
        }
    }

    /// <summary>Carries out every requested destruction, including those requested by OnDestroy handlers.</summary>
    public void Flush()
    {
        while (_objects.Count > 0 || _components.Count > 0)
        {
            _flushComponents.Clear();
            _flushComponents.AddRange(_components);
            _components.Clear();
            foreach (var c in _flushComponents)
            {
                if (c.State != ComponentState.Destroyed && !c.GameObject.IsDestroyed) c.GameObject.RemoveComponentNow(c);
            }

            _flushObjects.Clear();
            _flushObjects.AddRange(_objects);
            _objects.Clear();
            foreach (var obj in _flushObjects)
            {
                // Children are requested with their parent and go with it.
                if (obj.Transform.Parent is { GameObject.IsDestroyed: true }) continue;
                if (!obj.IsGone) obj.DestroyNow();
            }
        }
        _flushObjects.Clear();
        _flushComponents.Clear();
    }
}
