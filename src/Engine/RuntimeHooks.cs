using System;
using System.Collections.Generic;

namespace Nimbrel.Engine;

/// <summary>Hooks that run once at fixed points of a runtime's start, in registration order.</summary>
public sealed class RuntimeHooks
{
    private readonly List<Action>[] _hooks =
    {
        new(), new(), new(),
    };
    private readonly bool[] _ran = new bool[3];

    /// <summary>Registers a hook. A hook registered after its stage has run runs at once.</summary>
    public void Add(RuntimeHookStage stage, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (_ran[(int)stage])
        {
            RunOne(stage, hook);
            return;
        }
        _hooks[(int)stage].Add(hook);
    }

    internal void Run(RuntimeHookStage stage)
    {
        if (_ran[(int)stage]) return;
        _ran[(int)stage] = true;
        foreach (var hook in _hooks[(int)stage]) RunOne(stage, hook);
    }

    private static void RunOne(RuntimeHookStage stage, Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Log.Error($"{stage} hook {hook.Method.DeclaringType?.Name}.{hook.Method.Name} failed: {e}");
        }
    }
}
