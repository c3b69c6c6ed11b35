namespace Nimbrel.Engine.Physics;

/// <summary>
/// This step's and last step's overlapping pairs; comparing them gives each pair's enter, stay or exit. The colliders'
/// user data is kept beside the pairs, so an exit can still name a collider removed since.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>How many parts of the solid pair list relaxation takes turns over (see <see cref="InterleaveSolids"/>).</summary>
    private const int Lanes = 4;

    private PairMap _currentKeys = new();
    private PairMap _previousKeys = new();
    private ContactPair[] _current = new ContactPair[64];
    private ContactPair[] _previous = new ContactPair[64];
    private PairUserData[] _currentUserData = new PairUserData[64];
    private PairUserData[] _previousUserData = new PairUserData[64];
    private SolidPair[] _solids = new SolidPair[64];
    private SolidPair[] _solidScratch = new SolidPair[64];
    private int _currentCount;
    private int _previousCount;

    public int Count => _currentCount;

    public ContactPair[] Pairs => _current;

    /// <summary>This step's pairs that relaxation pushes apart.</summary>
    public SolidPair[] Solids => _solids;

    public int SolidCount { get; private set; }

    /// <summary>When false, an event reaches the listener only if either collider reports, or, for an exit, if either
    /// collider has been removed since.</summary>
    public bool ReportAll = true;

    /// <summary>Moves this step's pairs to "last step" and starts an empty list.</summary>
    public void BeginStep()
    {
        var staleCount = _previousCount;
        (_current, _previous) = (_previous, _current);
        (_currentUserData, _previousUserData) = (_previousUserData, _currentUserData);
        (_currentKeys, _previousKeys) = (_previousKeys, _currentKeys);
        // Drop stale references so removed colliders' user data can be collected.
        System.Array.Clear(_currentUserData, 0, staleCount);
        _previousCount = _currentCount;
        _currentCount = 0;
        SolidCount = 0;
    }

    public ref ContactPair Add()
    {
        ArrayGrowth.Ensure(ref _current, _currentCount + 1);
        return ref _current[_currentCount++];
    }

    public ref SolidPair AddSolid()
    {
        ArrayGrowth.Ensure(ref _solids, SolidCount + 1);
        return ref _solids[SolidCount++];
    }

    /// <summary>Indexes this step's pairs; call once after the last <see cref="Add"/>.</summary>
    public void EndDetection()
    {
        _currentKeys.Reset(_currentCount);
        for (var i = 0; i < _currentCount; i++) _currentKeys.Add(_current[i].Key);
        ArrayGrowth.EnsureDiscard(ref _currentUserData, _currentCount);
        InterleaveSolids();
    }

    /// <summary>
    /// Deals the solid pairs into <see cref="Lanes"/> lanes, one pair from each in turn. The sweep finds a body's pairs
    /// one after another, and relaxation pushing each of them waits for the last push to that body; pairs dealt
    /// from far-apart parts of the list rarely share one, so their pushes overlap.
    /// </summary>
    private void InterleaveSolids()
    {
        var count = SolidCount;
        if (count < 2 * Lanes) return;
        ArrayGrowth.EnsureDiscard(ref _solidScratch, count);
        var lane = (count + Lanes - 1) / Lanes;
        var n = 0;
        for (var i = 0; i < lane; i++)
        {
            for (var k = i; k < count; k += lane) _solidScratch[n++] = _solids[k];
        }
        (_solids, _solidScratch) = (_solidScratch, _solids);
    }

    /// <summary>Records this step's colliders' user data beside the pairs, for this step's events and next step's exits.</summary>
    public void KeepUserData(ColliderStore cs)
    {
        var userData = cs.UserData;
        for (var i = 0; i < _currentCount; i++)
        {
            ref readonly var pair = ref _current[i];
            _currentUserData[i] = new PairUserData(userData[pair.A], userData[pair.B]);
        }
    }

    /// <summary>Reports enter or stay for every pair of this step, then exit for every pair that ended.</summary>
    public void Dispatch(IPhysicsListener listener, ColliderStore cs)
    {
        // Nothing is freed while a step runs, so the colliders' user data is still what it was at detection.
        KeepUserData(cs);
        var reports = cs.Reports;
        for (var i = 0; i < _currentCount; i++)
        {
            ref var pair = ref _current[i];
            // PERF: in a crowd most contacts have nobody listening on either side. Read each time: a callback may
            // turn ReportAll on.
            if (!ReportAll && !reports[pair.A] && !reports[pair.B]) continue;
            var phase = _previousKeys.Contains(pair.Key) ? ContactPhase.Stay : ContactPhase.Enter;
            pair.Resolve();
            ref readonly var kept = ref _currentUserData[i];
            listener.OnContact(new ContactEvent(phase, pair, kept.A, kept.B));
        }
        var alive = cs.Alive;
        var generation = cs.Generation;
        for (var i = 0; i < _previousCount; i++)
        {
            ref var pair = ref _previous[i];
            // PERF: as above, checked before the lookup. A collider removed since may leave handlers on its object
            // that still want the exit, so its pairs are always looked at.
            if (!ReportAll && !reports[pair.A] && !reports[pair.B]
                && alive[pair.A] && generation[pair.A] == pair.GenerationA
                && alive[pair.B] && generation[pair.B] == pair.GenerationB)
            {
                continue;
            }
            if (_currentKeys.Contains(pair.Key)) continue;
            pair.Resolve();
            ref readonly var kept = ref _previousUserData[i];
            listener.OnContact(new ContactEvent(ContactPhase.Exit, pair, kept.A, kept.B));
        }
    }

    /// <summary>Makes room for <paramref name="pairs"/> touching pairs a step, kept for two steps.</summary>
    public void Reserve(int pairs)
    {
        ArrayGrowth.Ensure(ref _current, pairs);
        ArrayGrowth.Ensure(ref _previous, pairs);
        ArrayGrowth.Ensure(ref _currentUserData, pairs);
        ArrayGrowth.Ensure(ref _previousUserData, pairs);
        ArrayGrowth.Ensure(ref _solids, pairs);
        ArrayGrowth.Ensure(ref _solidScratch, pairs);
        _currentKeys.Reserve(pairs);
        _previousKeys.Reserve(pairs);
    }

    public void Clear()
    {
        System.Array.Clear(_currentUserData, 0, _currentCount);
        System.Array.Clear(_previousUserData, 0, _previousCount);
        _currentCount = 0;
        _previousCount = 0;
        SolidCount = 0;
        _currentKeys.Reset(0);
        _previousKeys.Reset(0);
    }
}
