using System.Collections.Generic;

namespace Nimbrel.Engine.Scenes;

/// <summary>A named set of root objects. Loading another scene destroys this one's objects.</summary>
public sealed class Scene
{
    // PERF: a crowd's objects are roots, and those that leave first are rarely the latest: a removal only empties the
    // root's slot, found from its index, and the list is closed up when it is next read, in one pass however many left.
    private readonly List<GameObject> _roots = new();
    private int _holes;

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>The root objects, in creation order.</summary>
    public IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            if (_holes > 0) CloseUp();
            return _roots;
        }
    }

    internal void AddRoot(GameObject obj)
    {
        // A scene nobody reads would otherwise keep its holes and grow with every object that comes and goes.
        if (_holes > 0 && _roots.Count == _roots.Capacity) CloseUp();
        obj.Scene = this;
        obj.RootSlot = _roots.Count;
        _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        var slot = obj.RootSlot;
        if ((uint)slot >= (uint)_roots.Count || !ReferenceEquals(_roots[slot], obj)) return;
        _roots[slot] = null!;
        obj.RootSlot = -1;
        _holes++;
    }

    private void CloseUp()
    {
        var write = 0;
        for (var read = 0; read < _roots.Count; read++)
        {
            var obj = _roots[read];
            if (obj is null) continue;
            obj.RootSlot = write;
            _roots[write++] = obj;
        }
        _roots.RemoveRange(write, _roots.Count - write);
        _holes = 0;
    }

    public override string ToString() => Name;
}
