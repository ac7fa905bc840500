using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// Runs the commands of the current label, a frame at a time: each command's DoCommand, then its
/// Wait until it lets go. Falling off the end of the label ends the scenario. Every end raises
/// <see cref="OnEndScenario"/>.
/// </summary>
public sealed class ScenarioPlayer
{
    /// <summary>More commands than this without a wait in one frame are spread over the next frames.</summary>
    public const int MaxCommandsPerFrame = 10_000;

    readonly ScenarioEngine engine;
    ScenarioLabel? label;
    int index;
    ScenarioCommand? current;
    ScenarioEndReason? pendingEnd;
    bool warnedBusy;

    internal ScenarioPlayer(ScenarioEngine engine) => this.engine = engine;

    /// <summary>Raised on every end of a scenario: scripted, falling off a label, forced or by an error. Handlers run one by one; one that throws is logged.</summary>
    public event Action<ScenarioEndReason>? OnEndScenario;

    /// <summary>A scenario is playing (or about to end on the next frame).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The label playing; null when nothing plays.</summary>
    public ScenarioLabel? CurrentLabel => IsPlaying ? label : null;

    /// <summary>The captions of the save points from now on; null: each page's own text.</summary>
    public ScriptText? Caption { get; internal set; }

    /// <summary>A choice is shown and waits for its pick.</summary>
    public bool IsChoicePending => PendingChoice is not null;

    internal ChoiceCommand? PendingChoice { get; set; }

    /// <summary>Starts at a command of a label; the commands run from the next frame on.</summary>
    internal void Start(ScenarioLabel start, int commandIndex)
    {
        label = start;
        index = commandIndex;
        current = null;
        pendingEnd = null;
        PendingChoice = null;
        warnedBusy = false;
        IsPlaying = true;
    }

    /// <summary>Plays on only to end at the next frame (a start that could not begin).</summary>
    internal void StartEnding(ScenarioEndReason reason)
    {
        label = null;
        index = 0;
        current = null;
        PendingChoice = null;
        IsPlaying = true;
        pendingEnd = reason;
    }

    /// <summary>Stops without an end event (the scene is cleared).</summary>
    internal void Stop()
    {
        IsPlaying = false;
        label = null;
        current = null;
        pendingEnd = null;
        PendingChoice = null;
    }

    internal void RequestEnd(ScenarioEndReason reason)
    {
        if (IsPlaying) pendingEnd ??= reason;
    }

    /// <summary>Goes on at a label; a label no chapter has ends the scenario (logged with the line).</summary>
    internal void JumpTo(string target, ScriptRow? from)
    {
        if (!IsPlaying) return;
        if (!engine.DataManager.TryFindLabel(target, out var next))
        {
            Log.Error($"{from?.Location ?? "jump"}: there is no label \"{target}\" in the loaded chapters; the scenario ends.");
            RequestEnd(ScenarioEndReason.Error);
            return;
        }
        label = next;
        index = next.Start;
        current = null;
        warnedBusy = false;
    }

    internal void Update()
    {
        if (!IsPlaying) return;
        var budget = MaxCommandsPerFrame;
        while (true)
        {
            if (pendingEnd is { } reason)
            {
                engine.EndNow(reason);
                return;
            }
            if (current is { } waiting)
            {
                bool holds;
                try { holds = waiting.Wait(engine); }
                catch (Exception e)
                {
                    Log.Error($"{waiting.Row.Location}: \"{waiting.Row.CommandId}\" failed while waiting: {e}");
                    holds = false;
                }
                if (!IsPlaying) return; // it ended the scenario (and raised the end) itself
                if (current != waiting || pendingEnd is not null) continue; // it jumped or ended
                if (holds) return;
                current = null;
                index++;
            }

            if (label is null || index >= label.End)
            {
                engine.EndNow(ScenarioEndReason.FellOffLabel);
                return;
            }
            if (budget-- <= 0)
            {
                if (!warnedBusy)
                {
                    warnedBusy = true;
                    Log.Warning($"*{label.Name} ran {MaxCommandsPerFrame} commands in one frame without a page or a wait; is there a loop of jumps?");
                }
                return;
            }

            var command = label.Chapter.Commands[index];
            current = command;
            try { command.DoCommand(engine); }
            catch (Exception e)
            {
                Log.Error($"{command.Row.Location}: \"{command.Row.CommandId}\" failed: {e}");
                if (current == command)
                {
                    current = null;
                    index++;
                }
            }
            if (!IsPlaying) return;
        }
    }

    internal void RaiseEnd(ScenarioEndReason reason)
    {
        var handlers = OnEndScenario;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<ScenarioEndReason>)handler)(reason); }
            catch (Exception e) { Log.Error($"An end-of-scenario handler failed: {e}"); }
        }
    }
}
