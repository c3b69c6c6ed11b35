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
    // PERF: each slot holds the component beside its hook interface, so the frame loops make no interface cast
    // per component, and as structs in a plain array compacting them makes no covariant store check per entry.
    private readonly HookList<IUpdatable> _updates = new();
    private readonly HookList<ILateUpdatable> _lateUpdates = new();
    // PERF: the countdowns of components paused on one, side by side, so ticking them visits no component.
    private Component[] _countdownOwners = new Component[64];
    private float[] _countdownLeft = new float[64];
    private int _countdowns;

    public ComponentRunner(EngineRuntime runtime) => _runtime = runtime;

    public int UpdateCount => _updates.Count;

    /// <summary>Makes room for <paramref name="updates"/> update and <paramref name="lateUpdates"/> late-update
    /// slots, so a scene whose crowd is known ahead does not grow the lists mid-play.</summary>
    public void Reserve(int updates, int lateUpdates)
    {
        _updates.Reserve(updates);
        _lateUpdates.Reserve(lateUpdates);
        GrowCountdowns(updates);
    }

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

    /// <summary>Empties or refills the hook of <paramref name="c"/>'s update slot; the slot keeps its place.</summary>
    public void SetPaused(Component c, bool paused)
        => _updates.Slots[c.UpdateSlot].Call = paused ? null : (IUpdatable)c;

    public void KeepCountdown(Component c)
    {
        // Each countdown belongs to a component in the update list, so room for that list is room enough.
        if (_countdowns == _countdownOwners.Length) GrowCountdowns(Math.Max(_countdowns * 2, _updates.Slots.Length));
        _countdownOwners[_countdowns] = c;
        _countdownLeft[_countdowns] = c.CountdownValue;
        c.CountdownSlot = _countdowns++;
    }

    private void GrowCountdowns(int capacity)
    {
        if (capacity <= _countdownOwners.Length) return;
        Array.Resize(ref _countdownOwners, capacity);
        Array.Resize(ref _countdownLeft, capacity);
    }

    public float CountdownLeft(Component c) => _countdownLeft[c.CountdownSlot];

    /// <summary>Hands <paramref name="c"/> its countdown back; its updates stay as they are.</summary>
    public void DropCountdown(Component c)
    {
        var slot = c.CountdownSlot;
        c.CountdownValue = _countdownLeft[slot];
        c.CountdownSlot = -1;
        var last = --_countdowns;
        if (slot != last)
        {
            var moved = _countdownOwners[last];
            _countdownOwners[slot] = moved;
            _countdownLeft[slot] = _countdownLeft[last];
            moved.CountdownSlot = slot;
        }
        _countdownOwners[last] = null!;
    }

    public void OnDead(Component c)
    {
        if (c.CountdownSlot >= 0)
        {
            DropCountdown(c);
            c.UpdatesPaused = false;
        }
        if (c.UpdateSlot >= 0)
        {
            _updates.Clear(c.UpdateSlot);
            c.UpdateSlot = -1;
        }
        if (c.LateUpdateSlot >= 0)
        {
            _lateUpdates.Clear(c.LateUpdateSlot);
            c.LateUpdateSlot = -1;
        }
    }

    /// <summary>Compacts the lists and starts the components queued since the last frame.</summary>
    public void RunStarts()
    {
        _updates.Compact(late: false);
        _lateUpdates.Compact(late: true);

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
        TickCountdowns(_runtime.Time.DeltaTime);

        // Components that go live during the loop are appended and run this frame; the array may grow meanwhile.
        // An empty or paused slot has no hook, and is passed over without reading its component.
        var list = _updates;
        for (var i = 0; i < list.Count; i++)
        {
            var (c, call) = list.Slots[i];
            if (call is null) continue;
            if (c is null || c.IsDestroyed) continue;
            try
            {
                call!.Update();
            }
            catch (Exception e)
            {
                _runtime.ReportFailure(c, "Update", e);
            }
        }
    }

    // Backwards, because a finished countdown's entry takes the last one, already ticked.
    private void TickCountdowns(float dt)
    {
        var left = _countdownLeft;
        for (var i = _countdowns - 1; i >= 0; i--)
        {
            var next = left[i] - dt;
            if (next > 0f)
            {
                left[i] = next;
                continue;
            }
            var c = _countdownOwners[i];
            DropCountdown(c);
            c.UpdatesPaused = false;
            if (c.UpdateSlot >= 0) SetPaused(c, false);
        }
    }

    public void RunLateUpdates()
    {
        var list = _lateUpdates;
        for (var i = 0; i < list.Count; i++)
        {
            var (c, call) = list.Slots[i];
            if (c is null || c.IsDestroyed) continue;
            try
            {
                call!.LateUpdate();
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
            c.UpdateSlot = _updates.Add(c, updatable);
            if (c.UpdatesPaused) SetPaused(c, true);
        }
        if (c is ILateUpdatable lateUpdatable && c.LateUpdateSlot < 0) c.LateUpdateSlot = _lateUpdates.Add(c, lateUpdatable);
    }

    /// <summary>Components in run order beside their hook (none while paused); a dead one leaves an empty slot until
    /// the next compaction.</summary>
    private sealed class HookList<T> where T : class
    {
        public (Component? Component, T? Call)[] Slots = new (Component?, T?)[64];
        public int Count;

        // The lowest slot emptied since the last compaction: everything before it stays where it is.
        private int _firstHole = int.MaxValue;
        private int _holes;

        public int Add(Component c, T call)
        {
            if (Count == Slots.Length) Array.Resize(ref Slots, Count * 2);
            Slots[Count] = (c, call);
            return Count++;
        }

        public void Reserve(int capacity)
        {
            if (capacity > Slots.Length) Array.Resize(ref Slots, capacity);
        }

        public void Clear(int slot)
        {
            Slots[slot] = default;
            _holes++;
            if (slot < _firstHole) _firstHole = slot;
        }

        /// <summary>Closes the empty slots, keeping the order, and renumbers the components that moved.</summary>
        /// <remarks>PERF: a crowd loses a few members a frame, and closing their slots renumbers every component
        /// behind them, one object visit each; so holes (passed over without a visit) are left to gather until
        /// they are an eighth of the list, or until the list fills half its room (where waiting could make it
        /// grow).</remarks>
        public void Compact(bool late)
        {
            if (_firstHole >= Count)
            {
                _firstHole = int.MaxValue;
                _holes = 0;
                return;
            }
            if (_holes * 8 < Count && Count * 2 < Slots.Length) return;
            var slots = Slots;
            var write = _firstHole;
            for (var read = write; read < Count; read++)
            {
                var c = slots[read].Component;
                if (c is null) continue;
                if (late) c.LateUpdateSlot = write;
                else c.UpdateSlot = write;
                slots[write++] = slots[read];
            }
            Array.Clear(slots, write, Count - write);
            Count = write;
            _firstHole = int.MaxValue;
            _holes = 0;
        }
    }
}
