/*
 * Checks how work from outside the frame loop gets into it: awaited tasks, posts from other
 * threads and messages sent by name wait for a step of the world to run them. The same tests pin
 * down which world is current as hosts are created, stepped and disposed. HostTests then covers
 * the headless host's frame budget, its game clock and the order in which window state changes
 * reach components.
 */
namespace Vespal.Engine.Tests;

public class AsyncAndMessageTests
{
    sealed class Receiver : Component
    {
        public readonly List<string> Got = [];
        /// <summary>
        /// Private, so delivery has to find non-public methods too.
        /// </summary>
        void OnPurchase(string text) => Got.Add(text);
        /// <summary>
        /// Takes an int, so a message carrying a string must not match it; a wrong delivery would
        /// show up as "wrong" in the list.
        /// </summary>
        public void Other(int notAString) => Got.Add("wrong");
    }

    sealed class AsyncStarter : Component
    {
        public bool ResumedInFrame;
        public bool Resumed;
        public bool Cancelled;
        public Task? Work;

        protected override void OnStart()
        {
            Work = Run();
        }

        async Task Run()
        {
            await Task.Run(() => Thread.Sleep(5));
            // Read straight after the await, where it shows the context the continuation came back
            // on. It is set before Resumed, because the test stops stepping once Resumed is true
            // and then reads this.
            ResumedInFrame = World.IsStepping && SynchronizationContext.Current is WorldSynchronizationContext && World.Current == World;
            Resumed = true;
            // The delay has no end of its own, so only the destroy token can finish it. Catching
            // the cancellation lets Work complete successfully instead of ending as cancelled.
            try { await Task.Delay(Timeout.Infinite, DestroyCancellationToken); }
            catch (OperationCanceledException) { Cancelled = true; }
        }
    }

    [Fact]
    public async Task Awaited_tasks_resume_inside_the_frame_loop_and_the_destroy_token_cancels()
    {
        using var host = new HeadlessHost();
        var c = host.World.CreateObject("A").AddComponent<AsyncStarter>();
        host.Step();
        // The background part ends on its own time; frames keep running until the continuation has run in one.
        for (var tries = 0; !c.Resumed && tries < 5000; tries++)
        {
            host.Step();
            if (!c.Resumed) await Task.Delay(1);
        }
        Assert.True(c.ResumedInFrame);

        c.Owner.Destroy();
        host.RunUntil(() => c.Cancelled, 100, "the destroy token cancels the wait");
        Assert.True(c.Work!.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Posts_from_other_threads_run_on_the_next_frame_in_order()
    {
        using var host = new HeadlessHost();
        var seen = new List<int>();
        await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() => host.World.Post(() => seen.Add(i)))));
        // The four posts have been queued by now, so an empty list shows that Post does not run
        // its action on the calling thread.
        Assert.Empty(seen);
        host.Step();
        // Sorted before comparing, since the four tasks may post in any order; the check is that
        // every post ran exactly once in a single step.
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Fact]
    public void Messages_by_name_are_delivered_on_the_main_thread_by_reflection()
    {
        using var cap = Log.Capture();
        using var host = new HeadlessHost();
        var target = host.World.CreateObject("PaymentMgr");
        var receiver = target.AddComponent<Receiver>();
        host.World.SendMessageByName("PaymentMgr", "OnPurchase", "ord,pid,9000");
        // Even a message sent from the test's own thread waits for the next step.
        Assert.Empty(receiver.Got);
        host.Step();
        Assert.Equal(["ord,pid,9000"], receiver.Got);

        // Two ways to miss: an object without a fitting method, and a name that no object has.
        // Both warn and deliver nothing.
        host.World.SendMessageByName("PaymentMgr", "Other", "x");
        host.World.SendMessageByName("Nobody", "OnPurchase", "x");
        host.Step();
        Assert.Equal(["ord,pid,9000"], receiver.Got);
        Assert.True(cap.Contains(LogLevel.Warning, "nothing on 'PaymentMgr' has Other(string)"));
        Assert.True(cap.Contains(LogLevel.Warning, "no active object named 'Nobody'"));
    }

    [Fact]
    public void Current_world_is_per_flow_and_set_during_a_step()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        // The host created last is the current one.
        Assert.Same(second.World, World.Current);
        World? seen = null;
        first.World.Post(() => seen = World.Current);
        first.Step();
        Assert.Same(first.World, seen);
        // The step made the first world current only while it ran, then put the second one back.
        Assert.Same(second.World, World.Current);
    }

    [Fact]
    public void A_shut_down_world_stops_being_current_and_leaves_another_current_world_alone()
    {
        var other = new HeadlessHost();
        using var current = new HeadlessHost();
        // This host was created first and is no longer current, so disposing it must not clear the
        // current world.
        other.Dispose();
        Assert.Same(current.World, World.Current);

        // The using declaration disposes this host once more at the end of the method, so a second
        // Dispose has to be harmless.
        current.Dispose();
        Assert.Null(World.Current);
    }
}

public class HostTests
{
    [Fact]
    public void RunUntil_returns_the_frames_used_and_names_the_budget_when_it_runs_out()
    {
        using var host = new HeadlessHost();
        // The condition is tested before any step, so even a budget of zero succeeds when it
        // already holds.
        Assert.Equal(0, host.RunUntil(() => true, 0));
        Assert.Equal(10, host.RunUntil(() => host.Time.FrameCount == 10, 20));
        var ex = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 30, "the title opens"));
        Assert.Contains("'the title opens'", ex.Message);
        Assert.Contains("30 frames", ex.Message);
    }

    [Fact]
    public void Game_time_adds_up_scaled_and_unscaled()
    {
        using var host = new HeadlessHost(clock: new FixedStepClock(0.1f));
        host.Step(5);
        host.Time.TimeScale = 2;
        host.Step(5);
        Assert.Equal(10, host.Time.FrameCount);
        Assert.Equal(1.0, host.Time.UnscaledTime, 5);
        // Five frames of 0.1 s at scale 1 and five at scale 2 give 0.5 + 1.0 = 1.5 s, while
        // unscaled time stays at 10 * 0.1 = 1.0 s.
        Assert.Equal(1.5, host.Time.Time, 5);
        Assert.Equal(0.2f, host.Time.DeltaTime, 5);
        Assert.Equal(0.1f, host.Time.UnscaledDeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = -1);
    }

    [Theory]
    // focused, hidden -> events
    [InlineData(true, true, "Pause(True) Focus(False)")]   // minimised: pause first
    [InlineData(false, false, "Focus(False)")]            // another window took focus
    public void The_window_relay_sends_pause_and_focus_in_the_agreed_order(bool focused, bool hidden, string expected)
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        host.World.CreateObject("P").AddComponent<Probe>(p => { p.Rec = rec; p.Tag = "P"; });
        var relay = new AppStateRelay(host.World);
        // Focused and visible is the starting state, so this first update must send no event.
        relay.Update(true, false);
        Assert.Equal(["P.Create", "P.Enable"], rec.Lines); // nothing changed yet
        rec.Clear();

        relay.Update(focused, hidden);
        // Cuts the two-character tag from each line: "P.Focus(False)" becomes "Focus(False)".
        Assert.Equal(expected, string.Join(' ', rec.Lines.Select(l => l[2..])));

        rec.Clear();
        relay.Update(true, false); // back: focus first, then unpause
        // Unpausing is expected only where the window had been hidden; a plain loss of focus never
        // paused it.
        var back = hidden ? "Focus(True) Pause(False)" : "Focus(True)";
        Assert.Equal(back, string.Join(' ', rec.Lines.Select(l => l[2..])));
    }
}
