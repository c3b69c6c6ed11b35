using System.Collections.Generic;

namespace Nimbrel.Engine.Scenes;

/// <summary>A named set of root objects. Loading another scene destroys this one's objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>The root objects, in creation order.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject obj)
    {
        obj.Scene = this;
        _roots.Add(obj);
    }

    // PERF: short-lived objects (effects, shots, popups) are the latest roots, so the search runs from the end,
    // comparing references; an object is a root once, so this removes what List.Remove would.
    internal void RemoveRoot(GameObject obj)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_roots[i], obj)) continue;
            _roots.RemoveAt(i);
            return;
        }
    }

    public override string ToString() => Name;
}
