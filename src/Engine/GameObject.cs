using System;
using System.Collections.Generic;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.UI;

namespace Nimbrel.Engine;

/// <summary>
/// An object in a scene: a transform, a set of components, a name, a tag and a layer.
/// Created objects join the active scene (or their parent's scene). Destruction is requested at any time and carried
/// out at the end of the frame; from the request on, <see cref="IsDestroyed"/> is true and the object's components
/// get no more per-frame calls.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private readonly EngineRuntime _runtime;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyRequested;
    private RectTransform? _rect;
    private int _rectVersion = -1;

    /// <summary>Creates an object in the active scene, optionally as a child of <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        _runtime = EngineRuntime.Current;
        Name = name;
        Transform = new Transform(this);
        PlaceIn(parent);
    }

    public string Name { get; set; }

    /// <summary>A free-form tag such as "Player" or "Enemy"; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True from the moment destruction was requested.</summary>
    public bool IsDestroyed => _destroyRequested;

    /// <summary>True once the destruction has been carried out.</summary>
    internal bool IsGone { get; private set; }

    /// <summary>How many times the object was brought back by <see cref="Reuse"/>: the object and its life together
    /// name one thing in the game, so whoever keeps either across frames can tell a later life from the one it saw.</summary>
    public int Life { get; private set; }

    /// <summary>The runtime this object lives in.</summary>
    internal EngineRuntime Runtime => _runtime;

    /// <summary>Changes whenever a component is added or removed, so callers can cache lookups over the list.</summary>
    internal int ComponentVersion { get; private set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Adds a component. On an active object its <c>OnCreate</c> and <c>OnEnable</c> run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component (useful when it needs constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // A component whose object is gone (see Reuse) starts over as a new one.
        if (component.State == ComponentState.Destroyed && component.IsFromEndedLife) component.PrepareForReuse();
        if (_destroyRequested)
        {
            Log.Warning($"AddComponent<{typeof(T).Name}> on destroyed object '{Name}' ignored");
            component.Attach(this);
            component.State = ComponentState.Destroyed;
            return component;
        }
        component.Attach(this);
        _components.Add(component);
        ComponentVersion++;
        _runtime.PhysicsScene.OnComponentsChanged(this);
        RefreshComponent(component);
        return component;
    }

    /// <summary>
    /// Brings back an object whose destruction has been carried out as a new, empty, active object named
    /// <paramref name="name"/> at the end of the active scene's roots (or as the last child of
    /// <paramref name="parent"/>), untagged, on layer 0, at the origin. Its old components and children stay gone;
    /// add the old components again to reuse them (each starts over as a new one). False, and nothing changes,
    /// while the object still exists or belongs to another runtime.
    /// </summary>
    public bool Reuse(string name, Transform? parent = null)
    {
        if (!IsGone || _runtime != EngineRuntime.Current || parent is { GameObject.IsDestroyed: true }) return false;
        IsGone = false;
        Life++;
        _destroyRequested = false;
        _activeSelf = true;
        _components.Clear();
        ComponentVersion++;
        Name = name;
        Tag = "Untagged";
        Layer = 0;
        Transform.ResetForReuse();
        PlaceIn(parent);
        return true;
    }

    // A new or reused object joins its parent's scene as its last child, or the active scene as its last root.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Scene))]
    private void PlaceIn(Transform? parent)
    {
        Scene = parent?.GameObject.Scene ?? _runtime.Scenes.ActiveScene;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Transform.AttachTo(parent);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>The first component of type <typeparamref name="T"/> that is not destroyed, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed) return match;
        }
        return null;
    }

    /// <summary>
    /// <see cref="GetComponent{T}"/> for the rect, remembered until the component list changes or the rect is
    /// destroyed: the UI asks for it on every node, every frame. Destruction is final, so with the list unchanged a
    /// remembered answer (also "none") stays the first live rect.
    /// </summary>
    internal RectTransform? Rect
    {
        get
        {
            if (_rectVersion == ComponentVersion && (_rect is null || !_rect.IsDestroyed)) return _rect;
            _rect = GetComponent<RectTransform>();
            _rectVersion = ComponentVersion;
            return _rect;
        }
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed) results.Add(match);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // PERF: indexed, so the list's enumerator is not boxed through the read-only interface.
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Requests destruction of <paramref name="obj"/> and its children, now or after
    /// <paramref name="delaySeconds"/> of scaled time. Null and already destroyed objects are ignored.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj._destroyRequested) return;
        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            obj._runtime.Destruction.Schedule(obj, delaySeconds);
            return;
        }
        obj.RequestDestroy();
    }

    /// <summary>Requests removal of one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.GameObject._runtime.Destruction.Request(component);
    }

    /// <summary>Keeps the object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        obj._runtime.Scenes.MoveToPersistent(root);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of any loaded scene.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Appends every component of type <typeparamref name="T"/> on active objects of the loaded scenes.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Scenes.FindAll(results, includeInactive);

    /// <summary>The first active object with the given tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindWithTag(tag);

    public override string ToString() => Name;

    internal void RequestDestroy()
    {
        if (_destroyRequested) return;
        _destroyRequested = true;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RequestDestroy();
        _runtime.Destruction.Request(this);
    }

    /// <summary>Runs disable and destroy callbacks for this object and its children, then unlinks it.</summary>
    internal void DestroyNow()
    {
        if (IsGone) return;
        IsGone = true;
        _destroyRequested = true;
        RefreshActive();
        RunDestroyCallbacks();
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Transform.DetachFromParent();
        }
    }

    private void RunDestroyCallbacks()
    {
        IsGone = true;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.State is ComponentState.Created or ComponentState.Started)
            {
                c.State = ComponentState.Destroyed;
                _runtime.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            }
            c.State = ComponentState.Destroyed;
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RunDestroyCallbacks();
    }

    internal void RemoveComponentNow(Component component)
    {
        if (!_components.Contains(component)) return;
        component.DestroyRequested = true;
        RefreshComponent(component);
        if (component.State is ComponentState.Created or ComponentState.Started)
        {
            component.State = ComponentState.Destroyed;
            _runtime.Invoke(component, static x => x.OnDestroy(), "OnDestroy");
        }
        component.State = ComponentState.Destroyed;
        _components.Remove(component);
        ComponentVersion++;
        _runtime.PhysicsScene.OnComponentsChanged(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && !_destroyRequested && (Transform.Parent?.GameObject._activeInHierarchy ?? true);

    /// <summary>Re-derives the hierarchy flag and brings components and children in line with it.</summary>
    internal void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (var i = 0; i < _components.Count; i++) RefreshComponent(_components[i]);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        if (c.State == ComponentState.Attached && _activeInHierarchy && !c.DestroyRequested)
        {
            c.State = ComponentState.Created;
            _runtime.Invoke(c, static x => x.OnCreate(), "OnCreate");
        }

        var shouldLive = c.Enabled && _activeInHierarchy && !c.DestroyRequested && c.State != ComponentState.Destroyed;
        if (shouldLive == c.IsLive) return;
        c.IsLive = shouldLive;
        if (shouldLive)
        {
            _runtime.Components.OnLive(c);
            _runtime.Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            _runtime.Components.OnDead(c);
            _runtime.Coroutines.StopAll(c);
            _runtime.Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }
}
