using Vespal.Engine;
using Vespal.Engine.UI;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game;

/// <summary>
/// The simulation phase: opened by the game manager when a slot's simulation is due, it hands
/// back through <see cref="GameManager.StartAdv"/> when the player is done.
/// </summary>
public sealed class SimulationController : SingletonComponent<SimulationController>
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

    public const int SortOrder = 100;

    Canvas? canvas;
    Label? day;

    /// <summary>The phase's canvas, shown while it is open.</summary>
    public Canvas Canvas => canvas ??= Build();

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

    protected override void OnCreate() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    void Refresh()
    {
        var status = IsOpen ? GameManager.Instance?.GameStatusParam : null;
        Canvas.Enabled = status is not null;
        if (status is not null) day!.Text = $"{status.DayId}  {status.TimeType}";
    }

    Canvas Build()
    {
        var built = ScreenCanvas.Create(Owner, "Simulation Canvas", SortOrder);
        var frame = ScreenCanvas.DesignFrame(built.Rect);
        ScreenCanvas.Box(frame, "Ground", new Rect(0, 0, Canvas.DesignFrame.X, Canvas.DesignFrame.Y), new Color(0.1f, 0.16f, 0.14f));
        day = ScreenCanvas.Text(frame, "Day", new Rect(0, 480, Canvas.DesignFrame.X, 120), 56, Color.White);
        return built;
    }
}
