/*
 * Pins the order in which a world calls systems, components, routines and posted actions within
 * one frame. `PhaseSystem` and `Driver` add a line to a shared `Recorder` whenever they are
 * called, and the tests step a headless host and compare the recorded lines with the full expected
 * list. The recorder is cleared before each step under test, so a list covers a single frame.
 */
using System.Collections;

namespace Vespal.Engine.Tests;

public class FrameOrderTests
{
    sealed class PhaseSystem(Recorder rec) : IWorldSystem
    {
        public void Input(World world) => rec.Add("Input");
        public void UiEvents(World world) => rec.Add("UiEvents");
        public void Layout(World world) => rec.Add("Layout");
        public void Draw(World world) => rec.Add("Draw");
        public void Render(World world) => rec.Add("Render");
        /// <summary>
        /// Named apart from the "EndOfFrame" line of `Driver`, so the lists show that waiting
        /// routines resume before this hook.
        /// </summary>
        public void EndOfFrame(World world) => rec.Add("EndOfFrameHook");
    }

    sealed class Driver : Probe
    {
        protected override void OnStart()
        {
            base.OnStart();
            StartRoutine(EveryFrame());
            StartRoutine(EndOfFrames());
            // With no delay and a period of one frame, this fires already in the frame that
            // started it and then once per step.
            InvokeRepeating(() => Rec!.Add("Repeat"), 0f, 1f / 60f);
        }

        IEnumerator EveryFrame()
        {
            while (true)
            {
                // The wait comes before the line is added, so "Routine" is missing from frame 1
                // and first appears in frame 2.
                yield return null;
                Rec!.Add("Routine");
            }
        }

        IEnumerator EndOfFrames()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Rec!.Add("EndOfFrame");
            }
        }
    }

    [Fact]
    public void One_frame_runs_every_phase_in_the_agreed_order()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        host.World.AddSystem(new PhaseSystem(rec));
        var obj = host.World.CreateObject("A");
        // The recorder is handed over in the callback because creation and enabling are recorded
        // before `AddComponent` returns; the start call waits for the first step.
        obj.AddComponent<Driver>(d => d.Rec = rec);
        Assert.Equal(["A.Create", "A.Enable"], rec.Lines);

        rec.Clear();
        host.Step(); // frame 1: start; routines started in OnStart resume next frame, end-of-frame this frame
        Assert.Equal(
            ["Input", "UiEvents", "A.Start", "A.Update", "Repeat", "A.Late", "Layout", "Draw", "Render", "EndOfFrame", "EndOfFrameHook"],
            rec.Lines);

        rec.Clear();
        // The object counts as dead at once, but its disable and destroy calls are held back until
        // the end of the next step. Its routines and repeating call stop too, so frame 2 has no
        // line from them.
        obj.Destroy();
        Assert.False(obj.IsAlive);
        host.World.Post(() => rec.Add("Posted"));
        host.Step(); // frame 2: destroyed objects get no calls, their destruction calls come last
        Assert.Equal(["Input", "UiEvents", "Posted", "Layout", "Draw", "Render", "EndOfFrameHook", "A.Disable", "A.Destroy"], rec.Lines);
    }

    [Fact]
    public void Routines_resume_after_updates_and_before_late_updates()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        host.World.CreateObject("A").AddComponent<Driver>(d => d.Rec = rec);
        // This step only gets the routines started; the next is the first in which "Routine" can
        // appear.
        host.Step();
        rec.Clear();
        host.Step();
        Assert.Equal(["A.Update", "Routine", "Repeat", "A.Late", "EndOfFrame"], rec.Lines);
    }
}
