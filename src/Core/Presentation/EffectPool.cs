using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// Recycles short-lived effect objects by key. Idle objects wait inactive under "EffectPool_Root", at most
/// <see cref="MaxPerKey"/> per key; destroyed objects left in a pool (after a scene load) are skipped.
/// </summary>
public static class EffectPool
{
    // PERF: the crowd at its cap keeps a hit ring on nearly every rival, and rings of the rivals that just died
    // fade on top of those; a pool smaller than that peak destroys the surplus on release and builds it again on
    // the next volley.
    public const int MaxPerKey = 2 * GameConfig.MaxEnemies;
    public const string RootName = "EffectPool_Root";

    private static readonly Dictionary<string, Stack<GameObject>> _pools = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> _maxIdle = new(StringComparer.Ordinal);
    private static GameObject? _root;

    /// <summary>
    /// An idle object of <paramref name="key"/> (or a new one from <paramref name="createFactory"/>, which builds it
    /// inactive), placed at <paramref name="position"/>, configured while still inactive, armed to release itself
    /// after <paramref name="autoReleaseAfter"/> scaled seconds (none when ≤ 0), then activated.
    /// </summary>
    public static GameObject? Get(
        string key,
        Vector3 position,
        float autoReleaseAfter,
        Func<GameObject> createFactory,
        Action<GameObject>? configure = null)
    {
        var obj = PopLive(key);
        if (obj is null)
        {
            obj = createFactory();
            if (obj is null || obj.IsDestroyed) return null;
        }

        // Deactivating first restarts the effect's animations when it is activated again below.
        obj.SetActive(false);
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        obj.Transform.Position = position;
        configure?.Invoke(obj);

        var pooled = obj.GetComponent<PooledEffect>() ?? obj.AddComponent<PooledEffect>();
        pooled.PoolKey = key;
        pooled.ArmTimer = autoReleaseAfter;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Returns an object to its pool: disarmed, inactive, under the root. Objects without a pool key, and objects
    /// beyond <see cref="MaxPerKey"/> idle ones of their key, are destroyed instead.
    /// </summary>
    public static void Release(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var pooled = obj.GetComponent<PooledEffect>();
        if (pooled is null || string.IsNullOrEmpty(pooled.PoolKey))
        {
            GameObject.Destroy(obj);
            return;
        }

        var root = EnsureRoot();
        if (!obj.ActiveSelf && obj.Transform.Parent == root.Transform) return; // already idle

        pooled.ArmTimer = -1f;
        obj.SetActive(false);
        var stack = IdleOf(pooled.PoolKey);
        if (stack.Count >= MaxIdleOf(pooled.PoolKey))
        {
            GameObject.Destroy(obj);
            return;
        }

        obj.Transform.SetParent(root.Transform);
        stack.Push(obj);
    }

    /// <summary>
    /// Makes idle objects of <paramref name="key"/> with <paramref name="createFactory"/> until <paramref name="count"/>
    /// wait (at most the key's idle limit), so the first burst of an effect takes them instead of building them.
    /// Meant for scene set-up.
    /// </summary>
    public static void Warm(string key, int count, Func<GameObject> createFactory)
    {
        var stack = IdleOf(key);
        // Objects of a scene unloaded since are dropped first; they would count as idle but can never be used.
        if (PooledCount(key) < stack.Count)
        {
            var kept = stack.ToArray();
            stack.Clear();
            for (var i = kept.Length - 1; i >= 0; i--)
            {
                if (!kept[i].IsDestroyed) stack.Push(kept[i]);
            }
        }

        for (var n = Math.Min(count, MaxIdleOf(key)) - stack.Count; n > 0; n--)
        {
            var obj = createFactory();
            if (obj is null || obj.IsDestroyed) return;
            // Inactive before the pool's component joins, so the object waits unstarted.
            obj.SetActive(false);
            (obj.GetComponent<PooledEffect>() ?? obj.AddComponent<PooledEffect>()).PoolKey = key;
            Release(obj);
        }
    }

    /// <summary>
    /// Takes <paramref name="count"/> objects of <paramref name="key"/> out, started as a use starts them (the missing
    /// ones built with <paramref name="createFactory"/>), into <paramref name="held"/>, for the caller to release
    /// together. Meant for scene set-up: the first burst then builds nothing, and the engine's registries have grown
    /// to hold everything held out at once. Only for objects without colliders: a body added and removed changes
    /// which world slots later bodies get.
    /// </summary>
    public static void TakeOut(string key, int count, Func<GameObject> createFactory, List<GameObject> held)
    {
        for (var n = 0; n < count && Get(key, Vector3.Zero, -1f, createFactory) is { } obj; n++) held.Add(obj);
    }

    /// <summary>
    /// Lets <paramref name="key"/> keep up to <paramref name="maxIdle"/> idle objects instead of
    /// <see cref="MaxPerKey"/>, for effects that come in bursts larger than that (a boss's rings and spirals).
    /// </summary>
    public static void SetMaxIdle(string key, int maxIdle) => _maxIdle[key] = Math.Max(maxIdle, 0);

    private static Stack<GameObject> IdleOf(string key)
    {
        if (!_pools.TryGetValue(key, out var stack))
        {
            stack = new Stack<GameObject>();
            _pools.Add(key, stack);
        }
        return stack;
    }

    private static int MaxIdleOf(string key) => _maxIdle.TryGetValue(key, out var max) ? max : MaxPerKey;

    /// <summary>Idle, undestroyed objects waiting under <paramref name="key"/>; 0 for a key never used.</summary>
    public static int PooledCount(string key)
    {
        if (!_pools.TryGetValue(key, out var stack)) return 0;
        var n = 0;
        foreach (var obj in stack)
        {
            if (!obj.IsDestroyed) n++;
        }
        return n;
    }

    /// <summary>Forgets every pool and the root; run at start-up before the first scene.</summary>
    public static void ResetStatics()
    {
        _pools.Clear();
        _maxIdle.Clear();
        _root = null;
    }

    private static GameObject? PopLive(string key)
    {
        if (!_pools.TryGetValue(key, out var stack)) return null;
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.IsDestroyed) return obj;
        }
        return null;
    }

    private static GameObject EnsureRoot()
    {
        if (_root is null || _root.IsDestroyed) _root = new GameObject(RootName);
        return _root;
    }
}
