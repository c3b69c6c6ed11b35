/*
 * Simulates a crowd, shots and overlap queries on flat arrays indexed by circle or shot number.
 * Step moves the circles, sorts them into cells with Build, lists touching pairs with CollectPairs
 * and separates them with Relax, then builds again before MoveShots and the queries read the grid
 * through CountAround. Cell lists and pairs are valid just for the positions they were built from,
 * so that order matters. The crowd and shot counts are fixed at construction.
 */
using System;
using System.Numerics;

namespace Nimbrel.Benchmarks.Physics;

/// <summary>
/// The yardstick for the engine's physics: the arena's workload on the plainest uniform grid, with nothing of an
/// engine around it. Solid circles steer at the player and are pushed apart in four passes over the touching pairs,
/// trigger shots fly outward from the player and stop at the first circle they touch, and overlap queries count the
/// circles around the player. Circles are listed by their centre in cells of two units, so every pair of circles
/// up to a unit in radius is found in a cell and its forward neighbours; the few bigger ones (bosses, evolved
/// rivals) are kept in a short list and tested against everyone. Struct-of-arrays, counting sort, no allocation
/// after set-up.
/// </summary>
internal sealed class BareGrid
{
    private const float ShotRadius = 0.1f;
    private const float ShotSpeed = 15f;
    private const float ShotRange = 20f;
    private const float QueryRadius = 3f;
    private const int Passes = 4;
    /// <summary>
    /// Must stay at least twice the largest radius kept in the grid, or touching circles could lie
    /// two cells apart and be missed.
    /// </summary>
    private const float Cell = 2f;

    private readonly float[] _x, _y, _vx, _vy, _radius, _inverseMass, _speed;
    private readonly float[] _shotX, _shotY, _shotVx, _shotVy;
    /// <summary>
    /// _order holds circle indices grouped by cell, _cellOf each circle's cell or -1 for a large
    /// one, and _large the indices of the large ones.
    /// </summary>
    private readonly int[] _order, _cellOf, _large;
    private readonly int _largeCount;
    /// <summary>
    /// Cell c owns _order from _cellStart[c] up to, not including, _cellStart[c + 1], hence one
    /// entry more than there are cells. It grows when needed and may be longer than the current
    /// grid uses.
    /// </summary>
    private int[] _cellStart = new int[1];
    private int[] _pairA = new int[1024], _pairB = new int[1024];
    private readonly int _queries;
    private int _pairs, _volley, _columns, _rows;
    private float _originX, _originY, _inverseCell;

    /// <summary>
    /// Positions and radii are matched by index, so radii needs at least as many entries as
    /// positions. The same seed gives the same masses and speeds.
    /// </summary>
    public BareGrid(ReadOnlySpan<Vector2> positions, ReadOnlySpan<float> radii, int shots, int queries, int seed = 7)
    {
        var n = positions.Length;
        (_x, _y, _vx, _vy) = (new float[n], new float[n], new float[n], new float[n]);
        (_radius, _inverseMass, _speed) = (new float[n], new float[n], new float[n]);
        (_order, _cellOf, _large) = (new int[n], new int[n], new int[n]);
        var random = new Random(seed);
        for (var i = 0; i < n; i++)
        {
            (_x[i], _y[i], _radius[i]) = (positions[i].X, positions[i].Y, radii[i]);
            // Masses run from 1 to just under 3, stored inverted because Relax shares out each
            // push by inverse mass.
            _inverseMass[i] = 1f / (1f + 2f * random.NextSingle());
            _speed[i] = 2f + 2f * random.NextSingle();
            if (radii[i] > Cell / 2f) _large[_largeCount++] = i;
        }
        (_shotX, _shotY, _shotVx, _shotVy) = (new float[shots], new float[shots], new float[shots], new float[shots]);
        _queries = queries;
        // Runs before an object initializer can set Player, so the first shots start at the
        // origin.
        for (var s = 0; s < shots; s++) Refire(s);
    }

    public Vector2 Player { get; set; }

    /// <summary>When above 0, the player runs counter-clockwise around the arena centre at this many units a second
    /// (as the circling bot does), so the crowd trails it instead of piling onto one point.</summary>
    public float OrbitSpeed { get; set; }

    /// <summary>Shot hits and query finds of the last step (keeps the work observable).</summary>
    public int Found { get; private set; }

    /// <summary>
    /// Advances the scene by dt seconds; the pair list is collected once and reused by all the
    /// relaxation passes.
    /// </summary>
    public void Step(float dt)
    {
        var n = _x.Length;
        var orbit = Player.Length();
        if (OrbitSpeed > 0f && orbit > 1e-3f)
        {
            // Arc length over radius gives the angle: 3 units a second at radius 5 for 1/60 s
            // turns 0.01 radians. Rotating the position keeps the radius.
            var turn = OrbitSpeed * dt / orbit;
            var (sin, cos) = MathF.SinCos(turn);
            Player = new Vector2(Player.X * cos - Player.Y * sin, Player.X * sin + Player.Y * cos);
        }
        for (var i = 0; i < n; i++)
        {
            var dx = Player.X - _x[i];
            var dy = Player.Y - _y[i];
            var length = MathF.Sqrt(dx * dx + dy * dy);
            // Zero speed on top of the player avoids dividing by a vanishing length.
            var scale = length > 1e-3f ? _speed[i] / length : 0f;
            (_vx[i], _vy[i]) = (dx * scale, dy * scale);
            _x[i] += _vx[i] * dt;
            _y[i] += _vy[i] * dt;
        }
        Build();
        CollectPairs();
        for (var pass = 0; pass < Passes; pass++) Relax();
        // Relaxation has moved the circles, so the cells are rebuilt before shots and queries
        // search them.
        Build();
        var found = MoveShots(dt);
        for (var q = 0; q < _queries; q++)
        {
            var angle = q * (MathF.Tau / _queries);
            var at = Player + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (1f + q % 4 * 1.5f);
            found += CountAround(at.X, at.Y, QueryRadius);
        }
        Found = found;
    }

    /// <summary>
    /// Fits the grid to the crowd's current bounds and fills it by counting sort: count per cell,
    /// sum into start offsets, place the indices, then restore the offsets.
    /// </summary>
    private void Build()
    {
        var n = _x.Length;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, _x[i]);
            minY = MathF.Min(minY, _y[i]);
            maxX = MathF.Max(maxX, _x[i]);
            maxY = MathF.Max(maxY, _y[i]);
        }
        const float cell = Cell;
        (_originX, _originY, _inverseCell) = (minX, minY, 1f / cell);
        _columns = (int)((maxX - minX) / cell) + 1;
        _rows = (int)((maxY - minY) / cell) + 1;
        var cells = _columns * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        var start = _cellStart;
        Array.Clear(start, 0, cells + 1);
        for (var i = 0; i < n; i++)
        {
            if (_radius[i] > Cell / 2f)
            {
                _cellOf[i] = -1;
                continue;
            }
            var c = Math.Min((int)((_y[i] - minY) * _inverseCell), _rows - 1) * _columns
                + Math.Min((int)((_x[i] - minX) * _inverseCell), _columns - 1);
            _cellOf[i] = c;
            // Counting one slot ahead lets the running sum below turn counts into starts: cells
            // holding 2, 0 and 1 circles give 0, 2, 2, 3.
            start[c + 1]++;
        }
        for (var c = 0; c < cells; c++) start[c + 1] += start[c];
        for (var i = 0; i < n; i++)
        {
            if (_cellOf[i] >= 0) _order[start[_cellOf[i]]++] = i;
        }
        // Placing moved each start to its cell's end, which is the next cell's start. Shifting
        // right by one restores them: 2, 2, 3, 3 becomes 0, 2, 2, 3.
        for (var c = cells; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;
    }

    /// <summary>
    /// Looks at the rest of a circle's own cell, the cell to its right and the three in the next
    /// row. The opposite neighbours look back at this one, so each pair is listed once.
    /// </summary>
    private void CollectPairs()
    {
        _pairs = 0;
        for (var y = 0; y < _rows; y++)
        {
            for (var x = 0; x < _columns; x++)
            {
                var c = y * _columns + x;
                for (var p = _cellStart[c]; p < _cellStart[c + 1]; p++)
                {
                    var a = _order[p];
                    PairsIn(a, c, p + 1);
                    if (x + 1 < _columns) PairsIn(a, c + 1, _cellStart[c + 1]);
                    if (y + 1 >= _rows) continue;
                    if (x > 0) PairsIn(a, c + _columns - 1, _cellStart[c + _columns - 1]);
                    PairsIn(a, c + _columns, _cellStart[c + _columns]);
                    if (x + 1 < _columns) PairsIn(a, c + _columns + 1, _cellStart[c + _columns + 1]);
                }
            }
        }
        for (var k = 0; k < _largeCount; k++)
        {
            var a = _large[k];
            for (var b = 0; b < _x.Length; b++)
            {
                // Two large circles meet once, from the lower index.
                if (b != a && (_cellOf[b] >= 0 || b > a)) TestPair(a, b);
            }
        }
    }

    /// <summary>
    /// Tests circle a against the cell's entries from position from onward; for its own cell that
    /// starts just after a, which rules out self-pairs and repeats.
    /// </summary>
    private void PairsIn(int a, int cell, int from)
    {
        var (x, y, radius, order) = (_x, _y, _radius, _order);
        var end = _cellStart[cell + 1];
        var (ax, ay, ar) = (x[a], y[a], radius[a]);
        for (var q = from; q < end; q++)
        {
            var b = order[q];
            var dx = x[b] - ax;
            var dy = y[b] - ay;
            var sum = ar + radius[b];
            if (dx * dx + dy * dy < sum * sum) AddPair(a, b);
        }
    }

    private void AddPair(int a, int b)
    {
        // Both arrays double together, as they share an index. The size is kept between steps, so
        // growth stops once the densest crowd has been seen.
        if (_pairs == _pairA.Length)
        {
            Array.Resize(ref _pairA, _pairs * 2);
            Array.Resize(ref _pairB, _pairs * 2);
        }
        (_pairA[_pairs], _pairB[_pairs]) = (a, b);
        _pairs++;
    }

    private void TestPair(int a, int b)
    {
        var dx = _x[b] - _x[a];
        var dy = _y[b] - _y[a];
        var sum = _radius[a] + _radius[b];
        if (dx * dx + dy * dy < sum * sum) AddPair(a, b);
    }

    /// <summary>
    /// Handles pairs one after another, each seeing the positions left by the ones before. Pushes
    /// can open new overlaps elsewhere, which is why Step repeats the pass.
    /// </summary>
    private void Relax()
    {
        var (x, y, vx, vy, radius, inverseMass) = (_x, _y, _vx, _vy, _radius, _inverseMass);
        var (pairA, pairB) = (_pairA, _pairB);
        for (var k = 0; k < _pairs; k++)
        {
            var (a, b) = (pairA[k], pairB[k]);
            var dx = x[b] - x[a];
            var dy = y[b] - y[a];
            var sum = radius[a] + radius[b];
            var distSq = dx * dx + dy * dy;
            // An earlier push may already have separated this pair.
            if (distSq >= sum * sum) continue;
            var dist = MathF.Sqrt(distSq);
            // Coincident centres have no direction, so they are parted along x.
            var (nx, ny) = dist > 1e-6f ? (dx / dist, dy / dist) : (1f, 0f);
            var (ia, ib) = (inverseMass[a], inverseMass[b]);
            // Splits the overlap by inverse mass, so the lighter circle moves further: an overlap
            // of 0.2 with inverse masses 1 and 0.5 moves them 0.133 and 0.067.
            var push = (sum - dist) / (ia + ib);
            x[a] -= nx * push * ia;
            y[a] -= ny * push * ia;
            x[b] += nx * push * ib;
            y[b] += ny * push * ib;
            var closing = (vx[b] - vx[a]) * nx + (vy[b] - vy[a]) * ny;
            if (closing >= 0f) continue;
            // closing is negative here, so a is slowed towards b and b towards a until their
            // relative speed along the normal is zero, with no bounce.
            var impulse = closing / (ia + ib);
            vx[a] += nx * impulse * ia;
            vy[a] += ny * impulse * ia;
            vx[b] -= nx * impulse * ib;
            vy[b] -= ny * impulse * ib;
        }
    }

    /// <summary>
    /// Returns how many shots were spent, by range or by touch; each restarts at the player at
    /// once, so the number in flight stays constant.
    /// </summary>
    private int MoveShots(float dt)
    {
        var hits = 0;
        for (var s = 0; s < _shotX.Length; s++)
        {
            _shotX[s] += _shotVx[s] * dt;
            _shotY[s] += _shotVy[s] * dt;
            var dx = _shotX[s] - Player.X;
            var dy = _shotY[s] - Player.Y;
            if (dx * dx + dy * dy > ShotRange * ShotRange || CountAround(_shotX[s], _shotY[s], ShotRadius) > 0)
            {
                hits++;
                Refire(s);
            }
        }
        return hits;
    }

    private int CountAround(float cx, float cy, float radius)
    {
        // Circles are filed by centre, so the search widens by half a cell, the largest radius in
        // the grid. A query of radius 3 scans cells within 4 units.
        var reach = radius + 0.5f / _inverseCell;
        // Clamping to the grid lets a search reach past the crowd's bounds; one wholly beyond the
        // far edge gives an empty range.
        var x0 = Math.Max(0, (int)((cx - reach - _originX) * _inverseCell));
        var y0 = Math.Max(0, (int)((cy - reach - _originY) * _inverseCell));
        var x1 = Math.Min(_columns - 1, (int)((cx + reach - _originX) * _inverseCell));
        var y1 = Math.Min(_rows - 1, (int)((cy + reach - _originY) * _inverseCell));
        var found = 0;
        var (xs, ys, radii, order, start) = (_x, _y, _radius, _order, _cellStart);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = y * _columns + x;
                for (var p = start[c]; p < start[c + 1]; p++)
                {
                    var i = order[p];
                    var dx = xs[i] - cx;
                    var dy = ys[i] - cy;
                    var r = radius + radii[i];
                    if (dx * dx + dy * dy <= r * r) found++;
                }
            }
        }
        // Large circles are in no cell, so they are tested separately and cannot be counted twice.
        for (var k = 0; k < _largeCount; k++)
        {
            var i = _large[k];
            var dx = _x[i] - cx;
            var dy = _y[i] - cy;
            var r = radius + _radius[i];
            if (dx * dx + dy * dy <= r * r) found++;
        }
        return found;
    }

    private void Refire(int s)
    {
        // Steps by 0.618 of a turn per shot, spreading directions evenly in a repeatable order.
        var angle = (_volley++ * 0.61803398875f) % 1f * MathF.Tau;
        (_shotX[s], _shotY[s]) = (Player.X, Player.Y);
        (_shotVx[s], _shotVy[s]) = (MathF.Cos(angle) * ShotSpeed, MathF.Sin(angle) * ShotSpeed);
    }
}
