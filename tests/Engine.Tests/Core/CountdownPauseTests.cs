/*
 * Checks that a countdown handed to the runner through PauseUpdatesOnCountdown behaves like one
 * that Update ticks itself. Timer supports both: with Kept it uses the component's Countdown and
 * pauses after a step, otherwise it subtracts from _plain on its visits. Run plays one script in
 * either mode and returns a journal, and the two journals must match. The other tests look at
 * skipped updates, allocation and resuming by hand.
 */
using System.Collections.Generic;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class CountdownPauseTests
{
    // The same timers, ticked by their own updates or kept by the runner while paused, under a changing time scale,
    // re-armed, disabled and re-enabled on the way: each fires in the same frame, in the same place among the
    // frame's updates, with the same last value.
    [Fact]
    public void A_countdown_kept_by_the_runner_ends_exactly_as_one_ticked_every_frame()
        => Assert.Equal(Run(kept: false), Run(kept: true));

    [Fact]
    public void A_component_waiting_on_its_countdown_gets_no_update_until_the_last_step()
    {
        using var host = TestHost.Empty();
        var timer = new GameObject("t").AddComponent(new Timer { Kept = true, Journal = new List<string>() });
        host.Frames(1);
        timer.Arm(0.5f);
        host.Frames(2);
        var visits = timer.Visits;
        host.Frames(10);
        // Ten frames pass without a visit, yet the value below keeps falling: after 12 frames it
        // is near 0.3, under the limit of about 0.333.
        Assert.Equal(visits, timer.Visits);
        Assert.True(timer.ArmedLeft < 0.5f - 10 * (1f / 60f) + 1e-4f, $"left {timer.ArmedLeft}");
        host.Seconds(1f);
        // The runner leaves the last step to Update, so the first visit after the wait is the one
        // that fires.
        Assert.Equal(visits + 1, timer.FiredAtVisit);
    }

    [Fact]
    public void Countdowns_of_a_crowd_within_the_reserved_update_slots_allocate_nothing()
    {
        using var host = TestHost.Empty();
        host.Runtime.ReserveComponents(512, 64);
        var journal = new List<string>();
        var timers = new List<Timer>();
        for (var i = 0; i < 400; i++) timers.Add(new GameObject("t").AddComponent(new Timer { Kept = true, Journal = journal }));
        host.Frames(2);

        var before = ThreadAllocations.Begin();
        // Arming makes 400 timers start waiting in the same frame, within the 512 reserved slots.
        foreach (var t in timers) t.Arm(5f);
        host.Frames(2);
        Assert.Equal(0, ThreadAllocations.Since(before));
        Assert.All(timers, t => Assert.True(t.ArmedLeft < 5f));
    }

    [Fact]
    public void Resuming_by_hand_takes_the_countdown_back_as_it_stands()
    {
        using var host = TestHost.Empty();
        var timer = new GameObject("t").AddComponent(new Timer { Kept = true, Journal = new List<string>() });
        host.Frames(1);
        timer.Arm(1f);
        host.Frames(5);
        var left = timer.ArmedLeft;
        timer.Resume();
        Assert.Equal(left, timer.ArmedLeft);
        var visits = timer.Visits;
        host.Frames(1);
        // Visited once more, it took one frame off and went back to waiting.
        Assert.Equal(visits + 1, timer.Visits);
        Assert.Equal(left - Time.DeltaTime, timer.ArmedLeft);
    }

    private static List<string> Run(bool kept)
    {
        using var host = TestHost.Empty();
        var journal = new List<string>();
        var timers = new List<Timer>();
        var first = new GameObject("first").AddComponent<Driver>();
        for (var i = 0; i < 24; i++)
        {
            timers.Add(new GameObject("t" + i).AddComponent(new Timer { Id = i, Kept = kept, Journal = journal }));
        }
        var last = new GameObject("last").AddComponent<Driver>();
        host.Frames(1);
        // The scale changes from frame to frame and is 0 at times, so a kept countdown must follow
        // the frames' own steps, not an end time fixed when it was armed.
        float[] scales = { 1f, 0.37f, 0f, 2.3f, 1f, 0.5f };
        for (var frame = 0; frame < 120; frame++)
        {
            Time.TimeScale = scales[frame % scales.Length];
            journal.Add("frame " + frame);
            if (frame == 0)
            {
                // Lengths run from 0.05 for timer 0 to 0.901 for timer 23, which spreads the ends
                // over many frames.
                for (var i = 0; i < timers.Count; i++) timers[i].Arm(0.05f + 0.037f * i);
            }
            if (frame == 10) timers[20].Arm(0.3f);
            if (frame == 12)
            {
                timers[21].Enabled = false;
                timers[22].GameObject.SetActive(false);
            }
            if (frame == 30)
            {
                timers[21].Enabled = true;
                timers[22].GameObject.SetActive(true);
            }
            // Armed from inside an update, before and after its own place.
            if (frame == 40) first.During = () => timers[5].Arm(0.2f);
            // Timer 6 has had its visit when last runs, so its first step comes a frame later,
            // while timer 5 above steps in the frame it is armed.
            if (frame == 41) last.During = () => timers[6].Arm(0.2f);
            host.Frames(1);
        }
        return journal;
    }

    private sealed class Driver : Component, IUpdatable
    {
        public System.Action? During;

        public void Update()
        {
            // The field is cleared after the call, so an action arms its timer in a single frame.
            During?.Invoke();
            During = null;
        }
    }

    private sealed class Timer : Component, IUpdatable
    {
        public int Id;
        public bool Kept;
        public int Visits;
        public int FiredAtVisit;
        public List<string> Journal = new();
        private float _plain = -1f;

        public float ArmedLeft => Kept ? Countdown : _plain;

        public void Arm(float seconds)
        {
            if (Kept) Countdown = seconds;
            else _plain = seconds;
            // A re-armed timer may still be waiting; ending the wait lets Update step the new
            // value and pause again.
            PauseUpdates(false);
        }

        public void Resume() => PauseUpdates(false);

        public void Update()
        {
            Visits++;
            var left = ArmedLeft;
            if (left <= 0f) return;
            var next = left - Time.DeltaTime;
            if (Kept) Countdown = next;
            else _plain = next;
            if (next > 0f)
            {
                // From here Update is not called until the step that brings Countdown to 0 or
                // below.
                if (Kept) PauseUpdatesOnCountdown();
                return;
            }
            FiredAtVisit = Visits;
            // The raw bits of the last value make the comparison of the two runs exact, with no
            // rounding by text formatting.
            Journal.Add($"fire {Id} {System.BitConverter.SingleToInt32Bits(left)}");
            if (Kept) Countdown = -1f;
            else _plain = -1f;
        }
    }
}
