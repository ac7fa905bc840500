using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;
using Vespal.Engine.Text;
using Vespal.Game;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// The game started at its first planner, the story scenes before it passed over, so the planner can be
/// looked at and played with the keys. VESPAL_SIM_DAYS=N first plays N planners with a balanced plan
/// (passing the scenes between them), to show the gauges and radar after some days.
/// </summary>
internal sealed class SimulationCheckScene : IStartScene
{
    public const string SceneName = "simulation";

    public string Name => SceneName;
    public string Summary => "the game at its first planner, the story before it passed over (VESPAL_SIM_DAYS=N plays N planners first)";

    public void Load(SceneContext context)
    {
        var world = context.World;
        var audio = context.Own(new AudioSystem(new RaylibAudioBackend()));
        var objects = GameScene.Load(world, new GameSceneSetup
        {
            Audio = audio,
            Assets = context.Own(new AssetLoader(world)),
            Frame = context.Frame,
            Fonts = FontProvider.ForSystem(world.App.ContentRoot),
            Input = context.Input,
        });
        var days = int.TryParse(Environment.GetEnvironmentVariable("VESPAL_SIM_DAYS"), out var n) ? Math.Max(0, n) : 0;
        world.CreateObject("SimulationCheck").AddComponent<Director>(d => (d.Objects, d.Days) = (objects, days));
    }

    sealed class Director : Component
    {
        public GameSceneObjects? Objects;
        public int Days;
        bool started;

        protected override void OnUpdate()
        {
            if (Objects is not { } o) return;
            if (!started)
            {
                // As a player would: once the title has opened and focused New Game.
                if (!o.Title.IsOpen || o.Title.buttonNewGame?.Owner is not { } newGame || o.EventSystem.SelectedObject != newGame) return;
                started = true;
                o.Title.Hide();
                o.GameManager.NewGame();
                return;
            }
            if (o.Engine.IsPlaying) o.Engine.EndScenario();
            else if (o.Simulation is { IsOpen: true, IsPlaying: false } planner && Days > 0 && o.GameManager.GameStatusParam is { } status)
            {
                Days--;
                var data = planner.simulationData!;
                var left = status.ActionPoint;
                foreach (var kind in new[] { SimulationActionType.Cleaning, SimulationActionType.Cooking, SimulationActionType.Service, SimulationActionType.Yumori })
                    if (data.GetAction(kind) is { } action && action.Cost <= left && planner.taskList!.AddItem(action)) left -= action.Cost;
                planner.OnPlayAction();
                StartRoutine(Skip(planner));
            }
        }

        // Presses the reveal's next button each frame of the scripted days, as an impatient player would.
        static System.Collections.IEnumerator Skip(SimulationController planner)
        {
            while (planner.IsPlaying)
            {
                planner.simulationActionMode?.buttonNext?.OnClickEvent();
                yield return null;
            }
        }
    }
}
