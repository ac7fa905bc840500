/*
 * Pins down when routines run: at start, on each frame, after waits of every kind used here, and
 * when they are stopped or fail. Most tests start enumerators on a component, step a headless host
 * frame by frame and compare the lines written to a Recorder, whose order is the order of
 * execution. A start runs the routine at once up to its first real wait, so some lines appear
 * before any step.
 */
using System.Collections;

namespace Vespal.Engine.Tests;

public class RoutineTests
{
    sealed class Host : Component;

    /// <summary>
    /// The caller has to dispose the host, which the tests do with a using on the discard-like
    /// variable.
    /// </summary>
    static (HeadlessHost host, Host c, Recorder rec) Make()
    {
        var host = new HeadlessHost();
        var c = host.World.CreateObject("R").AddComponent<Host>();
        return (host, c, new Recorder());
    }

    /// <summary>
    /// Writes one line at once and one after each wait, so a routine of 2 frames gives three lines,
    /// 0 to 2.
    /// </summary>
    static IEnumerator Steps(Recorder rec, string name, int frames)
    {
        rec.Add($"{name}0");
        for (var i = 1; i <= frames; i++)
        {
            yield return null;
            rec.Add($"{name}{i}");
        }
    }

    [Fact]
    public void Start_runs_synchronously_to_the_first_wait_and_resumes_once_per_frame()
    {
        var (host, c, rec) = Make();
        using var _ = host;
        var r = c.StartRoutine(Steps(rec, "a", 2));
        Assert.Equal(["a0"], rec.Lines);
        Assert.True(r.IsRunning);
        host.Step();
        Assert.Equal(["a0", "a1"], rec.Lines);
        host.Step();
        // The routine is done in the very step that writes its last line; it needs no further
        // frame to end.
        Assert.True(r.IsDone);
        host.Step();
        Assert.Equal(["a0", "a1", "a2"], rec.Lines);
    }

    [Fact]
    public void Routines_resume_in_start_order_and_one_started_this_frame_waits_for_the_next()
    {
        var (host, c, rec) = Make();
        using var _ = host;
        c.StartRoutine(Steps(rec, "a", 3));
        c.StartRoutine(Late());
        c.StartRoutine(Steps(rec, "b", 3));
        rec.Clear();
        host.Step();
        // c0 stands between late and b1 because the nested start runs on the spot. c1 is absent
        // although c was added while the routines were being resumed.
        Assert.Equal(["a1", "late", "c0", "b1"], rec.Lines);
        rec.Clear();
        host.Step();
        Assert.Equal(["a2", "b2", "c1"], rec.Lines);

        IEnumerator Late()
        {
            yield return null;
            rec.Add("late");
            c.StartRoutine(Steps(rec, "c", 3)); // runs now to its first wait, resumes next frame
        }
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var (host, c, rec) = Make();
        using var _ = host;
        host.Time.TimeScale = 0.5f;
        var scaled = c.StartRoutine(WaitThen(Wait.Seconds(0.5f)));
        var real = c.StartRoutine(WaitThen(Wait.RealSeconds(0.5f)));
        // Thirty frames for 0.5 real seconds means a step of 1/60 s. At half speed the scaled wait
        // needs twice as many, 60 in all.
        var realFrames = host.RunUntil(() => real.IsDone, 100);
        Assert.Equal(30, realFrames);
        Assert.True(scaled.IsRunning);
        // RunUntil counts from its own call, so the frames already spent are added.
        var scaledFrames = realFrames + host.RunUntil(() => scaled.IsDone, 100);
        Assert.Equal(60, scaledFrames);

        host.Time.TimeScale = 0;
        var frozen = c.StartRoutine(WaitThen(Wait.Seconds(0.1f)));
        // At time scale 0 a scaled wait makes no progress, however many frames pass.
        host.Step(100);
        Assert.True(frozen.IsRunning);

        static IEnumerator WaitThen(object wait) { yield return wait; }
    }

    sealed class Handle : IWaitable { public bool IsDone { get; set; } }

    [Fact]
    public void Waits_on_conditions_waitables_nested_enumerators_and_routines()
    {
        var (host, c, rec) = Make();
        using var _ = host;
        var flag = false;
        var handle = new Handle();
        var child = c.StartRoutine(Steps(rec, "child", 2));
        var outer = c.StartRoutine(Outer());
        // A condition that already holds costs no frame, and a yielded enumerator is entered at
        // once, so both lines are there before the first step.
        Assert.Equal(["child0", "until-at-once", "nested0"], rec.Lines);

        IEnumerator Outer()
        {
            yield return Wait.Until(() => true);
            rec.Add("until-at-once");
            yield return Steps(rec, "nested", 1);
            rec.Add("after-nested");
            yield return child;
            rec.Add("after-child");
            yield return Wait.Until(() => flag);
            rec.Add("after-until");
            yield return handle;
            rec.Add("after-handle");
        }

        host.Step(); // nested resumes, ends, and outer goes on at once
        Assert.Equal(["child0", "until-at-once", "nested0", "child1", "nested1", "after-nested"], rec.Lines);
        rec.Clear();
        // The child was started before outer, so it ends first and outer can go on within the same
        // frame.
        host.Step();
        Assert.Equal(["child2", "after-child"], rec.Lines);
        // With the flag still false these frames change nothing, which shows that the condition is
        // asked again rather than waited for once.
        host.Step(3);
        Assert.True(outer.IsRunning);
        flag = true;
        host.Step();
        Assert.Equal(["child2", "after-child", "after-until"], rec.Lines);
        handle.IsDone = true;
        host.Step();
        Assert.True(outer.IsDone);
        Assert.Equal("after-handle", rec.Lines[^1]);
    }

    [Fact]
    public void A_routine_waiting_on_a_later_started_one_resumes_the_frame_it_finishes()
    {
        var (host, c, rec) = Make();
        using var _ = host;
        c.StartRoutine(Parent());
        host.Step();
        // The parent comes before k in start order, yet it goes on in the frame k ends instead of
        // a frame later.
        Assert.Equal(["k0", "k1", "after-k"], rec.Lines);

        IEnumerator Parent()
        {
            yield return c.StartRoutine(Steps(rec, "k", 1));
            rec.Add("after-k");
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_the_same_frame_after_the_late_calls()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        var probe = host.World.CreateObject("P").AddComponent<Probe>(p => p.Rec = rec);
        // Lets the probe go through its first frame, so that only the lines of the second one are
        // compared.
        host.Step();
        rec.Clear();
        probe.StartRoutine(EndOfFrame());
        host.Step();
        Assert.Equal(["P.Update", "P.Late", "eof"], rec.Lines);

        IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            rec.Add("eof");
        }
    }

    [Fact]
    public void Stopping_by_handle_all_or_from_inside_runs_finally_blocks_and_releases_waiters()
    {
        var (host, c, rec) = Make();
        using var _ = host;
        var a = c.StartRoutine(Forever("a"));
        var waiter = c.StartRoutine(WaitFor(a));
        // Declared ahead of the start because StopsItself captures it. The routine first yields
        // and only then uses the variable, by which time StartRoutine has returned and set it.
        Routine? self = null;
        self = c.StartRoutine(StopsItself());
        host.Step();
        // The finally block has run by the time Stop returns, with no step in between.
        a.Stop();
        Assert.True(a.IsDone);
        Assert.Contains("a.finally", rec.Lines);
        // The waiter is released although the routine it waits for was stopped and never reached
        // an end of its own.
        host.Step();
        Assert.True(waiter.IsDone);
        Assert.Contains("waiter.done", rec.Lines);
        Assert.True(self.IsDone);
        Assert.Equal(["self.before", "self.finally"], rec.Lines.Where(l => l.StartsWith("self")));

        var b = c.StartRoutine(Forever("b"));
        var d = c.StartRoutine(Forever("d"));
        c.StopAllRoutines();
        Assert.True(b.IsDone && d.IsDone);
        c.StopRoutine(b); // stopping again is harmless

        IEnumerator Forever(string name)
        {
            // The loop has no exit, so the finally line can only come from the routine being
            // stopped.
            try { while (true) yield return null; }
            finally { rec.Add($"{name}.finally"); }
        }

        IEnumerator WaitFor(Routine r)
        {
            yield return r;
            rec.Add("waiter.done");
        }

        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                rec.Add("self.before");
                self!.Stop(); // ends at the next yield
                yield return null;
                rec.Add("self.after");
            }
            finally { rec.Add("self.finally"); }
        }
    }

    [Fact]
    public void Routines_end_with_their_component_and_when_the_object_goes_inactive()
    {
        using var cap = Log.Capture();
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("O");
        var c = obj.AddComponent<Host>();
        var r1 = c.StartRoutine(Loop());
        obj.SetActive(false);
        // Checked without a step: going inactive ends the routines at once.
        Assert.True(r1.IsDone);

        // Starting on an inactive object gives back a handle that is already done, plus a warning,
        // so the caller gets neither null nor an exception.
        var refused = c.StartRoutine(Loop());
        Assert.True(refused.IsDone);
        Assert.True(cap.Contains(LogLevel.Warning, "inactive"));

        obj.SetActive(true);
        var r2 = c.StartRoutine(Loop());
        c.Enabled = false; // disabling the component alone keeps its routines, as usual
        host.Step();
        Assert.True(r2.IsRunning);
        // Destroying the component ends its routines at once, unlike disabling it.
        c.Destroy();
        Assert.True(r2.IsDone);

        static IEnumerator Loop() { while (true) yield return null; }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        using var cap = Log.Capture();
        var (host, c, rec) = Make();
        using var _ = host;
        var r = c.StartRoutine(Fails());
        // The exception is thrown after the first wait, so it arises inside this step. It must be
        // logged there and not come out of Step.
        host.Step();
        Assert.True(r.IsDone);
        Assert.True(cap.Contains(LogLevel.Error, "bad routine"));

        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
    }

    [Fact]
    public void Repeating_calls_follow_scaled_time_and_stop_on_cancel()
    {
        var (host, c, rec) = Make();
        using var _ = host;
        var count = 0;
        // The first call is due after 0.5 s and the next ones every 0.25 s. After 29 frames of
        // 1/60 s the time is about 0.483 s, still too early.
        var call = c.InvokeRepeating(() => count++, 0.5f, 0.25f);
        host.Step(29);
        Assert.Equal(0, count);
        host.Step(1); // t = 0.5
        Assert.Equal(1, count);
        host.Step(30); // t = 1.0: 0.75 and 1.0
        Assert.Equal(3, count);
        host.Time.TimeScale = 0;
        host.Step(60);
        Assert.Equal(3, count);
        host.Time.TimeScale = 1;
        call.Cancel();
        host.Step(60);
        Assert.Equal(3, count);
        Assert.False(call.IsActive);
        // An interval of 0 is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating(() => { }, 0, 0));

        c.InvokeRepeating(() => count++, 0, 0.1f);
        // Deactivated before any step, so even a call with no delay never runs. This also shows
        // that InvokeRepeating does not call the action at once.
        c.Owner.SetActive(false);
        host.Step(30);
        Assert.Equal(3, count);
    }
}
