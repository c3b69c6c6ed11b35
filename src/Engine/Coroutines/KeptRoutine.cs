using System;
using System.Collections;

namespace Nimbrel.Engine.Coroutines;

/// <summary>
/// A coroutine its component starts again and again, each start running it from its beginning, without making a
/// new iterator or handle each time. The iterator loops for ever and yields <see cref="Coroutine.EndOfRun"/> where
/// a run ends; the next start continues it from there on the same handle. A run stopped or failed midway leaves
/// its iterator mid-run, so the next start makes a new one; a start while a run is still going gets its own.
/// </summary>
public sealed class KeptRoutine
{
    private readonly Component _owner;
    private readonly Func<IEnumerator> _make;
    private IEnumerator? _iterator;
    private Coroutine? _handle;

    /// <param name="owner">The component that owns every run.</param>
    /// <param name="make">Makes the looping iterator; called on the first start and after a run was cut short.</param>
    public KeptRoutine(Component owner, Func<IEnumerator> make)
    {
        _owner = owner;
        _make = make;
    }

    /// <summary>The handle of the latest run; null before the first start.</summary>
    public Coroutine? Current => _handle;

    /// <summary>True while the latest run goes on.</summary>
    public bool IsRunning => _handle is { IsFinished: false };

    /// <summary>Makes the iterator and its handle ahead (at set-up), so the first start allocates nothing either.</summary>
    public void Warm()
    {
        if (_handle is not null) return;
        _iterator = _make();
        _handle = Coroutine.Idle(_owner, _iterator);
    }

    /// <summary>Starts a run: it goes to its first yield at once, as <see cref="Component.StartCoroutine"/> would.</summary>
    public Coroutine Start()
    {
        var finished = _handle is { IsFinished: true };
        if (_iterator is null || !finished || !_handle!.EndedAtRest) _iterator = _make();
        _handle = EngineRuntime.Current.Coroutines.Start(_owner, _iterator, finished ? _handle : null);
        return _handle;
    }
}
