using System;
using System.Collections.Generic;

namespace Nimbrel.Engine;

/// <summary>
/// Calls the start, update and late-update hooks of one runtime's components. Components that go live or dead
/// mid-frame are queued: slots are cleared at once and the lists compacted at the start of the next frame.
/// </summary>
internal sealed class ComponentRunner
{
    private readonly EngineRuntime _runtime;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _starting = new();
    private readonly List<Component?> _updates = new();
    private readonly List<Component?> _lateUpdates = new();
    // PERF: the same slots as the interfaces, so the frame loops make no interface cast per component.
    private readonly List<IUpdatable?> _updateCalls = new();
    private readonly List<ILateUpdatable?> _lateUpdateCalls = new();
    private bool _updatesDirty;
    private bool _lateUpdatesDirty;

    public ComponentRunner(EngineRuntime runtime) => _runtime = runtime;

    public int UpdateCount => _updates.Count;

    public void OnLive(Component c)
    {
        if (c.State == ComponentState.Started)
        {
            AddToLists(c);
        }
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public void OnDead(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _updates[c.UpdateSlot] = null;
            _updateCalls[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updatesDirty = true;
        }
        if (c.LateUpdateSlot >= 0)
        {
            _lateUpdates[c.LateUpdateSlot] = null;
            _lateUpdateCalls[c.LateUpdateSlot] = null;
            c.LateUpdateSlot = -1;
            _lateUpdatesDirty = true;
        }
    }

    /// <summary>Compacts the lists and starts the components queued since the last frame.</summary>
    public void RunStarts()
    {
        if (_updatesDirty) Compact(_updates, _updateCalls, late: false);
        if (_lateUpdatesDirty) Compact(_lateUpdates, _lateUpdateCalls, late: true);
        _updatesDirty = _lateUpdatesDirty = false;

        // Components that go live inside OnStart are queued for the next frame, like any other.
        _starting.Clear();
        _starting.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _starting)
        {
            c.StartQueued = false;
            // A component destroyed before its first frame (or by an earlier OnStart this frame) never starts.
            if (!c.IsLive || c.IsDestroyed || c.State != ComponentState.Created) continue;
            c.State = ComponentState.Started;
            _runtime.Invoke(c, static x => x.OnStart(), "OnStart");
            if (c.IsLive) AddToLists(c);
        }
        _starting.Clear();
    }

    public void RunUpdates()
    {
        for (var i = 0; i < _updates.Count; i++)
        {
            var c = _updates[i];
            if (c is null || c.IsDestroyed) continue;
            try
            {
                _updateCalls[i]!.Update();
            }
            catch (Exception e)
            {
                _runtime.ReportFailure(c, "Update", e);
            }
        }
    }

    public void RunLateUpdates()
    {
        for (var i = 0; i < _lateUpdates.Count; i++)
        {
            var c = _lateUpdates[i];
            if (c is null || c.IsDestroyed) continue;
            try
            {
                _lateUpdateCalls[i]!.LateUpdate();
            }
            catch (Exception e)
            {
                _runtime.ReportFailure(c, "LateUpdate", e);
            }
        }
    }

    private void AddToLists(Component c)
    {
        if (c is IUpdatable updatable && c.UpdateSlot < 0)
        {
            c.UpdateSlot = _updates.Count;
            _updates.Add(c);
            _updateCalls.Add(updatable);
        }
        if (c is ILateUpdatable lateUpdatable && c.LateUpdateSlot < 0)
        {
            c.LateUpdateSlot = _lateUpdates.Count;
            _lateUpdates.Add(c);
            _lateUpdateCalls.Add(lateUpdatable);
        }
    }

    private static void Compact<T>(List<Component?> list, List<T?> calls, bool late) where T : class
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c is null) continue;
            if (late) c.LateUpdateSlot = write;
            else c.UpdateSlot = write;
            calls[write] = calls[read];
            list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
        calls.RemoveRange(write, calls.Count - write);
    }
}
