using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Options;

namespace NimbrelGame.Enemy;

/// <summary>
/// Keeps a crowd's name tags readable: where tags overlap, the one of higher rank stays (the boss, then elite and
/// evolved rivals, then rivals the player can execute, then the rest) and the others fade out; they fade back in
/// once clear. The "敌人名称" option can keep only the ranked tags, or none. One per scene, made by the first tag.
/// </summary>
public sealed class NameTagDeclutter : Component, ILateUpdatable
{
    /// <summary>Alpha change per real second as a tag fades out or back in.</summary>
    public const float FadePerSecond = 5f;

    // PERF: the overlap pass runs every few frames (a fade hides the delay) and checks each tag only against those
    // already kept, which stay few because overlapping tags are dropped.
    private const int DecideEveryFrames = 3;

    private static NameTagDeclutter? _instance;

    private readonly List<EnemyHealthBar> _tags = new();
    private Candidate[] _candidates = new Candidate[64];
    private Candidate[] _kept = new Candidate[64];
    private readonly KeptGrid _keptGrid = new();
    private const int MaxRank = 3;
    private int _frame;

    /// <summary>The scene's declutter pass, made on first use.</summary>
    public static NameTagDeclutter Ensure()
    {
        if (_instance is { IsDestroyed: false } live) return live;
        _instance = new GameObject("NameTagDeclutter").AddComponent<NameTagDeclutter>();
        return _instance;
    }

    /// <summary>The scene's pass if one exists (never makes one).</summary>
    public static NameTagDeclutter? Current => _instance is { IsDestroyed: false } live ? live : null;

    /// <summary>0 for a plain rival, 1 executable, 2 elite or evolved, 3 boss.</summary>
    public static int RankOf(Enemy enemy)
    {
        if (enemy.IsBoss) return 3;
        if (enemy.IsElite || enemy.HasEvolved || enemy.KillState == EnemyKillState.EliteSurvivor) return 2;
        return enemy.KillState == EnemyKillState.Killable ? 1 : 0;
    }

    internal void Register(EnemyHealthBar tag)
    {
        if (!_tags.Contains(tag)) _tags.Add(tag);
    }

    internal void Unregister(EnemyHealthBar tag) => _tags.Remove(tag);

    public void LateUpdate()
    {
        if (_frame++ % DecideEveryFrames == 0) Decide();
        var step = FadePerSecond * Time.UnscaledDeltaTime;
        for (var i = _tags.Count - 1; i >= 0; i--)
        {
            if (_tags[i].IsDestroyed) _tags.RemoveAt(i);
            else _tags[i].StepTagAlpha(step);
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private void Decide()
    {
        var mode = GameOptions.EnemyNames;
        var count = 0;
        for (var i = 0; i < _tags.Count; i++)
        {
            var tag = _tags[i];
            if (tag.IsDestroyed || tag.Owner is not { } enemy || !tag.TryGetTagRect(out var rect)) continue;
            var rank = RankOf(enemy);
            var shown = mode == 0 || (mode == 1 && rank > 0);
            tag.TagTarget = 0f;
            if (!shown) continue;
            if (count == _candidates.Length) Array.Resize(ref _candidates, count * 2);
            _candidates[count++] = new Candidate(i, rank, rect);
        }
        // Highest rank first, and within a rank the older tag first, so tags do not swap back and forth. Four ranks:
        // one pass per rank instead of a sort (which would allocate a comparison delegate each time).
        _keptGrid.Reset(_candidates, count);
        var kept = 0;
        for (var rank = MaxRank; rank >= 0; rank--)
        {
            for (var i = 0; i < count; i++)
            {
                ref readonly var c = ref _candidates[i];
                if (c.Rank != rank || _keptGrid.AnyOverlap(_kept, c.Rect)) continue;
                if (kept == _kept.Length) Array.Resize(ref _kept, kept * 2);
                _kept[kept] = c;
                _keptGrid.Add(c.Rect, kept++);
                _tags[c.Index].TagTarget = 1f;
            }
        }
    }

    private readonly record struct Candidate(int Index, int Rank, Rect Rect);

    /// <summary>
    /// The kept tags bucketed by the cells of a coarse grid over this pass's tags, so a candidate is tested only
    /// against kept tags that share a cell with it instead of against every one. Cells come from a clamped, monotone
    /// map of the coordinates, so two rects that overlap always share one; rects with NaN overlap nothing.
    /// </summary>
    private sealed class KeptGrid
    {
        private const int MaxSide = 32;

        private int[] _head = new int[1];
        private int[] _next = new int[64];
        private int[] _item = new int[64];
        private int _links;
        private int _side = 1;
        private float _originX;
        private float _originY;
        private float _scaleX;
        private float _scaleY;

        public void Reset(Candidate[] candidates, int count)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var i = 0; i < count; i++)
            {
                var r = candidates[i].Rect;
                Grow(r.X, ref minX, ref maxX);
                Grow(r.XMax, ref minX, ref maxX);
                Grow(r.Y, ref minY, ref maxY);
                Grow(r.YMax, ref minY, ref maxY);
            }
            _side = Math.Clamp((int)MathF.Sqrt(count), 1, MaxSide);
            _originX = minX;
            _originY = minY;
            _scaleX = maxX > minX ? _side / (maxX - minX) : 0f;
            _scaleY = maxY > minY ? _side / (maxY - minY) : 0f;
            var cells = _side * _side;
            if (_head.Length < cells) _head = new int[cells];
            Array.Fill(_head, -1, 0, cells);
            _links = 0;
        }

        public void Add(Rect r, int item)
        {
            Cells(r, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (_links == _next.Length)
                    {
                        Array.Resize(ref _next, _links * 2);
                        Array.Resize(ref _item, _links * 2);
                    }
                    var cell = y * _side + x;
                    _next[_links] = _head[cell];
                    _item[_links] = item;
                    _head[cell] = _links++;
                }
            }
        }

        public bool AnyOverlap(Candidate[] kept, Rect r)
        {
            Cells(r, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    for (var link = _head[y * _side + x]; link >= 0; link = _next[link])
                    {
                        if (kept[_item[link]].Rect.Overlaps(r)) return true;
                    }
                }
            }
            return false;
        }

        private static void Grow(float v, ref float min, ref float max)
        {
            if (!float.IsFinite(v)) return;
            if (v < min) min = v;
            if (v > max) max = v;
        }

        // A rect whose width or height is negative still spans the cells between its two edges.
        private void Cells(Rect r, out int x0, out int y0, out int x1, out int y1)
        {
            var ax = ToCell(r.X, _originX, _scaleX);
            var bx = ToCell(r.XMax, _originX, _scaleX);
            var ay = ToCell(r.Y, _originY, _scaleY);
            var by = ToCell(r.YMax, _originY, _scaleY);
            x0 = Math.Min(ax, bx);
            x1 = Math.Max(ax, bx);
            y0 = Math.Min(ay, by);
            y1 = Math.Max(ay, by);
        }

        private int ToCell(float v, float origin, float scale)
        {
            var f = (v - origin) * scale;
            // Compare before casting: NaN and the infinities have no meaningful int value.
            if (!(f >= 0f)) return 0;
            if (f >= _side - 1) return _side - 1;
            return (int)f;
        }
    }
}
