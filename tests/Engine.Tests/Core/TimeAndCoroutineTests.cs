/*
 * Checks how frame time, time scale and coroutine waits interact, and how coroutines nest, stop
 * and fail. Most tests start iterators on an empty Runner component, step the host by frames or
 * seconds, and read a list of marks to see which ones got past their waits. The last one feeds odd
 * values straight into the runtime's frame step and the time scale.
 */
using System.Collections;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Coroutines;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Core;

public class TimeAndCoroutineTests
{
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// The name is added only once the wait is over, so its presence in the list means the
    /// coroutine resumed.
    /// </summary>
    private static IEnumerator Mark(List<string> marks, string name, object wait)
    {
        yield return wait;
        marks.Add(name);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_while_real_time_waits_go_on()
    {
        using var host = TestHost.Empty();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var marks = new List<string>();
        runner.StartCoroutine(Mark(marks, "scaled", new WaitForSeconds(1f)));
        runner.StartCoroutine(Mark(marks, "real", new WaitForSecondsRealtime(1f)));

        Time.TimeScale = 0f;
        host.Seconds(2f);
        Assert.Equal(new[] { "real" }, marks);
        Assert.Equal(0.0, host.ScaledTime, 6);
        Assert.Equal(0f, Time.DeltaTime);

        Time.TimeScale = 1f;
        // The scaled wait gained nothing from the two frozen seconds, so it still needs its full
        // second here; the extra 0.05 s leaves room for rounding.
        host.Seconds(1.05f);
        Assert.Equal(new[] { "real", "scaled" }, marks);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    public void A_scaled_wait_lasts_its_seconds_of_scaled_time(float scale, int expectedFrames)
    {
        using var host = TestHost.Empty();
        Time.TimeScale = scale;
        var runner = new GameObject("runner").AddComponent<Runner>();
        var marks = new List<string>();
        runner.StartCoroutine(Mark(marks, "done", new WaitForSeconds(1f)));
        var frames = 0;
        // The limit turns a wait that never ends into a failed assertion instead of a hang.
        while (marks.Count == 0 && frames < 1000)
        {
            host.Frames();
            frames++;
        }
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void Coroutines_run_to_the_first_yield_nest_and_stop_with_their_owner()
    {
        using var host = TestHost.Empty();
        var owner = new GameObject("owner");
        var runner = owner.AddComponent<Runner>();
        var marks = new List<string>();

        IEnumerator Inner()
        {
            marks.Add("inner");
            yield return null;
            marks.Add("inner-after");
        }

        IEnumerator Outer()
        {
            marks.Add("outer");
            yield return Inner();
            marks.Add("outer-after");
            yield return new WaitForSeconds(10f);
            marks.Add("never");
        }

        runner.StartCoroutine(Outer());
        // No frame has run yet: starting a coroutine carries it, and the iterator it yields, to
        // the first real wait.
        Assert.Equal(new[] { "outer", "inner" }, marks);
        host.Frames(2);
        Assert.Equal(new[] { "outer", "inner", "inner-after", "outer-after" }, marks);

        owner.SetActive(false);
        owner.SetActive(true);
        // Eleven seconds outlast the ten-second wait, so the last mark would appear if activating
        // the owner again had revived the coroutine.
        host.Seconds(11f);
        Assert.DoesNotContain("never", marks);
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void A_failing_coroutine_is_logged_and_stopped()
    {
        using var host = TestHost.Empty();
        var runner = new GameObject("owner").AddComponent<Runner>();

        static IEnumerator Fails()
        {
            // Puts the exception into a later frame instead of inside the StartCoroutine call.
            yield return null;
            throw new System.InvalidOperationException("bad");
        }

        runner.StartCoroutine(Fails());
        host.Frames(3);
        Assert.Equal(1, host.CountLogs(LogLevel.Error, "'owner'"));
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void Frame_time_is_clamped_and_bad_values_are_harmless()
    {
        using var host = TestHost.Empty();
        // A five-second frame is cut to the maximum step, while NaN below counts as zero time and
        // a negative scale becomes zero.
        host.Runtime.RunFrame(5f);
        Assert.Equal(host.Runtime.Time.MaximumDeltaTime, Time.UnscaledDeltaTime);
        host.Runtime.RunFrame(float.NaN);
        Assert.Equal(0f, Time.UnscaledDeltaTime);
        Time.TimeScale = -3f;
        Assert.Equal(0f, Time.TimeScale);
    }
}
