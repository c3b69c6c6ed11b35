namespace Nimbrel.Engine.Physics;

/// <summary>
/// This step's and last step's overlapping pairs; comparing them gives each pair's enter, stay or exit.
/// </summary>
internal sealed class ContactTracker
{
    private PairMap _currentKeys = new();
    private PairMap _previousKeys = new();
    private ContactPair[] _current = new ContactPair[64];
    private ContactPair[] _previous = new ContactPair[64];
    private int _currentCount;
    private int _previousCount;

    public int Count => _currentCount;

    public ContactPair[] Pairs => _current;

    /// <summary>Moves this step's pairs to "last step" and starts an empty list.</summary>
    public void BeginStep()
    {
        var staleCount = _previousCount;
        (_current, _previous) = (_previous, _current);
        (_currentKeys, _previousKeys) = (_previousKeys, _currentKeys);
        // Drop stale references so removed colliders' user data can be collected.
        System.Array.Clear(_current, 0, staleCount);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    public ref ContactPair Add()
    {
        ArrayGrowth.Ensure(ref _current, _currentCount + 1);
        return ref _current[_currentCount++];
    }

    /// <summary>Indexes this step's pairs; call once after the last <see cref="Add"/>.</summary>
    public void EndDetection()
    {
        _currentKeys.Reset(_currentCount);
        for (var i = 0; i < _currentCount; i++) _currentKeys.Add(_current[i].Key);
    }

    /// <summary>Reports enter or stay for every pair of this step, then exit for every pair that ended.</summary>
    public void Dispatch(IPhysicsListener listener)
    {
        for (var i = 0; i < _currentCount; i++)
        {
            ref readonly var pair = ref _current[i];
            var phase = _previousKeys.Contains(pair.Key) ? ContactPhase.Stay : ContactPhase.Enter;
            listener.OnContact(new ContactEvent(phase, pair));
        }
        for (var i = 0; i < _previousCount; i++)
        {
            ref readonly var pair = ref _previous[i];
            if (!_currentKeys.Contains(pair.Key)) listener.OnContact(new ContactEvent(ContactPhase.Exit, pair));
        }
    }

    public void Clear()
    {
        System.Array.Clear(_current, 0, _currentCount);
        System.Array.Clear(_previous, 0, _previousCount);
        _currentCount = 0;
        _previousCount = 0;
        _currentKeys.Reset(0);
        _previousKeys.Reset(0);
    }
}
