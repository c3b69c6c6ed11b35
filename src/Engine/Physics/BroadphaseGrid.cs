using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// A uniform grid over the bounds of every live collider, rebuilt each step: each collider is listed in every cell its
/// bounds cover, and the list is sorted by cell with a counting sort. A pair (or a query hit) is reported only in the
/// cell holding the lower-left corner of the two bounds' intersection, so it is reported once however many cells the
/// two share. Cells outside the grid clamp to its border, which keeps that rule exact.
/// <para>
/// A collider that is not dirty is live and exactly as its entries have it, so queries filter on the entries alone;
/// one that was added, removed, disabled, moved or put on another layer since the build is dirty and tested directly.
/// </para>
/// </summary>
internal sealed class BroadphaseGrid
{
    private const int MinCellBudget = 4096;

    private readonly ColliderStore _colliders;
    private readonly BodyStore _bodies;
    private int[] _live = new int[64];
    private GridSpan[] _spans = new GridSpan[64];
    private GridEntry[] _entries = new GridEntry[256];
    private int[] _cellStart = new int[MinCellBudget + 1];
    private int[] _dirty = new int[16];
    private int[] _candidates = new int[16];
    private int _dirtyCount;
    private float _originX;
    private float _originY;
    private float _inverseCell = 1f;
    private int _columns;
    private int _rows;
    private uint[] _layerMatrix = [];

    public BroadphaseGrid(ColliderStore colliders, BodyStore bodies)
    {
        _colliders = colliders;
        _bodies = bodies;
    }

    /// <summary>False until the first build; until then every collider counts as dirty.</summary>
    public bool Built { get; private set; }

    public int LiveCount { get; private set; }

    public ReadOnlySpan<int> Live => _live.AsSpan(0, LiveCount);

    public bool IsLive(int c) => _colliders.Alive[c] && _colliders.Enabled[c] && _bodies.Simulated[_colliders.Body[c]];

    /// <summary>Collects the live colliders (geometry is left to the caller).</summary>
    public void CollectLive()
    {
        var cs = _colliders;
        ArrayGrowth.EnsureDiscard(ref _live, cs.Count);
        var n = 0;
        for (var i = 0; i < cs.HighWater; i++)
        {
            if (IsLive(i)) _live[n++] = i;
        }
        LiveCount = n;
    }

    /// <summary>
    /// Makes room for <paramref name="colliders"/> live colliders, each listed in up to four cells, so builds and
    /// relists of that many never grow the grid's lists.
    /// </summary>
    public void Reserve(int colliders)
    {
        ArrayGrowth.Ensure(ref _live, colliders);
        ArrayGrowth.Ensure(ref _spans, colliders);
        ArrayGrowth.Ensure(ref _dirty, colliders);
        ArrayGrowth.Ensure(ref _entries, 4 * colliders);
        ArrayGrowth.Ensure(ref _candidates, 4 * colliders);
    }

    /// <summary>Sorts the live colliders into cells of about <paramref name="cellSize"/> units; the pair sweep
    /// skips layers that <paramref name="layerMatrix"/> keeps apart.</summary>
    public void Build(float cellSize, uint[] layerMatrix)
    {
        var cs = _colliders;
        var live = _live;
        var count = LiveCount;
        var lows = cs.Min;
        var highs = cs.Max;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var k = 0; k < count; k++)
        {
            var i = live[k];
            var lo = lows[i];
            var hi = highs[i];
            if (lo.X < minX) minX = lo.X;
            if (lo.Y < minY) minY = lo.Y;
            if (hi.X > maxX) maxX = hi.X;
            if (hi.Y > maxY) maxY = hi.Y;
        }
        if (!(minX <= maxX) || !(minY <= maxY)) minX = minY = maxX = maxY = 0f;

        var budget = Math.Max(MinCellBudget, count * 4);
        var width = MathF.Max(maxX - minX, 1e-3f);
        var height = MathF.Max(maxY - minY, 1e-3f);
        var cell = cellSize;
        // A far-away straggler must not blow the grid up: coarsen cells until they fit the budget.
        if (width / cell * (height / cell) > budget) cell = MathF.Sqrt(width * height / budget) * 1.01f;
        _columns = Math.Clamp((int)(width / cell) + 1, 1, budget);
        _rows = Math.Clamp((int)(height / cell) + 1, 1, Math.Max(1, budget / _columns));
        _originX = minX;
        _originY = minY;
        _inverseCell = 1f / cell;
        _layerMatrix = layerMatrix;

        ArrayGrowth.EnsureDiscard(ref _spans, count);
        var spans = _spans;
        for (var k = 0; k < count; k++)
        {
            var i = live[k];
            var lo = lows[i];
            var hi = highs[i];
            spans[k].Entry = new GridEntry
            {
                MinX = lo.X,
                MinY = lo.Y,
                MaxX = hi.X,
                MaxY = hi.Y,
                Collider = i,
                Layer = (byte)cs.Layer[i],
                Flags = FlagsOf(i),
            };
        }
        LayOut();
    }

    /// <summary>
    /// After relaxation moved the dynamic bodies: re-measures their colliders and lists every live collider again,
    /// in the cells of the last build. Everything else about the colliders is as that build found it.
    /// </summary>
    public void RebuildMoved()
    {
        var cs = _colliders;
        var spans = _spans;
        for (var k = 0; k < LiveCount; k++)
        {
            ref var entry = ref spans[k].Entry;
            if ((entry.Flags & GridEntryFlags.DynamicBody) == 0) continue;
            var i = entry.Collider;
            cs.UpdateGeometry(i, _bodies);
            var lo = cs.Min[i];
            var hi = cs.Max[i];
            entry.MinX = lo.X;
            entry.MinY = lo.Y;
            entry.MaxX = hi.X;
            entry.MaxY = hi.Y;
        }
        LayOut();
    }

    /// <summary>Lists each span's entry in every cell its bounds cover (bounds outside the grid clamp to its border).</summary>
    private void LayOut()
    {
        var count = LiveCount;
        var cells = _columns * _rows;
        ArrayGrowth.EnsureDiscard(ref _cellStart, cells + 1);
        var start = _cellStart;
        Array.Clear(start, 0, cells + 1);
        var spans = _spans;
        var columns = _columns;
        var entryCount = 0;
        for (var k = 0; k < count; k++)
        {
            ref var span = ref spans[k];
            CellRange(new Vector2(span.Entry.MinX, span.Entry.MinY), new Vector2(span.Entry.MaxX, span.Entry.MaxY),
                out var x0, out var y0, out var x1, out var y1);
            span.Entry.CellX = x0;
            span.Entry.CellY = y0;
            span.LastCellX = x1;
            span.LastCellY = y1;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++) start[y * columns + x]++;
            }
            entryCount += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        // PERF: the running total stays in a register; adding in place waited on the previous store every cell.
        var total = 0;
        var ends = start.AsSpan(0, cells);
        for (var c = 0; c < ends.Length; c++)
        {
            total += ends[c];
            ends[c] = total;
        }
        start[cells] = total;

        ArrayGrowth.EnsureDiscard(ref _entries, entryCount);
        // Room for every entry: a query or one entry's partners in the pair sweep never list more.
        ArrayGrowth.EnsureDiscard(ref _candidates, entryCount);
        var entries = _entries;
        // start[c] holds the end of cell c: filling each cell from its end, last span first, leaves start[c] at the
        // cell's beginning and the spans in their order within it, with no pass to shift the starts back.
        for (var k = count - 1; k >= 0; k--)
        {
            ref readonly var span = ref spans[k];
            for (var y = span.Entry.CellY; y <= span.LastCellY; y++)
            {
                var row = y * columns;
                for (var x = span.Entry.CellX; x <= span.LastCellX; x++) entries[--start[row + x]] = span.Entry;
            }
        }

        var dirty = _colliders.Dirty;
        for (var k = 0; k < _dirtyCount; k++) dirty[_dirty[k]] = false;
        _dirtyCount = 0;
        Built = true;
    }

    private GridEntryFlags FlagsOf(int c)
    {
        var cs = _colliders;
        var flags = _bodies.Type[cs.Body[c]] switch
        {
            BodyType.Static => GridEntryFlags.StaticBody,
            BodyType.Dynamic => GridEntryFlags.DynamicBody,
            _ => GridEntryFlags.None,
        };
        if (cs.IsTrigger[c]) flags |= GridEntryFlags.Trigger;
        if (cs.Shape[c] == ColliderShape.Circle) flags |= GridEntryFlags.Circle;
        if (cs.Offset[c] == Vector2.Zero) flags |= GridEntryFlags.Centered;
        return flags;
    }

    public void CellRange(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = ToCell(min.X, _originX, _columns);
        y0 = ToCell(min.Y, _originY, _rows);
        x1 = ToCell(max.X, _originX, _columns);
        y1 = ToCell(max.Y, _originY, _rows);
    }

    private int ToCell(float v, float origin, int count)
    {
        var f = (v - origin) * _inverseCell;
        // Compare before casting: a huge or NaN float has no meaningful int value.
        if (!(f >= 0f)) return 0;
        if (f >= count - 1) return count - 1;
        return (int)f;
    }

    /// <summary>Records that a collider is not (or no longer) as the grid lists it; queries test it directly.</summary>
    public void MarkDirty(int c)
    {
        if (_colliders.Dirty[c]) return;
        _colliders.Dirty[c] = true;
        ArrayGrowth.Ensure(ref _dirty, _dirtyCount + 1);
        _dirty[_dirtyCount++] = c;
    }

    /// <summary>Calls <paramref name="sink"/> for every pair of live colliders whose layers collide and whose bounds
    /// overlap, once each. Only valid straight after <see cref="Build"/>, while the entries are current.</summary>
    public void ForEachBoundsPair<TSink>(ref TSink sink) where TSink : struct, IPairSink
    {
        var entries = _entries;
        var start = _cellStart;
        var candidates = _candidates;
        var layerMatrix = _layerMatrix;
        for (var y = 0; y < _rows; y++)
        {
            for (var x = 0; x < _columns; x++)
            {
                var c = y * _columns + x;
                var end = start[c + 1];
                for (var p = start[c]; p < end - 1; p++)
                {
                    ref readonly var a = ref entries[p];
                    // (b.MinX, b.MinY, -b.MaxX, -b.MaxY) < (a.MaxX, a.MaxY, -a.MinX, -a.MinY): the bounds overlap.
                    var limit = Vector128.Create(a.MaxX, a.MaxY, -a.MinX, -a.MinY);
                    var collidesWith = layerMatrix[a.Layer];
                    // Both are listed here, so neither starts right or above this cell: the pair's intersection
                    // starts here when either of them does, along each axis.
                    var (startsInColumn, startsInRow) = (a.CellX == x, a.CellY == y);
                    var found = 0;
                    for (var q = p + 1; q < end; q++)
                    {
                        ref readonly var b = ref entries[q];
                        // PERF: a branch, as layers come in runs (a pool of fresh projectiles crowding one cell).
                        if (((collidesWith >> b.Layer) & 1) == 0) continue;
                        // PERF: the bounds tests are unpredictable, so every partner is written and only real ones
                        // counted, without a branch; the few found are handed on after.
                        var candidate = Vector128.LessThanAll(GridEntry.SignedBounds(b), limit)
                            & (startsInColumn | (b.CellX == x)) & (startsInRow | (b.CellY == y));
                        candidates[found] = q;
                        found += candidate ? 1 : 0;
                    }
                    for (var j = 0; j < found; j++)
                    {
                        ref readonly var b = ref entries[candidates[j]];
                        if (a.Collider < b.Collider) sink.OnPair(a, b);
                        else sink.OnPair(b, a);
                    }
                }
            }
        }
    }

    /// <summary>Colliders on <paramref name="layerMask"/> that touch the circle, in grid order, up to the buffer's length.</summary>
    public int OverlapCircle(Vector2 center, float radius, Span<ColliderHandle> results, int layerMask)
    {
        var cs = _colliders;
        var found = 0;
        var qMin = center - new Vector2(radius);
        var qMax = center + new Vector2(radius);
        if (Built)
        {
            var dirty = cs.Dirty;
            var candidates = _candidates;
            var n = Scan(qMin, qMax, layerMask);
            for (var j = 0; j < n; j++)
            {
                var i = candidates[j];
                if (dirty[i] || !Touches(i, center, radius)) continue;
                if (found == results.Length) return found;
                results[found++] = new ColliderHandle(i, cs.Generation[i]);
            }
            for (var k = 0; k < _dirtyCount; k++)
            {
                var i = _dirty[k];
                if (!Accepts(i, center, radius, qMin, qMax, layerMask)) continue;
                if (found == results.Length) return found;
                results[found++] = new ColliderHandle(i, cs.Generation[i]);
            }
            return found;
        }
        for (var i = 0; i < cs.HighWater; i++)
        {
            if (!Accepts(i, center, radius, qMin, qMax, layerMask)) continue;
            if (found == results.Length) return found;
            results[found++] = new ColliderHandle(i, cs.Generation[i]);
        }
        return found;
    }

    /// <summary>Writes the colliders on <paramref name="layerMask"/> whose entries overlap the box into the candidate
    /// list, once each, in grid order; returns how many.</summary>
    // PERF: out of line and calling nothing, so its loops keep their state in registers; the tests count the
    // survivors without branching, as in the pair sweep, and the four bounds tests are one vector compare.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Scan(Vector2 qMin, Vector2 qMax, int layerMask)
    {
        var entries = _entries;
        var start = _cellStart;
        var candidates = _candidates;
        var columns = _columns;
        CellRange(qMin, qMax, out var x0, out var y0, out var x1, out var y1);
        // (MinX, MinY, -MaxX, -MaxY) <= (qMax.X, qMax.Y, -qMin.X, -qMin.Y): the entry's bounds reach into the box.
        var limit = Vector128.Create(qMax.X, qMax.Y, -qMin.X, -qMin.Y);
        var n = 0;
        for (var y = y0; y <= y1; y++)
        {
            // An entry is reported in the first of its cells the query covers: in the query's first row (column)
            // that is any entry, further on only one whose bounds start there.
            var firstRow = y == y0;
            for (var x = x0; x <= x1; x++)
            {
                var firstColumn = x == x0;
                var c = y * columns + x;
                var end = start[c + 1];
                for (var p = start[c]; p < end; p++)
                {
                    ref readonly var e = ref entries[p];
                    var keep = (firstColumn | (e.CellX == x)) & (firstRow | (e.CellY == y))
                        & ((layerMask & (1 << e.Layer)) != 0)
                        & Vector128.LessThanOrEqualAll(GridEntry.SignedBounds(e), limit);
                    candidates[n] = e.Collider;
                    n += keep ? 1 : 0;
                }
            }
        }
        return n;
    }

    private bool Accepts(int i, Vector2 center, float radius, Vector2 qMin, Vector2 qMax, int layerMask)
    {
        var cs = _colliders;
        if ((layerMask & (1 << cs.Layer[i])) == 0) return false;
        var lo = cs.Min[i];
        var hi = cs.Max[i];
        return hi.X >= qMin.X && qMax.X >= lo.X && hi.Y >= qMin.Y && qMax.Y >= lo.Y && IsLive(i) && Touches(i, center, radius);
    }

    private bool Touches(int i, Vector2 center, float radius)
    {
        var cs = _colliders;
        if (cs.Shape[i] == ColliderShape.Circle)
        {
            var r = radius + cs.Radius[i];
            // PERF: spelled out: the vector form is a slow dot-product instruction on x64, and both round the same.
            var d = center - cs.Center[i];
            return d.X * d.X + d.Y * d.Y <= r * r;
        }
        return Narrowphase.CircleTouchesBox(center, radius, cs.Center[i], cs.Axis[i], cs.HalfSize[i]);
    }
}
