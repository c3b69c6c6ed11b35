using System;
using System.Collections.Generic;

namespace Nimbrel.Engine.Scenes;

/// <summary>
/// Scene registry and loader of one runtime. Scenes are built in code by builders registered under a name;
/// a load requested during a frame happens at the end of that frame, after delayed destroys.
/// </summary>
public sealed class SceneSystem
{
    /// <summary>Name of the scene that holds objects kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly EngineRuntime _runtime;
    private readonly Scene _persistent = new(PersistentSceneName);
    private readonly List<GameObject> _scratch = new();
    private string? _pendingLoad;

    internal SceneSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled");
    }

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that holds the objects kept across loads.</summary>
    public Scene PersistentScene => _persistent;

    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene to load at the end of this frame. Unknown names are refused with an error.</summary>
    public bool LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return false;
        }
        _pendingLoad = name;
        return true;
    }

    /// <summary>Loads a scene at once: destroys the active scene's objects, then runs the builder.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' is not registered");
            return false;
        }
        _pendingLoad = null;

        _scratch.Clear();
        _scratch.AddRange(ActiveScene.RootObjects);
        foreach (var obj in _scratch) obj.RequestDestroy();
        _runtime.Destruction.Flush();
        _scratch.Clear();

        ActiveScene = new Scene(name);
        try
        {
            builder(ActiveScene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed: {e}");
        }
        LoadCount++;
        try
        {
            SceneLoaded?.Invoke(ActiveScene);
        }
        catch (Exception e)
        {
            Log.Error($"A scene-loaded handler failed for '{name}': {e}");
        }
        if (LoadCount == 1) _runtime.Hooks.Run(RuntimeHookStage.AfterFirstSceneLoad);
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad is { } name) LoadSceneNow(name);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == _persistent) return;
        root.Scene.RemoveRoot(root);
        _persistent.AddRoot(root);
        MoveChildren(root.Transform);
    }

    private void MoveChildren(Transform t)
    {
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.Scene = _persistent;
            MoveChildren(children[i]);
        }
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class =>
        FindFirstIn<T>(ActiveScene, includeInactive) ?? FindFirstIn<T>(_persistent, includeInactive);

    private static T? FindFirstIn<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsDestroyed) continue;
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        CollectIn(ActiveScene, results, includeInactive);
        CollectIn(_persistent, results, includeInactive);
    }

    private static void CollectIn<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform, results, includeInactive);
    }

    private static void Collect<T>(Transform t, List<T> results, bool includeInactive) where T : class
    {
        var obj = t.GameObject;
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return;
        obj.GetComponents(results);
        // PERF: indexed, so the list's enumerator is not boxed through the read-only interface.
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], results, includeInactive);
    }

    internal GameObject? FindWithTag(string tag) =>
        FindTagIn(ActiveScene, tag) ?? FindTagIn(_persistent, tag);

    private static GameObject? FindTagIn(Scene scene, string tag)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindTag(roots[i].Transform, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTag(Transform t, string tag)
    {
        var obj = t.GameObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return null;
        if (obj.CompareTag(tag)) return obj;
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindTag(children[i], tag);
            if (found is not null) return found;
        }
        return null;
    }
}
