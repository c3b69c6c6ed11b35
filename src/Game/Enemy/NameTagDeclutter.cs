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

    // PERF: the overlap pass runs every few frames (a fade hides the delay) and checks each tag only against the
    // kept tags near it, so a crowd spread over the whole arena does not compare every tag with every kept one.
    private const int DecideEveryFrames = 3;

    private static NameTagDeclutter? _instance;

    // PERF: sized for a full crowd with its summons and a boss's followers, so the pass made with the scene's first
    // tag does not grow its lists in the middle of a fight.
    private const int TagCapacity = 512;

    private readonly List<EnemyHealthBar> _tags = new(TagCapacity);
    // PERF: the tags still fading since the last pass; the rest are where the pass left them, and nothing but the
    // next pass moves their target, so the frames between passes step only these.
    private readonly List<EnemyHealthBar> _fading = new(TagCapacity);
    private Candidate[] _candidates = new Candidate[TagCapacity];
    private readonly RectBuckets _kept = new(TagCapacity);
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
        var kept = 0;
        for (var i = 0; i < _fading.Count; i++)
        {
            var tag = _fading[i];
            if (tag.IsDestroyed) continue;
            tag.StepTagAlpha(step);
            if (tag.TagAlpha != tag.TagTarget) _fading[kept++] = tag;
        }
        _fading.RemoveRange(kept, _fading.Count - kept);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private void Decide()
    {
        var mode = GameOptions.EnemyNames;
        var count = 0;
        var widths = 0f;
        // Destroyed tags leave the list here, the others keep their order.
        var live = 0;
        for (var i = 0; i < _tags.Count; i++)
        {
            var tag = _tags[i];
            if (tag.IsDestroyed) continue;
            var index = live;
            _tags[live++] = tag;
            if (tag.Owner is not { } enemy || !tag.TryGetTagRect(out var rect)) continue;
            var rank = RankOf(enemy);
            var shown = mode == 0 || (mode == 1 && rank > 0);
            tag.TagTarget = 0f;
            if (!shown) continue;
            if (count == _candidates.Length) Array.Resize(ref _candidates, count * 2);
            _candidates[count++] = new Candidate(index, rank, rect);
            widths += rect.Width;
        }
        _tags.RemoveRange(live, _tags.Count - live);
        // Highest rank first, and within a rank the older tag first, so tags do not swap back and forth. Four ranks:
        // one pass per rank instead of a sort (which would allocate a comparison delegate each time).
        if (count > 0) Keep(count, widths);
        _fading.Clear();
        for (var i = 0; i < _tags.Count; i++)
        {
            var tag = _tags[i];
            if (tag.TagAlpha != tag.TagTarget) _fading.Add(tag);
        }
    }

    private void Keep(int count, float widths)
    {
        _kept.Clear(widths / count, count);
        for (var rank = MaxRank; rank >= 0; rank--)
        {
            for (var i = 0; i < count; i++)
            {
                var c = _candidates[i];
                if (c.Rank != rank || _kept.AnyOverlaps(c.Rect)) continue;
                _kept.Add(c.Rect);
                _tags[c.Index].TagTarget = 1f;
            }
        }
    }

    private readonly record struct Candidate(int Index, int Rank, Rect Rect);
}
