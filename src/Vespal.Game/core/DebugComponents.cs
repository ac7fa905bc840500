using Vespal.Scenario;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>A debug helper with a schedule; <see cref="Setup"/> does nothing.</summary>
public sealed class ScenarioController : Component
{
    public ScenarioEngine? engine { get; set; }
    public ScenarioListData? scenarioListData { get; set; }

    public void Setup(string day, ScenarioTimeType timeType)
    {
        _ = day;
        _ = timeType;
    }
}

/// <summary>The store library's switch: never initialised on this platform.</summary>
public sealed class SteamManager : Component
{
    public static bool Initialized => false;
}

/// <summary>An empty test component.</summary>
public sealed class TestScript : Component
{
}

/// <summary>Logs the focus and exit events of two buttons.</summary>
public sealed class Test : Component
{
    public UIButton? button;
    public UIButton? button2;

    protected override void OnStart()
    {
        if (button is not null)
        {
            button.OnSelected.AddListener(() => Log.Info("Selected button1"));
            button.OnExit.AddListener(() => Log.Info("Exit button1"));
        }
        if (button2 is not null)
        {
            button2.OnSelected.AddListener(() => Log.Info("Selected button2"));
            button2.OnExit.AddListener(() => Log.Info("Exit button2"));
        }
    }
}
