/*
 * Checks how the runtime turns frame time into physics steps, and how delayed calls and coroutines
 * follow game time, real time or frames. StepCounter counts fixed steps and notes the clock at
 * each. Scripted supplies the calls and routines that SchedulingTests starts, and writes what ran
 * to Heard, often with the frame number. Time moves only when a test calls Frame or RunFor, so the
 * expected times and orders are exact.
 */
using System.Collections;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Core;

internal sealed class StepCounter : Component
{
    public int Steps;
    public readonly List<float> StepTimes = new();
    protected override void FixedUpdate()
    {
        Steps++;
        StepTimes.Add(Clock.Time);
    }
}

internal sealed class Scripted : Component
{
    public readonly List<string> Heard = new();
    public void Ping() => Heard.Add($"ping@{Clock.Time:0.00}");
    public void Pong() => Heard.Add("pong");

    // Due with Second: cancels it and asks for Third at once, from inside the pass that runs the due calls.
    public void First()
    {
        Heard.Add($"first@{Clock.FrameCount}");
        CancelInvoke(nameof(Second));
        Invoke(Third, 0f);
    }
    public void Second() => Heard.Add("second");
    public void Third() => Heard.Add($"third@{Clock.FrameCount}");

    public IEnumerator WaitGame(float s)
    {
        Heard.Add("begin");
        yield return new WaitForSeconds(s);
        Heard.Add("game");
    }

    public IEnumerator WaitReal(float s)
    {
        yield return new WaitForRealSeconds(s);
        Heard.Add("real");
    }

    public IEnumerator Frames()
    {
        Heard.Add($"f{Clock.FrameCount}");
        yield return null;
        Heard.Add($"f{Clock.FrameCount}");
        yield return null;
        Heard.Add($"f{Clock.FrameCount}");
    }

    public IEnumerator Outer()
    {
        yield return Inner();
        Heard.Add("outer");
    }

    private IEnumerator Inner()
    {
        yield return null;
        Heard.Add("inner");
    }
}

public class LoopTests
{
    /// <summary>
    /// Each row covers one second of game time, hence 50 steps of 0.02 s. At 0.05 s a frame owes
    /// 2.5 steps, so the leftover half must carry over to the next frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(0.02f, 50, 50)]
    public void Owed_steps_follow_game_time(float frame, int frames, int expectedSteps)
    {
        var rt = new Runtime();
        var c = rt.CreateObject("c").AddComponent<StepCounter>();
        for (int i = 0; i < frames; i++) rt.Frame(frame);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.Equal(0.02f * expectedSteps, c.StepTimes[^1], 3);
    }

    [Fact]
    public void Stall_is_capped_and_time_scale_zero_stops_steps()
    {
        var rt = new Runtime();
        var c = rt.CreateObject("c").AddComponent<StepCounter>();
        rt.Frame(5f); // a five-second hitch covers only the capped time
        // The small addition keeps a quotient that lands just under a whole number, such as
        // 4.9999, from being cut down by the cast.
        Assert.Equal((int)(rt.Clock.MaximumDeltaTime / 0.02f + 1e-3f), c.Steps);
        // Real time takes the whole hitch; only game time is capped.
        Assert.Equal(5f, rt.Clock.RealTime, 3);

        int before = c.Steps;
        rt.Clock.TimeScale = 0f;
        rt.RunFor(1f);
        Assert.Equal(before, c.Steps);
        // Game time stays where the capped frame left it, though another second of real time has
        // gone by.
        Assert.Equal(rt.Clock.MaximumDeltaTime, rt.Clock.FrameTime, 3);
    }
}

public class SchedulingTests
{
    /// <summary>
    /// Runs one frame first, so the component has started and the game clock stands at 0.02 when a
    /// test begins.
    /// </summary>
    private static (Runtime, Scripted) Make()
    {
        var rt = new Runtime();
        var s = rt.CreateObject("s").AddComponent<Scripted>();
        rt.Frame(0.02f);
        return (rt, s);
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_cancels_by_name()
    {
        var (rt, s) = Make();
        s.Invoke(s.Ping, 0.1f);
        s.Invoke(s.Pong, 0.1f);
        Assert.True(s.IsInvoking(nameof(Scripted.Pong)));
        s.CancelInvoke(nameof(Scripted.Pong));
        // 0.08 s is short of the 0.1 s delay, so nothing may be heard yet; the later 0.1 s takes
        // it past.
        rt.RunFor(0.08f);
        Assert.Empty(s.Heard);
        rt.RunFor(0.1f);
        Assert.Single(s.Heard);
        Assert.StartsWith("ping", s.Heard[0]);
    }

    [Fact]
    public void A_call_cancelled_or_asked_for_while_calls_run_waits_for_the_next_pass_however_often_calls_are_reused()
    {
        var (rt, s) = Make();
        // Repeated so that later rounds run on whatever the scheduler kept from earlier ones; a
        // stale cancel mark would show up as a missing call.
        for (int round = 0; round < 3; round++)
        {
            s.Heard.Clear();
            s.Invoke(s.First, 0.05f);
            s.Invoke(s.Second, 0.05f);
            rt.RunFor(0.2f);
            Assert.Equal(2, s.Heard.Count);
            int first = int.Parse(s.Heard[0].Split('@')[1]);
            // Even with zero delay, Third runs one frame after First asked for it, not in the same
            // pass. Second was due together with First but never runs.
            Assert.Equal($"third@{first + 1}", s.Heard[1]);
            Assert.False(s.IsInvoking(nameof(Scripted.Second)));
        }
    }

    [Fact]
    public void Repeating_call_keeps_rhythm()
    {
        var (rt, s) = Make();
        s.InvokeRepeating(s.Pong, 0.1f, 0.25f);
        rt.RunFor(1.0f);
        // The run ends near 1.02, before a fifth call would be due at 1.12.
        Assert.Equal(4, s.Heard.Count); // 0.12, 0.37, 0.62, 0.87
    }

    [Fact]
    public void Time_scale_zero_holds_game_waits_but_not_real_waits()
    {
        var (rt, s) = Make();
        rt.Clock.TimeScale = 0f;
        s.StartCoroutine(s.WaitGame(0.1f));
        s.StartCoroutine(s.WaitReal(0.1f));
        s.Invoke(s.Pong, 0.05f);
        rt.RunFor(1f);
        // "begin" is there because a routine runs up to its first yield even with game time
        // stopped; the Pong call and the game wait are still held.
        Assert.Equal(["begin", "real"], s.Heard);
        rt.Clock.TimeScale = 1f;
        rt.RunFor(0.2f);
        Assert.Equal(["begin", "real", "pong", "game"], s.Heard);
    }

    [Fact]
    public void Yield_null_waits_exactly_one_frame_even_when_paused()
    {
        var (rt, s) = Make();
        rt.Clock.TimeScale = 0f;
        int start = rt.Clock.FrameCount;
        s.StartCoroutine(s.Frames());
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        // The first entry is written within StartCoroutine, in the current frame; each Frame call
        // then resumes the routine once.
        Assert.Equal([$"f{start}", $"f{start + 1}", $"f{start + 2}"], s.Heard);
    }

    [Fact]
    public void Nested_routine_finishes_before_outer_goes_on()
    {
        var (rt, s) = Make();
        s.StartCoroutine(s.Outer());
        rt.Frame(0.02f);
        // A single frame is enough: Inner resumes and ends, and Outer goes on in that same frame
        // rather than one later.
        Assert.Equal(["inner", "outer"], s.Heard);
    }

    [Fact]
    public void Deactivation_stops_routines_and_destroy_cancels_calls()
    {
        var (rt, s) = Make();
        s.StartCoroutine(s.WaitGame(0.05f));
        // Switching off ends the routine for good; switching on again doesn't resume it, so "game"
        // never appears.
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        rt.RunFor(0.2f);
        Assert.Equal(["begin"], s.Heard);

        s.Invoke(s.Pong, 0.05f);
        // The object is destroyed before the 0.05 s are up, and its pending Pong goes with it.
        rt.Destroy(s.GameObject);
        rt.RunFor(0.2f);
        Assert.Equal(["begin"], s.Heard);
    }
}
