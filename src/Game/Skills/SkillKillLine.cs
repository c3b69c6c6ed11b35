/*
 * Resolves a cast in two stages. Activate gathers the targets in range, damages elite survivors
 * and bosses at once and queues the others by height; Tick then lowers a line frame by frame and
 * executes each queued target as the line reaches it. Each cast keeps its queue, cursor, clock and
 * tallies in its own JudgmentSweep, so a second cast can start while the first is still crossing,
 * and idle sweeps are reused. A sweep ends in Finish, which publishes LastVerdict, shows the texts
 * and reports the kills through FinishCast.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Skills;

/// <summary>
/// The signature skill: the kill line unrolls across the arena and sweeps from top to bottom, executing every
/// enemy it passes whatever its kill state. Elite survivors and bosses take heavy damage and withstand it; some
/// cheap survivors are spared at random. Ends with a hit-stop and the verdict.
/// </summary>
public sealed class SkillKillLine : SkillBase
{
    public const string VerdictFormat = "斩杀线展开! {0}个模型出局!";
    public const string SurvivorFormat = "{0}个高性能对手扛住了裁决!";
    public const string MassClearText = "全屏清场! 性价比碾压!";

    private static readonly Color WaveColor = new(1f, 0.15f, 0.1f, 1f);
    private static readonly Color VerdictColor = new(1f, 0.2f, 0.2f, 1f);
    private static readonly Color SurvivorColor = new(1f, 0.85f, 0f, 1f);
    private static readonly Color MassClearColor = new(1f, 0.84f, 0f, 1f);
    /// <summary>
    /// Descending by height, so Step needs only a cursor that moves forward, and the queue's first
    /// and last entries are its highest and lowest.
    /// </summary>
    private static readonly Comparison<(float Y, ICombatTarget Target)> HighestFirst = static (a, b) => b.Y.CompareTo(a.Y);

    public float radius = 50f;
    /// <summary>
    /// Limits how many targets one sweep queues, not how many die; elite survivors and bosses do
    /// not count towards it.
    /// </summary>
    public int maxKills = 50;
    public float cheapSurvivorChance = 0.25f;
    public float survivorDamageMult = 2f;
    public float sweepDuration = 0.9f;
    public int maxKillSounds = 5;

    private static readonly CountedText Verdicts = new(VerdictFormat);
    private static readonly CountedText SurvivorTexts = new(SurvivorFormat);
    /// <summary>
    /// Filled only when there is no KillLineSystem to list the enemies. Static, so a larger buffer
    /// made by OverlapAll serves later casts too.
    /// </summary>
    private static Collider2D[] _fallbackBuffer = new Collider2D[2 * GameConfig.MaxEnemies];
    private readonly List<JudgmentSweep> _sweeps = new(2);
    // Bosses and summons come on top of the crowd's cap.
    private readonly List<ICombatTarget> _candidates = new(2 * GameConfig.MaxEnemies);

    /// <summary>Sweeps still crossing the arena.</summary>
    public int RunningSweeps
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _sweeps.Count; i++) if (_sweeps[i].Running) n++;
            return n;
        }
    }

    // PERF: a cast over a full crowd shows a count up to the crowd's size and slashes every rival of it; those
    // texts and crosses are made with the arena, as are the sweep and its line.
    protected override void OnCreate()
    {
        base.OnCreate();
        Verdicts.Warm(GameConfig.MaxEnemies);
        SurvivorTexts.Warm(GameConfig.MaxEnemies);
        CrossSlashFX.Prewarm(GameConfig.MaxEnemies);
        JudgmentLineFX.Prewarm(1);
        // The count check keeps a repeated call from adding another sweep.
        if (_sweeps.Count == 0) _sweeps.Add(new JudgmentSweep(Math.Max(maxKills, 1)));
    }

    /// <summary>The last finished sweep: executions, survivors hit and kill sounds played.</summary>
    public (int Kills, int SurvivorsHit, int Sounds) LastVerdict { get; private set; }

    /// <summary>The heights the last cast's line runs between.</summary>
    public (float TopY, float BottomY) LastSweepSpan { get; private set; }

    /// <summary>
    /// The kill count is known only when the line has crossed, so Finish calls FinishCast instead.
    /// </summary>
    protected override bool FinishesOnCast => false;

    public override void Activate()
    {
        var player = Player;
        var p = player?.Position ?? Transform.Position;
        var sweep = TakeSweep();
        // Without a player the base damage is 10, which gives 20 at the default multiplier.
        var survivorDamage = (player?.GetFinalDamage() ?? 10f) * survivorDamageMult;

        if (KillLineSystem.Instance is { } registry)
        {
            // The registry's snapshot is shared and a survivor's death can refill it: walk a copy.
            _candidates.Clear();
            _candidates.AddRange(registry.GetActiveEnemies());
            for (var i = 0; i < _candidates.Count; i++) Consider(_candidates[i], p, survivorDamage, sweep);
            _candidates.Clear();
        }
        else
        {
            var count = OverlapAll(new Vector2(p.X, p.Y), radius);
            for (var i = 0; i < count; i++)
            {
                var target = _fallbackBuffer[i].GameObject.GetComponent<ICombatTarget>();
                // Cleared as it is read, so the static buffer does not keep colliders alive
                // between casts.
                _fallbackBuffer[i] = null!;
                if (target is not null) Consider(target, p, survivorDamage, sweep);
            }
        }

        sweep.Queue.Sort(HighestFirst);
        sweep.TopY = p.Y + 15f;
        sweep.BottomY = p.Y - 15f;
        if (sweep.Queue.Count > 0)
        {
            // The span reaches at least 15 units each way and stretches to 2 beyond the outermost
            // queued target. With the player at 0 and targets from 20 down to -10, the line runs
            // from 22 to -15.
            sweep.TopY = MathF.Max(sweep.TopY, sweep.Queue[0].Y + 2f);
            sweep.BottomY = MathF.Min(sweep.BottomY, sweep.Queue[^1].Y - 2f);
        }
        // The verdict appears where the cast began, even if the player has moved on since.
        sweep.Origin = p;
        sweep.Running = true;
        LastSweepSpan = (sweep.TopY, sweep.BottomY);
        // Activate takes the first step itself; the frame number stops Tick from advancing the
        // same sweep twice in that frame.
        sweep.StartFrame = Time.FrameCount;

        CreateShockwave(p, radius, WaveColor, 0.7f, 6);
        CameraShake.Shake(0.2f, 0.25f);
        JudgmentLineFX.Create(p.X, sweep.TopY, sweep.BottomY, radius, sweepDuration);
        Step(sweep, Time.DeltaTime);
    }

    protected override void Tick(float deltaTime)
    {
        for (var i = 0; i < _sweeps.Count; i++)
        {
            var sweep = _sweeps[i];
            if (!sweep.Running || sweep.StartFrame == Time.FrameCount) continue;
            Step(sweep, deltaTime);
        }
    }

    protected override void OnDisable()
    {
        // A disabled skill drops what it had queued; the sweeps end without further executions.
        for (var i = 0; i < _sweeps.Count; i++) _sweeps[i].Reset();
    }

    /// <summary>
    /// Sorts one candidate: out of range is ignored, elite survivors and bosses are hit
    /// immediately, and the others are queued unless spared or the queue is full. Places go in the
    /// order candidates arrive, since sorting by height comes later.
    /// </summary>
    private void Consider(ICombatTarget target, Vector3 p, float survivorDamage, JudgmentSweep sweep)
    {
        if (target is not Component { IsDestroyed: false } c) return;
        var at = c.Transform.Position;
        if (Vector3.Distance(at, p) > radius) return;
        var state = target.KillState;
        if (state == EnemyKillState.EliteSurvivor || target.IsBoss)
        {
            Hit(target, survivorDamage, false);
            CrossSlashFX.Spawn(at);
            sweep.SurvivorsHit++;
            return;
        }
        // Only cheap survivors draw a random number; at the default chance a draw below 0.25
        // spares the target.
        if (state == EnemyKillState.CheapSurvivor && GameRandom.Value < cheapSurvivorChance) return;
        if (sweep.Queue.Count < maxKills) sweep.Queue.Add((at.Y, target));
    }

    private void Step(JudgmentSweep sweep, float deltaTime)
    {
        // Tested before time advances, so the verdict comes one step after the line reaches the
        // bottom. A duration of zero finishes on the first step.
        if (sweep.Elapsed >= sweepDuration)
        {
            Finish(sweep);
            return;
        }
        sweep.Elapsed += deltaTime;
        var t = Math.Clamp(sweep.Elapsed / MathF.Max(sweepDuration, 0.0001f), 0f, 1f);
        // Halfway through a sweep from 15 to -15 the line is at 0, and queued targets at 0 or
        // higher are executed. Heights are those recorded at the cast, so later movement does not
        // change a target's turn.
        var lineY = sweep.TopY + (sweep.BottomY - sweep.TopY) * t;
        while (sweep.Cursor < sweep.Queue.Count && sweep.Queue[sweep.Cursor].Y >= lineY)
        {
            Execute(sweep, sweep.Queue[sweep.Cursor].Target, withSound: true);
            sweep.Cursor++;
        }
    }

    private void Finish(JudgmentSweep sweep)
    {
        // Takes whatever the line did not reach, such as the whole queue when the duration is
        // zero, without kill sounds.
        while (sweep.Cursor < sweep.Queue.Count)
        {
            Execute(sweep, sweep.Queue[sweep.Cursor].Target, withSound: false);
            sweep.Cursor++;
        }
        var p = sweep.Origin;
        var kills = sweep.Kills;
        var survivors = sweep.SurvivorsHit;
        LastVerdict = (kills, survivors, sweep.Sounds);
        sweep.Reset();

        CameraShake.HitStop(0.12f);
        CameraShake.Shake(0.35f, 0.3f);
        DamagePopup.Create(p + new Vector3(0f, 4f, 0f), Verdicts.Get(kills),
            VerdictColor, 28, false, 1.5f);
        if (survivors > 0)
        {
            DamagePopup.Create(p + new Vector3(0f, 5f, 0f), SurvivorTexts.Get(survivors),
                SurvivorColor, 20, false, 1.5f);
        }
        if (kills >= MassClearThreshold) DamagePopup.Create(p + new Vector3(0f, 6f, 0f), MassClearText, MassClearColor, 26, false, 1.5f);
        FinishCast(kills);
    }

    /// <summary>
    /// Counts a kill only when Hit returns true. The slash is spawned first, while the target's
    /// position can still be read, and a target destroyed since it was queued is skipped.
    /// </summary>
    private void Execute(JudgmentSweep sweep, ICombatTarget target, bool withSound)
    {
        if (target is Component { IsDestroyed: false } c && c.GameObject.ActiveInHierarchy) CrossSlashFX.Spawn(c.Transform.Position);
        if (target is Component { IsDestroyed: true }) return;
        if (!Hit(target, ExecuteDamage, true)) return;
        sweep.Kills++;
        // Sounds are capped per sweep and counted only when an AudioManager exists to play them.
        if (!withSound || sweep.Sounds >= maxKillSounds || AudioManager.Instance is not { } audio) return;
        audio.PlayKill();
        sweep.Sounds++;
    }

    /// <summary>
    /// Returns an idle sweep after resetting it, or adds a new one when all are still running.
    /// </summary>
    private JudgmentSweep TakeSweep()
    {
        for (var i = 0; i < _sweeps.Count; i++)
        {
            if (!_sweeps[i].Running)
            {
                _sweeps[i].Reset();
                return _sweeps[i];
            }
        }
        var sweep = new JudgmentSweep(Math.Max(maxKills, 1));
        _sweeps.Add(sweep);
        return sweep;
    }

    private static int OverlapAll(Vector2 centre, float r)
    {
        var count = Physics2D.OverlapCircle(centre, r, _fallbackBuffer, SpriteFactory.EnemyLayerMask);
        // A completely full buffer may have cut the result short, so it is doubled and the query
        // repeated: 200 hits in 200 places ask again, 199 are accepted.
        while (count >= _fallbackBuffer.Length)
        {
            _fallbackBuffer = new Collider2D[_fallbackBuffer.Length * 2];
            count = Physics2D.OverlapCircle(centre, r, _fallbackBuffer, SpriteFactory.EnemyLayerMask);
        }
        return count;
    }
}
