using System;
using System.Collections;
using System.Collections.Generic;

namespace Nimbrel.Engine.Coroutines;

/// <summary>
/// Runs the coroutines of one runtime. A coroutine runs to its first yield when started, then resumes in the
/// coroutine phase of each frame once its wait is over. Stopping its owner (disable, destroy) stops it.
/// </summary>
public sealed class CoroutineScheduler
{
    // PERF: room for more coroutines than a busy scene runs at once, so a start mid-play grows nothing.
    private readonly List<Coroutine> _running = new(256);
    private readonly FrameTime _time;
    // Read with the runtime, so the marker is made then rather than when the first coroutine resumes mid-play.
    private readonly object _endOfRun = Coroutine.EndOfRun;

    internal CoroutineScheduler(FrameTime time) => _time = time;

    /// <summary>How many coroutines are running.</summary>
    public int Count => _running.Count;

    /// <summary>Starts <paramref name="routine"/> for <paramref name="owner"/>, on <paramref name="reuse"/> when that
    /// handle is the owner's, finished and out of the list (so no one else can be running it), else on a new one.</summary>
    internal Coroutine Start(Component owner, IEnumerator routine, Coroutine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine co;
        if (reuse is { IsFinished: true, Listed: false } && reuse.Owner == owner)
        {
            co = reuse;
            co.Restart(routine);
        }
        else
        {
            co = new Coroutine(owner, routine);
        }
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Coroutine not started: '{owner.GameObject?.Name}' {owner.GetType().Name} is inactive");
            co.IsFinished = true;
            return co;
        }
        _running.Add(co);
        co.Listed = true;
        co.LastRunFrame = _time.FrameCount;
        Resume(co);
        return co;
    }

    internal void Stop(Component owner, Coroutine? co)
    {
        if (co is null || co.Owner != owner) return;
        co.IsFinished = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
        {
            if (co.Owner == owner) co.IsFinished = true;
        }
    }

    /// <summary>Resumes every coroutine whose wait is over; called once per frame.</summary>
    internal void Tick()
    {
        // Coroutines started during this pass run next frame; a snapshot count keeps them out.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsFinished || co.LastRunFrame == _time.FrameCount) continue;
            if (!IsReady(co)) continue;
            co.LastRunFrame = _time.FrameCount;
            Resume(co);
        }
        Sweep();
    }

    // Drops the finished coroutines in order, as RemoveAll would, and marks each handle free for reuse.
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsFinished)
            {
                co.Listed = false;
                continue;
            }
            _running[kept++] = co;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool IsReady(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return true;
            case WaitUntil until:
                try
                {
                    return until.Predicate();
                }
                catch (Exception e)
                {
                    Fail(co, e);
                    return false;
                }
            case Coroutine other:
                return other.IsFinished;
            default:
                var now = co.ResumeOnRealTime ? _time.UnscaledTime : _time.ScaledTime;
                return now >= co.ResumeAt;
        }
    }

    private void Resume(Coroutine co)
    {
        co.Waiting = null;
        while (!co.IsFinished && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(co, e);
                return;
            }

            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }

            if (ReferenceEquals(top.Current, _endOfRun))
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) co.EndedAtRest = true;
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    co.Waiting = w;
                    co.ResumeOnRealTime = false;
                    co.ResumeAt = _time.ScaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Waiting = w;
                    co.ResumeOnRealTime = true;
                    co.ResumeAt = _time.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil until:
                    co.Waiting = until;
                    return;
                case Coroutine other:
                    co.Waiting = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
        co.IsFinished = true;
    }

    private static void Fail(Coroutine co, Exception e)
    {
        co.IsFinished = true;
        Log.Error($"Coroutine of '{co.Owner.GameObject?.Name}' ({co.Owner.GetType().Name}) failed: {e}");
    }
}
