using Vespal.Engine;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game;

/// <summary>
/// The simulation phase: opened by the game manager when a slot's simulation is due, it hands
/// back through <see cref="GameManager.StartAdv"/> when the player is done.
/// </summary>
public sealed class SimulationController : SingletonComponent<SimulationController>, IScreenDrawable
{
    /// <summary>The action points a day starts with and a new chapter fills up to.</summary>
    public const int MaxActionPoint = 3;

    public bool IsOpen { get; private set; }

    /// <summary>How often each step was asked for, for whoever watches the flow.</summary>
    public int OpenCount { get; private set; }
    public int NextChapterCount { get; private set; }
    public int DayStartCount { get; private set; }
    public int SecondStartCount { get; private set; }

    /// <summary>Opens asked for while the phase was already open.</summary>
    public int OpenWhileOpenCount { get; private set; }

    public int DrawOrder => 100;

    /// <summary>Opens the phase: the game is now in simulation mode.</summary>
    public void Open()
    {
        if (IsOpen) OpenWhileOpenCount++;
        IsOpen = true;
        OpenCount++;
        if (GameManager.Instance?.GameStatusParam is { } status) status.CurrentGameMode = GameMode.Simulation;
    }

    public void Hide() => IsOpen = false;

    /// <summary>A new chapter: the action points filled to their maximum.</summary>
    public void NextChapter()
    {
        NextChapterCount++;
        if (GameManager.Instance?.GameStatusParam is { } status) status.ActionPoint = MaxActionPoint;
    }

    /// <summary>The refill before the day's first simulation.</summary>
    public void ApplyDayStartSimulation() => DayStartCount++;

    /// <summary>The refill before the day's second simulation.</summary>
    public void ApplyStartSimulation2() => SecondStartCount++;

    /// <summary>The player is done: the phase closes and the story goes on.</summary>
    public void HandBack()
    {
        if (!IsOpen) return;
        Hide();
        GameManager.Instance?.StartAdv();
    }

    public void Draw(ScreenPainter painter)
    {
        if (!IsOpen || GameManager.Instance?.GameStatusParam is not { } status) return;
        painter.Rect(new Rect(0, 0, ScreenPainter.DesignWidth, ScreenPainter.DesignHeight), new Color(0.1f, 0.16f, 0.14f));
        painter.Text($"{status.DayId}  {status.TimeType}", new Rect(0, 480, ScreenPainter.DesignWidth, 120), 56, Color.White);
    }
}
