/*
 * Compares a KeptRoutine, which restarts one looping iterator, with coroutines begun afresh for
 * each run. Runner holds the same run in both forms, Plain and Looping, and both report through
 * Mark, so their journals can be compared entry by entry. The remaining tests start a kept routine
 * when it is at rest, still running or cut short, and check whether the old iterator is taken up
 * again or a new one is made.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Nimbrel.Engine.Coroutines;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public sealed class KeptRoutineTests
{
    /// <summary>
    /// Shared because a wait created inside the loop would allocate on each run and spoil the
    /// zero-allocation check.
    /// </summary>
    private static readonly WaitForSecondsRealtime Pause = new(0.05f);

    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Counts iterators whose body has begun, as Looping raises it once before its loop; Runs
        /// counts passes through that loop.
        /// </summary>
        public int Made;
        public int Runs;
        /// <summary>
        /// Building a mark's text allocates, so the allocation test turns the journal off and
        /// relies on Steps.
        /// </summary>
        public bool Quiet;
        public int Steps;

        public void Mark(string what)
        {
            Steps++;
            if (!Quiet) Marks.Add(EngineRuntime.Current.Time.FrameCount + what);
        }

        // One run: a mark, a frame, a nested step, a real-time pause and a last mark.
        public IEnumerator Plain()
        {
            Mark("a");
            yield return null;
            yield return PlainStep();
            Mark("b");
            yield return Pause;
            Mark("c");
        }

        private IEnumerator PlainStep()
        {
            Mark("s");
            yield return null;
            Mark("t");
        }

        // The same run, looping, with a kept nested step.
        public IEnumerator Looping()
        {
            Made++;
            // Made once per outer iterator and yielded again on each pass; a new step inside the
            // loop would allocate on each run.
            var step = LoopingStep();
            while (true)
            {
                Runs++;
                Mark("a");
                yield return null;
                yield return step;
                Mark("b");
                yield return Pause;
                Mark("c");
                // Ends the run but leaves the iterator parked here, so the next start goes round
                // the loop and marks "a" again.
                yield return Coroutine.EndOfRun;
            }
        }

        private IEnumerator LoopingStep()
        {
            while (true)
            {
                Mark("s");
                yield return null;
                Mark("t");
                // Hands control back to Looping; when the same step is yielded in the next run, it
                // carries on from here to "s".
                yield return Coroutine.EndOfRun;
            }
        }
    }

    private static List<string> Play(bool kept, int gapFrames)
    {
        using var host = TestHost.Empty();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var routine = new KeptRoutine(runner, runner.Looping);
        for (var run = 0; run < 3; run++)
        {
            if (kept) routine.Start();
            else runner.StartCoroutine(runner.Plain());
            // The gap must outlast a run: a kept start during an unfinished run makes a second
            // iterator, and Made would no longer be 1.
            host.Frames(gapFrames);
        }
        Assert.Equal(0, host.Runtime.Coroutines.Count);
        Assert.Equal(kept ? 1 : 0, runner.Made);
        return runner.Marks;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    public void A_kept_routine_runs_each_start_on_the_frames_a_new_coroutine_would(int gapFrames)
    {
        var plain = Play(kept: false, gapFrames);
        // Three runs of five marks (a, s, t, b, c) give 15, which also rules out two empty
        // journals passing as equal. Each mark begins with its frame number, so equality covers
        // timing too.
        Assert.Equal(3 * 5, plain.Count);
        Assert.Equal(plain, Play(kept: true, gapFrames));
    }

    [Fact]
    public void Starting_a_kept_routine_again_allocates_nothing_once_warm()
    {
        using var host = TestHost.Empty();
        var runner = new GameObject("runner").AddComponent<Runner>();
        runner.Quiet = true;
        var routine = new KeptRoutine(runner, runner.Looping);
        // This first run pays for the iterators before the measurement begins.
        routine.Start();
        host.Frames(10);

        var before = ThreadAllocations.Begin();
        var first = routine.Start();
        for (var frame = 0; frame < 20 && routine.IsRunning; frame++) host.Frames();
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        Assert.False(routine.IsRunning);
        Assert.Same(first, routine.Current);
        Assert.True(first.EndedAtRest);
        // One warm-up run and one measured run, each with five steps.
        Assert.Equal(2, runner.Runs);
        Assert.Equal(2 * 5, runner.Steps);
    }

    [Fact]
    public void A_start_while_a_run_goes_on_gets_its_own_iterator_and_both_runs_finish()
    {
        using var host = TestHost.Empty();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var routine = new KeptRoutine(runner, runner.Looping);
        var first = routine.Start();
        // After one frame the first run is still inside its nested step, so its iterator cannot
        // serve the second start.
        host.Frames();
        var second = routine.Start();
        host.Frames(10);

        Assert.NotSame(first, second);
        Assert.Same(second, routine.Current);
        Assert.True(first.EndedAtRest && second.EndedAtRest);
        Assert.Equal(2, runner.Made);
        Assert.Equal(2 * 5, runner.Marks.Count);
    }

    [Fact]
    public void A_run_cut_short_starts_over_from_the_beginning_with_a_new_iterator()
    {
        using var host = TestHost.Empty();
        var owner = new GameObject("runner");
        var runner = owner.AddComponent<Runner>();
        var routine = new KeptRoutine(runner, runner.Looping);
        routine.Start();
        host.Frames(3);
        // Deactivating the owner stops the run partway, and activating it again does not resume
        // it. The iterator is left in mid-body rather than at EndOfRun, so the next start needs a
        // new one.
        owner.SetActive(false);
        owner.SetActive(true);
        Assert.False(routine.IsRunning);
        Assert.False(routine.Current!.EndedAtRest);

        // Drops the marks of the broken run, so five marks from "a" to "c" prove a whole run from
        // the top.
        runner.Marks.Clear();
        routine.Start();
        host.Frames(10);

        Assert.Equal(2, runner.Made);
        Assert.Equal(5, runner.Marks.Count);
        Assert.EndsWith("a", runner.Marks[0], StringComparison.Ordinal);
        Assert.EndsWith("c", runner.Marks[^1], StringComparison.Ordinal);
    }
}
