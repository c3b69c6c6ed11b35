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

    internal void RemoveRoot(GameObject obj) => ReferenceList.RemoveFromEnd(_roots, obj);

    public override string ToString() => Name;
}
