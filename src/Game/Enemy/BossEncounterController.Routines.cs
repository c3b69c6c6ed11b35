/*
 * Runs the attacks that need time between their steps, each held as one BossRoutine slot in
 * _routines. The public methods add a slot through AddRoutine, and most pass it to Begin, which
 * calls Advance until a step leaves a positive wait or the routine ends. StepRoutines then takes
 * each frame's time off the waits, runs the steps that are due and closes the gaps left by
 * finished slots. Advance chooses the step method by Kind; when that returns false, Finish
 * releases the slot's effect and marks it None. The flash of the body is kept outside the slots
 * and is stepped and ended separately.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

// The attacks that play out over several frames. Each is a small state machine stepped on scaled time, so a
// pause or the shop (time scale 0) freezes a pending strike, and starting one allocates nothing once the array
// has grown to the fight's needs.
public partial class BossEncounterController
{
    private static readonly Color FalseSafeGreen = new(0.2f, 1f, 0.6f, 0.5f);
    private static readonly Color FalseSafeRed = new(1f, 0.15f, 0.2f, 0.8f);
    private static readonly Color ClickMarkerColor = new(1f, 0.15f, 0.1f, 0.65f);
    private static readonly Color FinaleMarkerColor = new(0.8f, 0.2f, 1f, 0.55f);

    private const float FalseSafeWarningVolume = 0.45f;

    /// <summary>
    /// The first _routineCount slots are in use, though some may already be None until StepRoutines
    /// packs them. The array doubles when full, 8 to 16, and does not shrink.
    /// </summary>
    private BossRoutine[] _routines = new BossRoutine[8];
    private int _routineCount;

    private enum RoutineKind
    {
        /// <summary>
        /// Must stay the zero value, so that a cleared slot reads as finished.
        /// </summary>
        None,
        TelegraphThenFire,
        ThinkingTrajectory,
        FalseSafeZone,
        ComputerUseClick,
        EchoRings,
        NarrativeSpiral,
        ChapterFinale,
    }

    /// <summary>What a telegraph does when it ends.</summary>
    public enum TelegraphFollowUp
    {
        None,
        RadialVolley,
        AimedShot,
    }

    /// <summary>
    /// One layout serves all kinds, so a field's meaning depends on Kind, and a kind leaves the
    /// fields it does not use at zero.
    /// </summary>
    private struct BossRoutine
    {
        public RoutineKind Kind;
        public int Step;
        /// <summary>
        /// Seconds until the next step; zero or below means it is due. Steps add to it rather than
        /// set it, so time overrun is not lost.
        /// </summary>
        public float Wait;
        public int Count;
        /// <summary>
        /// Shots or pairs already fired, counted from 0; in the finale, the number of the current
        /// strike, counted from 1.
        /// </summary>
        public int Index;
        /// <summary>
        /// Projectile speed for a telegraph's follow-up, but for a trajectory the seconds its line
        /// is shown.
        /// </summary>
        public float Speed;
        public float Angle;
        /// <summary>
        /// Fixed when the marker appears, so the strike lands where the marker was drawn even if
        /// the player has moved.
        /// </summary>
        public Vector3 Centre;
        public Vector2 Direction;
        public GameObject? Effect;
        /// <summary>
        /// Set only by kinds that draw an area marker; it stays zero for a trajectory's line.
        /// </summary>
        public float Radius;
        public TelegraphFollowUp FollowUp;
    }

    /// <summary>Attack routines still playing out.</summary>
    public int RunningRoutines => _routineCount;

    /// <summary>
    /// Copies the area markers on the ground now (centre and radius, as drawn) into the buffers; returns how many.
    /// A player sees these, so a bot may read them.
    /// </summary>
    public int CopyAreaMarkers(Span<Vector3> centres, Span<float> radii)
    {
        var n = 0;
        for (var i = 0; i < _routineCount && n < centres.Length && n < radii.Length; i++)
        {
            ref var r = ref _routines[i];
            // Both tests are needed: a trajectory has an effect but no radius, while a finale
            // between two strikes still has its radius but no effect. The shorter buffer limits
            // the count, and markers beyond it are left out.
            if (r.Kind == RoutineKind.None || r.Effect is null || !(r.Radius > 0f)) continue;
            centres[n] = r.Centre;
            radii[n] = r.Radius;
            n++;
        }
        return n;
    }

    /// <summary>The body flashes for <paramref name="delay"/> seconds, then the follow-up fires.</summary>
    public void TelegraphThenFire(float delay, TelegraphFollowUp followUp = TelegraphFollowUp.None, int count = 0, float speed = 0f)
    {
        StartBodyTelegraph(delay);
        if (followUp == TelegraphFollowUp.None) return;
        // This slot is not passed to Begin, so even with a delay of zero the follow-up waits for
        // the next StepRoutines.
        ref var r = ref AddRoutine(RoutineKind.TelegraphThenFire);
        r.Wait = delay;
        r.FollowUp = followUp;
        r.Count = count;
        r.Speed = speed;
    }

    public void FireThinkingTrajectory(int shots, float delay)
    {
        // Checked before a slot is taken, so an attack without a target or shots leaves nothing
        // behind.
        if (GetPlayer() is null || shots <= 0) return;
        ref var r = ref AddRoutine(RoutineKind.ThinkingTrajectory);
        r.Count = shots;
        r.Speed = delay;
        Begin(ref r);
    }

    public void CreateFalseSafeZone()
    {
        if (GetPlayer() is null) return;
        Begin(ref AddRoutine(RoutineKind.FalseSafeZone));
    }

    public void ComputerUseClick()
    {
        if (GetPlayer() is null) return;
        Begin(ref AddRoutine(RoutineKind.ComputerUseClick));
    }

    public void CastEchoRings() => Begin(ref AddRoutine(RoutineKind.EchoRings));

    public void CastNarrativeSpiral() => Begin(ref AddRoutine(RoutineKind.NarrativeSpiral));

    public void CastChapterFinale() => Begin(ref AddRoutine(RoutineKind.ChapterFinale));

    // A routine's first step runs at once, as the attack is made; later steps wait on the frames that follow.
    private void Begin(ref BossRoutine r)
    {
        // A step that returns true must add to Wait or move on to a step that will, or this loop
        // would not end. Finish sets Kind to None, which stops it for a finished routine.
        while (r.Kind != RoutineKind.None && r.Wait <= 0f)
        {
            if (!Advance(ref r)) Finish(ref r);
        }
    }

    /// <summary>
    /// The reference returned is good only until the next AddRoutine, which may move the slots to a
    /// larger array.
    /// </summary>
    private ref BossRoutine AddRoutine(RoutineKind kind)
    {
        if (_routineCount == _routines.Length) Array.Resize(ref _routines, _routines.Length * 2);
        ref var r = ref _routines[_routineCount++];
        // With all fields zero, Wait is already due, so Begin runs the first step immediately.
        r = default;
        r.Kind = kind;
        return ref r;
    }

    private void StepRoutines(float dt)
    {
        // Comes before the early return because the body can flash while no routine is running.
        StepBodyTelegraph(dt);
        if (_routineCount == 0) return;
        for (var i = 0; i < _routineCount; i++)
        {
            ref var r = ref _routines[i];
            if (r.Kind == RoutineKind.None) continue;
            // Several steps may fall into one frame; a step's leftover time carries into the next wait.
            r.Wait -= dt;
            // A spiral waiting 0.07 s that meets a frame of 0.2 s stands at -0.13, fires a pair at
            // -0.13 and another at -0.06, and is left waiting 0.01.
            Begin(ref r);
        }

        // Packs the live slots to the front in their old order: with the middle one of three
        // finished, the third moves to index 1 and two are kept.
        var kept = 0;
        for (var i = 0; i < _routineCount; i++)
        {
            if (_routines[i].Kind == RoutineKind.None) continue;
            if (kept != i) _routines[kept] = _routines[i];
            kept++;
        }
        // Clears the leftover copies of moved slots, so that no effect is referred to from two
        // places.
        for (var i = kept; i < _routineCount; i++) _routines[i] = default;
        _routineCount = kept;
    }

    /// <summary>
    /// Releases whatever effect is still held, so a step may return false at any point without
    /// cleaning up first.
    /// </summary>
    private static void Finish(ref BossRoutine r)
    {
        ReleaseEffect(ref r);
        r.Kind = RoutineKind.None;
    }

    private static void ReleaseEffect(ref BossRoutine r)
    {
        if (r.Effect is not null) EffectPool.Release(r.Effect);
        // Steps often release their effect before Finish does so again; the null keeps it from
        // going back to the pool twice.
        r.Effect = null;
    }

    /// <summary>Ends every routine at once; their telegraphs and markers go back to their pools.</summary>
    private void StopAttackRoutines()
    {
        for (var i = 0; i < _routineCount; i++) Finish(ref _routines[i]);
        Array.Clear(_routines, 0, _routineCount);
        _routineCount = 0;
        // The body's flash belongs to no slot, so ending the routines does not end it.
        if (_telegraphing) EndBodyTelegraph();
    }

    // One step of a routine: does its work and sets the next wait; false when the routine is over.
    private bool Advance(ref BossRoutine r) => r.Kind switch
    {
        RoutineKind.TelegraphThenFire => AdvanceTelegraph(ref r),
        RoutineKind.ThinkingTrajectory => AdvanceTrajectory(ref r),
        RoutineKind.FalseSafeZone => AdvanceFalseSafeZone(ref r),
        RoutineKind.ComputerUseClick => AdvanceClick(ref r),
        RoutineKind.EchoRings => AdvanceEchoRings(ref r),
        RoutineKind.NarrativeSpiral => AdvanceSpiral(ref r),
        RoutineKind.ChapterFinale => AdvanceFinale(ref r),
        _ => false,
    };

    private bool AdvanceTelegraph(ref BossRoutine r)
    {
        // The aimed shot takes no count; Count matters only to the volley.
        if (r.FollowUp == TelegraphFollowUp.RadialVolley) FireRadialProjectiles(r.Count, r.Speed);
        else if (r.FollowUp == TelegraphFollowUp.AimedShot) FireAimedProjectile(r.Speed);
        return false;
    }

    // Count shots; each shows its line for Speed seconds along the direction locked when the line appears.
    private bool AdvanceTrajectory(ref BossRoutine r)
    {
        if (r.Step == 0)
        {
            // Losing the direction to the player here also ends the shots still to come.
            if (!TryDirectionToPlayer(out var direction)) return false;
            r.Direction = direction;
            r.Effect = CreateLineTelegraph(BossPosition, direction, r.Speed);
            r.Step = 1;
            r.Wait += r.Speed;
            return true;
        }

        ReleaseEffect(ref r);
        // The shot leaves from where the boss is now, along the direction locked earlier, so a
        // boss that moved fires beside its line. Three shots with lines of 0.8 s take 3 × 0.8 + 2
        // × 0.12 = 2.64 s.
        CreateBossProjectile(BossPosition, r.Direction, 6f + currentPhase);
        r.Index++;
        if (r.Index >= r.Count) return false;
        r.Step = 0;
        r.Wait += 0.12f;
        return true;
    }

    private bool AdvanceFalseSafeZone(ref BossRoutine r)
    {
        switch (r.Step)
        {
            case 0:
                if (GetPlayer() is not { } player) return false;
                // The offset is at most 2 and the radius 2.4, so the player starts inside the
                // circle and has 1.2 + 0.45 = 1.65 s to leave it.
                var offset = GameRandom.InsideUnitCircle * 2f;
                r.Centre = player.Position + new Vector3(offset.X, offset.Y, 0f);
                r.Effect = CreateAreaMarker(r.Centre, 2.4f, FalseSafeGreen);
                r.Radius = 2.4f;
                r.Step = 1;
                r.Wait += 1.2f;
                return true;
            case 1:
                // If the marker was destroyed meanwhile, only the change of colour is skipped; the
                // sound and the strike still come.
                if (r.Effect is { IsDestroyed: false } marker && marker.GetComponent<SpriteRenderer>() is { } sr) sr.Color = FalseSafeRed;
                // The turn is also heard, so it is noticed while the eyes are elsewhere.
                AudioManager.Instance?.PlaySfx(AudioManager.RefillWarningClip, FalseSafeWarningVolume);
                r.Step = 2;
                r.Wait += 0.45f;
                return true;
            default:
                ReleaseEffect(ref r);
                // The phase is read at the strike, not at the cast: 10, 12 or 14 damage in phases
                // 0, 1 and 2.
                DamagePlayerInRadius(r.Centre, 2.4f, 10 + 2 * currentPhase, "假安全区");
                return false;
        }
    }

    private bool AdvanceClick(ref BossRoutine r)
    {
        if (r.Step == 0)
        {
            if (GetPlayer() is not { } player) return false;
            // Centred exactly on the player, with the marker's 2 s as the whole warning.
            r.Centre = player.Position;
            r.Effect = CreateAreaMarker(r.Centre, 1.8f, ClickMarkerColor);
            r.Radius = 1.8f;
            r.Step = 1;
            r.Wait += 2f;
            return true;
        }
        ReleaseEffect(ref r);
        DamagePlayerInRadius(r.Centre, 1.8f, 12 + 2 * currentPhase, "Computer Use 点击");
        return false;
    }

    private bool AdvanceEchoRings(ref BossRoutine r)
    {
        switch (r.Step)
        {
            case 0:
                StartBodyTelegraph(0.5f);
                r.Step = 1;
                r.Wait += 0.5f;
                return true;
            case 1:
                // The count is worked out anew for each ring, 19 in phase 1 and 22 in phase 2, so
                // a phase change between the two makes the second denser.
                FireContextRingWithGap(16 + 3 * currentPhase, 3);
                r.Step = 2;
                r.Wait += 0.55f;
                return true;
            default:
                FireContextRingWithGap(16 + 3 * currentPhase, 3);
                return false;
        }
    }

    private bool AdvanceSpiral(ref BossRoutine r)
    {
        switch (r.Step)
        {
            case 0:
                StartBodyTelegraph(0.8f);
                r.Step = 1;
                r.Wait += 0.8f;
                return true;
            case 1:
                CameraShake.Shake(0.25f, 0.6f);
                Popup("叙事分镜 · 螺旋展开", new Color(0.8f, 0.5f, 1f, 1f), 22);
                r.Angle = GameRandom.Range(0f, 360f);
                r.Count = 14 + 4 * currentPhase;
                // Adds no wait, so the first pair is fired in the same pass. Count is fixed here
                // at 14, 18 or 22 pairs by phase, while the speed below follows the phase pair by
                // pair.
                r.Step = 2;
                return true;
            default:
                // Fifteen steps of 24 degrees make a full turn; the opposite arm falls halfway
                // between the first arm's directions, so together they cover the circle every 12
                // degrees.
                r.Angle += 24f;
                var speed = 4.2f + 0.5f * currentPhase;
                var origin = BossPosition;
                CreateBossProjectile(origin, DirectionOf(r.Angle), speed);
                CreateBossProjectile(origin, DirectionOf(r.Angle + 180f), speed);
                r.Index++;
                if (r.Index >= r.Count) return false;
                r.Wait += 0.07f;
                return true;
        }
    }

    private bool AdvanceFinale(ref BossRoutine r)
    {
        switch (r.Step)
        {
            case 0:
                StartBodyTelegraph(0.6f);
                r.Step = 1;
                r.Wait += 0.6f;
                return true;
            case 1:
                Popup("章末高潮 · 三段落幕", new Color(1f, 0.3f, 0.85f, 1f), 24);
                AudioManager.Instance?.PlayRefillWarning();
                // Starts at 1 because FinaleLabel and the end check count strikes from 1 to 3.
                r.Index = 1;
                r.Step = 2;
                return true;
            case 2:
                // Each strike looks for the player afresh, so the marker follows them from one to
                // the next, and a missing player ends the remaining strikes.
                if (GetPlayer() is not { } player) return false;
                var offset = GameRandom.InsideUnitCircle * 1.2f;
                r.Centre = player.Position + new Vector3(offset.X, offset.Y, 0f);
                r.Effect = CreateAreaMarker(r.Centre, 2.3f, FinaleMarkerColor);
                r.Radius = 2.3f;
                r.Step = 3;
                r.Wait += 1.1f;
                return true;
            default:
                ReleaseEffect(ref r);
                CameraShake.Shake(0.3f, 0.7f);
                DamagePlayerInRadius(r.Centre, 2.3f, 12 + 3 * currentPhase, FinaleLabel(r.Index));
                for (var i = 0; i < 6; i++) CreateBossProjectile(r.Centre, RandomDirection(), 3.5f);
                r.Index++;
                // Going back to step 2 draws the next marker after the pause. The three strikes
                // last 0.6 + 3 × 1.1 + 2 × 0.25 = 4.4 s in all.
                if (r.Index > 3) return false;
                r.Step = 2;
                r.Wait += 0.25f;
                return true;
        }
    }

    private static string FinaleLabel(int k) => k switch
    {
        1 => "落幕 1/3",
        2 => "落幕 2/3",
        _ => "落幕 3/3",
    };
}
