namespace Nimbrel.Engine.Physics;

/// <summary>
/// An open-addressing set of pair keys, cleared in O(1) by bumping a stamp; sized before each fill so it never
/// rehashes.
/// </summary>
internal sealed class PairMap
{
    private long[] _keys = new long[64];
    private int[] _stamps = new int[64];
    private int _stamp = 1;
    private int _mask = 63;

    /// <summary>Empties the set and makes room for <paramref name="count"/> keys at under half load.</summary>
    public void Reset(int count)
    {
        var needed = count * 2;
        if (_keys.Length < needed)
        {
            var n = ArrayGrowth.NextCapacity(_keys.Length, needed);
            _keys = new long[n];
            _stamps = new int[n];
            _mask = n - 1;
            _stamp = 0;
        }
        _stamp++;
        if (_stamp == int.MaxValue)
        {
            System.Array.Clear(_stamps);
            _stamp = 1;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> keys at under half load; the keys held stay.</summary>
    public void Reserve(int count)
    {
        var needed = count * 2;
        if (_keys.Length >= needed) return;
        var n = ArrayGrowth.NextCapacity(_keys.Length, needed);
        var keys = new long[n];
        var stamps = new int[n];
        var oldKeys = _keys;
        var oldStamps = _stamps;
        var stamp = _stamp;
        _keys = keys;
        _stamps = stamps;
        _mask = n - 1;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldStamps[i] == stamp) Add(oldKeys[i]);
        }
    }

    public void Add(long key)
    {
        var i = Slot(key);
        while (_stamps[i] == _stamp)
        {
            if (_keys[i] == key) return;
            i = (i + 1) & _mask;
        }
        _stamps[i] = _stamp;
        _keys[i] = key;
    }

    public bool Contains(long key)
    {
        var i = Slot(key);
        while (_stamps[i] == _stamp)
        {
            if (_keys[i] == key) return true;
            i = (i + 1) & _mask;
        }
        return false;
    }

    private int Slot(long key)
    {
        // Fibonacci hashing spreads the two packed serials over the table.
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & _mask;
    }
}
