/*
 * Checks when a world calls its components' callbacks, by stepping a HeadlessHost and comparing
 * the lines that Probe components write to a shared Recorder. A line joins a tag and a callback,
 * as in "Adder.Start"; where a test sets no tag, the expected lines carry the object's name.
 * Recorders are handed over in the AddComponent callback, because creation runs inside that call
 * and would otherwise go unrecorded. Tests clear the recorder between steps to look at one frame
 * at a time. The second class covers components that disable or destroy others in the middle of
 * the update phase, and objects kept across scene loads.
 */
namespace Vespal.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The tests expect a component without the attribute to run between these two, so its order
    /// must lie between -1 and 5.
    /// </summary>
    [ExecutionOrder(-1)] sealed class Early : Probe;
    [ExecutionOrder(5)] sealed class Late : Probe;

    sealed class Adder : Probe
    {
        public Recorder? Into;
        protected override void OnUpdate()
        {
            base.OnUpdate();
            // The count is 1 while the Adder is alone, so it adds a second component in its first
            // update and none after that. The base call comes first, which is why "Adder.Update"
            // stands before "Added.Create" in the expected lines.
            if (Owner.GetComponent<Probe>() is null || Owner.ComponentCount < 2)
                Owner.AddComponent<Probe>(p => { p.Rec = Into; p.Tag = "Added"; });
        }
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_next_frame_before_its_first_update()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        host.World.CreateObject("A").AddComponent<Adder>(a => { a.Rec = rec; a.Into = rec; a.Tag = "Adder"; });
        host.Step();
        Assert.Equal(["Adder.Create", "Adder.Enable", "Adder.Start", "Adder.Update", "Added.Create", "Added.Enable", "Adder.Late"], rec.Lines);
        rec.Clear();
        host.Step();
        // The late start comes before "Adder.Update", although the Adder was added first: pending
        // starts run ahead of the whole update phase, not just ahead of the component's own
        // update.
        Assert.Equal(["Added.Start", "Adder.Update", "Added.Update", "Adder.Late", "Added.Late"], rec.Lines);
    }

    [Fact]
    public void Execution_order_sorts_every_phase_then_the_order_of_adding()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        var obj = host.World.CreateObject("O");
        obj.AddComponent<Late>(p => { p.Rec = rec; p.Tag = "L"; });
        obj.AddComponent<Probe>(p => { p.Rec = rec; p.Tag = "D1"; });
        obj.AddComponent<Early>(p => { p.Rec = rec; p.Tag = "E"; });
        obj.AddComponent<Probe>(p => { p.Rec = rec; p.Tag = "D2"; });
        host.Step();
        var starts = rec.Lines.Where(l => l.EndsWith(".Start")).ToArray();
        var updates = rec.Lines.Where(l => l.EndsWith(".Update")).ToArray();
        // The components were added as L, D1, E, D2. Sorting by order moves E to the front and L
        // to the end, while D1 and D2 have equal order and keep the order in which they were
        // added.
        Assert.Equal(["E.Start", "D1.Start", "D2.Start", "L.Start"], starts);
        Assert.Equal(["E.Update", "D1.Update", "D2.Update", "L.Update"], updates);
    }

    sealed class SeesSibling : Component
    {
        public int Configured;
        /// <summary>
        /// Starts at -1, which neither case expects, so a creation callback that never ran would
        /// show up as a failure.
        /// </summary>
        public int SeenInCreate = -1;
        public bool SiblingFound;
        protected override void OnCreate()
        {
            // Takes a snapshot of what is visible at creation time; later changes to Configured or
            // to the object's components do not alter it.
            SeenInCreate = Configured;
            SiblingFound = Owner.GetComponent<Probe>() is not null;
        }
    }

    [Fact]
    public void Creation_runs_inside_AddComponent_but_after_the_build_of_a_prefab()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var plain = world.CreateObject("plain").AddComponent<SeesSibling>();
        Assert.Equal(0, plain.SeenInCreate); // ran inside AddComponent, before the field was set
        Assert.False(plain.SiblingFound);

        // While the build delegate runs, creation is held back. The value 7 and the Probe are both
        // set after AddComponent returns, yet OnCreate must see them, unlike in the plain case
        // above.
        var prefab = new Prefab("Item", o =>
        {
            var s = o.AddComponent<SeesSibling>();
            s.Configured = 7;
            o.AddComponent<Probe>();
        });
        var parent = world.CreateObject("List");
        var item = world.Instantiate(prefab, parent);
        var built = item.GetComponent<SeesSibling>()!;
        Assert.Equal(7, built.SeenInCreate);
        Assert.True(built.SiblingFound);
        Assert.Equal("Item", item.Name);
        Assert.Same(parent, item.Parent);
    }

    [Fact]
    public void Inactive_objects_get_creation_but_no_enable_or_start_until_activated()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        var parent = host.World.CreateObject("P");
        parent.SetActive(false);
        var child = parent.CreateChild("C");
        child.AddComponent<Probe>(p => p.Rec = rec);
        host.Step(2);
        // Two frames pass with nothing but the creation. The child is active itself and is held
        // back only by its parent, hence the two different flags below.
        Assert.Equal(["C.Create"], rec.Lines);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // Enable comes directly from SetActive, without a step. Start waits for the next frame,
        // where it precedes the first update.
        Assert.Equal(["C.Create", "C.Enable"], rec.Lines);
        host.Step();
        Assert.Equal(["C.Create", "C.Enable", "C.Start", "C.Update", "C.Late"], rec.Lines);

        rec.Clear();
        parent.SetActive(false);
        host.Step();
        Assert.Equal(["C.Disable"], rec.Lines);
    }

    [Fact]
    public void Disabling_a_component_stops_its_calls_and_a_start_waits_for_the_first_enable()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        // Switching Enabled off in the callback takes effect before the component would first be
        // enabled, so only the creation is recorded.
        var probe = host.World.CreateObject("A").AddComponent<Probe>(p => { p.Rec = rec; p.Enabled = false; });
        host.Step();
        Assert.Equal(["A.Create"], rec.Lines);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["A.Create", "A.Enable", "A.Start", "A.Update", "A.Late"], rec.Lines);
        rec.Clear();
        // Off and on again between two frames gives one Disable and one Enable, but no second
        // Start: a component starts once in its life.
        probe.Enabled = false;
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["A.Disable", "A.Enable", "A.Update", "A.Late"], rec.Lines);
    }

    sealed class Thrower : Probe
    {
        /// <summary>
        /// Throws without calling the base method. It is added ahead of the Probe in the test, so
        /// its failure comes before the Probe's turn in the same phase.
        /// </summary>
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_frame_goes_on()
    {
        using var cap = Log.Capture();
        using var host = new HeadlessHost();
        var rec = new Recorder();
        var obj = host.World.CreateObject("A");
        obj.AddComponent<Thrower>();
        obj.AddComponent<Probe>(p => p.Rec = rec);
        host.Step(2);
        // Two frames give two updates and two logged errors, so the failing component is neither
        // switched off after its first exception nor able to stop its neighbour.
        Assert.Equal(2, rec.Lines.Count(l => l == "A.Update"));
        Assert.Equal(2, cap.Messages(LogLevel.Error).Count(m => m.Contains("boom")));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_every_live_component_and_quit_destroys_everything()
    {
        var rec = new Recorder();
        // Not in a using statement: the test quits the host itself and disposes it on the last
        // line, which also checks that Dispose works after Quit.
        var host = new HeadlessHost();
        var world = host.World;
        var hidden = world.CreateObject("Hidden");
        hidden.SetActive(false);
        // Hidden was never enabled. It still receives focus, pause and quit, but at shutdown it
        // gets Destroy without a Disable, whereas Kept gets both.
        hidden.AddComponent<Probe>(p => p.Rec = rec);
        var kept = world.CreateObject("Kept");
        kept.AddComponent<Probe>(p => p.Rec = rec);
        world.KeepAcrossLoads(kept);
        host.Step();
        rec.Clear();

        host.Focus(false); // any order can be injected
        host.Pause(true);
        Assert.Equal(["Hidden.Focus(False)", "Kept.Focus(False)", "Hidden.Pause(True)", "Kept.Pause(True)"], rec.Lines);
        Assert.True(world.IsPaused);
        Assert.False(world.HasFocus);

        rec.Clear();
        host.Quit();
        // The Quit calls go to both components before the first one is destroyed, so a quit
        // handler can still rely on the other objects.
        Assert.Equal(["Hidden.Quit", "Kept.Quit", "Hidden.Destroy", "Kept.Disable", "Kept.Destroy"], rec.Lines);
        Assert.True(world.HasShutDown);
        Assert.False(kept.IsAlive);
        Assert.Throws<InvalidOperationException>(() => world.Step(0.016f));
        host.Dispose();
    }

    sealed class Quitter : Component
    {
        public int Updates;
        protected override void OnUpdate()
        {
            // Only asks for the shutdown. The test requests ten frames and expects three updates,
            // so the host must end the world after the third frame and let the remaining steps
            // pass without throwing.
            if (++Updates == 3) World.App.Quit();
        }
    }

    [Fact]
    public void App_quit_asks_the_host_to_shut_down_after_the_frame()
    {
        using var host = new HeadlessHost();
        var q = host.World.CreateObject("Q").AddComponent<Quitter>();
        host.Step(10);
        Assert.Equal(3, q.Updates);
        Assert.True(host.World.HasShutDown);
    }
}

public class PhaseChangesDuringAFrameTests
{
    sealed class Toggler : Component
    {
        public Component? Target;
        public bool DestroyIt;
        protected override void OnUpdate()
        {
            // With no target the toggler does nothing, so the tests use null to let a frame pass
            // undisturbed.
            if (Target is null) return;
            if (DestroyIt) Target.Destroy();
            else Target.Enabled = !Target.Enabled;
        }
    }

    [Fact]
    public void Disabling_or_destroying_a_later_component_during_the_update_phase_skips_it_at_once()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        var obj = host.World.CreateObject("O");
        // The toggler must be added before the probe: with equal execution order it then updates
        // first and can change the probe before the probe's turn.
        var toggler = obj.AddComponent<Toggler>();
        var target = obj.AddComponent<Probe>(p => { p.Rec = rec; p.Tag = "T"; });
        host.Step();
        rec.Clear();

        toggler.Target = target;
        host.Step(); // disabled before its turn
        Assert.Equal(["T.Disable"], rec.Lines);
        rec.Clear();
        toggler.Target = null;
        target.Enabled = true; // between frames: ticks in the next frame
        host.Step();
        Assert.Equal(["T.Enable", "T.Update", "T.Late"], rec.Lines);

        rec.Clear();
        toggler.Target = target;
        // In the first of these frames T is disabled before its turn. In the second it is enabled
        // during the updates, but gets neither Update nor Late, as it joins the phases only from
        // the next frame.
        host.Step(); // disabled again; enabled during the next frame's updates: ticks from the frame after
        host.Step();
        Assert.Equal(["T.Disable", "T.Enable"], rec.Lines);
        rec.Clear();
        toggler.Target = null;
        host.Step();
        Assert.Equal(["T.Update", "T.Late"], rec.Lines);

        rec.Clear();
        toggler.Target = target;
        toggler.DestroyIt = true;
        host.Step();
        // Destroying an enabled component disables it first. Its Update and Late are dropped from
        // the frame already under way.
        Assert.Equal(["T.Disable", "T.Destroy"], rec.Lines);
    }

    [Fact]
    public void Keeping_a_child_keeps_its_whole_tree()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("Root");
        var child = root.CreateChild("Child");
        // Asking to keep the child takes the root along: the root lands in the kept scene and the
        // parent link stays intact, so the child is not torn out of its tree.
        host.World.KeepAcrossLoads(child);
        Assert.True(root.Scene.IsKeptScene);
        Assert.Same(root, child.Parent);
        host.World.LoadScene("Next", _ => { });
        host.Step();
        Assert.True(child.IsAlive);
    }
}
