using System;
using Nimbrel.Engine;

namespace NimbrelGame.Enemy;

/// <summary>
/// A set of rectangles that answers "does anything here overlap this one?" by looking only at the cells the
/// question covers, so a crowd of a few thousand tags costs about as much per tag as a handful. Cells are hashed into
/// a fixed table; a rectangle is filed under every cell it touches. Reused between passes without allocating once
/// its arrays have grown to the crowd.
/// </summary>
internal sealed class RectBuckets
{
    // A rectangle that spans more cells than this (a tag far larger than the cell) is kept in a short list checked
    // against every question instead of being filed cell by cell.
    private const int MaxCellsPerRect = 16;

    private int[] _heads;
    private int[] _next;
    private long[] _cellOf;
    private int[] _rectOf;
    private Rect[] _rects;
    private int[] _large = new int[8];
    private int _entries;
    private int _rectCount;
    private int _largeCount;
    private float _cell = 1f;

    /// <summary>A set sized for <paramref name="capacity"/> rectangles of about a cell each before any array grows.</summary>
    public RectBuckets(int capacity = 64)
    {
        capacity = Math.Max(capacity, 1);
        var entries = 256;
        while (entries < capacity * 4) entries *= 2;
        _heads = new int[entries];
        _next = new int[entries];
        _cellOf = new long[entries];
        _rectOf = new int[entries];
        _rects = new Rect[capacity];
    }

    /// <summary>Empties the set and sets the cell size for this pass (about the size of a typical rectangle).</summary>
    public void Clear(float cellSize, int expected)
    {
        _cell = cellSize > 1e-4f && float.IsFinite(cellSize) ? cellSize : 1f;
        var size = _heads.Length;
        while (size < expected * 4) size *= 2;
        if (size != _heads.Length) _heads = new int[size];
        Array.Fill(_heads, -1);
        _entries = 0;
        _rectCount = 0;
        _largeCount = 0;
    }

    /// <summary>Adds <paramref name="rect"/> to the set.</summary>
    public void Add(Rect rect)
    {
        if (_rectCount == _rects.Length) Array.Resize(ref _rects, _rectCount * 2);
        var index = _rectCount++;
        _rects[index] = rect;
        CellRange(rect, out var x0, out var y0, out var x1, out var y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerRect)
        {
            if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
            _large[_largeCount++] = index;
            return;
        }

        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
            File(Key(x, y), index);
    }

    /// <summary>True when a rectangle of the set overlaps <paramref name="rect"/> (as <see cref="Rect.Overlaps"/>).</summary>
    public bool AnyOverlaps(Rect rect)
    {
        for (var i = 0; i < _largeCount; i++)
            if (_rects[_large[i]].Overlaps(rect)) return true;

        CellRange(rect, out var x0, out var y0, out var x1, out var y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerRect)
        {
            // A huge question: asking every rectangle is cheaper than walking its cells.
            for (var i = 0; i < _rectCount; i++)
                if (_rects[i].Overlaps(rect)) return true;
            return false;
        }

        var mask = _heads.Length - 1;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var key = Key(x, y);
            for (var e = _heads[Hash(key) & mask]; e >= 0; e = _next[e])
                if (_cellOf[e] == key && _rects[_rectOf[e]].Overlaps(rect)) return true;
        }

        return false;
    }

    private void File(long key, int rect)
    {
        if (_entries == _next.Length)
        {
            var grown = _entries * 2;
            Array.Resize(ref _next, grown);
            Array.Resize(ref _cellOf, grown);
            Array.Resize(ref _rectOf, grown);
        }

        var bucket = Hash(key) & (_heads.Length - 1);
        _cellOf[_entries] = key;
        _rectOf[_entries] = rect;
        _next[_entries] = _heads[bucket];
        _heads[bucket] = _entries++;
    }

    // Edges that only touch do not overlap, but a rectangle is still filed in the cell its edge lies on, so both
    // sides of a shared edge land in a common cell whenever they do overlap.
    private void CellRange(Rect rect, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellIndex(rect.X);
        y0 = CellIndex(rect.Y);
        x1 = CellIndex(rect.XMax);
        y1 = CellIndex(rect.YMax);
    }

    // Coordinates beyond the int range (a tag flung far away) clamp to the outermost cells, which stay correct
    // because every question still checks the real rectangles.
    private int CellIndex(float coordinate)
    {
        var cell = MathF.Floor(coordinate / _cell);
        if (!(cell > -1e9f)) return -1_000_000_000;
        return cell < 1e9f ? (int)cell : 1_000_000_000;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private static int Hash(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40);
    }
}
