/*
 * Checks how input reaches the page: through the wheel, the "next" action, the pointer handler and
 * the global switch, and what each interface status does with it. It also covers parts that attach
 * to the engine, namely custom-command managers, message windows and an embedded choice list. Each
 * test runs on a fresh ScenarioRig. Start boots a three-page scenario and returns once the first
 * page waits, so page index 0 is the starting point for the checks on advancing.
 */
using Vespal.Engine;
using Vespal.Engine.Input;

namespace Vespal.Scenario.Tests;

/// <summary>The interface manager's base step, the global input switch, the custom-command managers.</summary>
public sealed class InterfaceBaseTests : IDisposable
{
    readonly ScenarioRig rig = new();

    /// <summary>
    /// At speed 1 a text shows at once, so a single "next" advances the page instead of first
    /// completing the text.
    /// </summary>
    public InterfaceBaseTests() => rig.Config.MessageSpeed = 1f;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Components that must hear of the boot have to be added before this call.
    /// </summary>
    void Start()
    {
        rig.Boot("*A\ntext | 一\ntext | 二\ntext | 三\nend");
        rig.Engine.JumpScenario("A");
        rig.RunUntil(() => rig.Page.IsWaitInput);
    }

    [Fact]
    public void The_wheel_towards_the_player_advances_only_while_the_configuration_allows_it()
    {
        Start();
        // A negative wheel value means towards the player and asks for the next page, a positive
        // one opens the backlog.
        rig.Ui!.Strategy.Wheel = -0.2f;
        rig.Step();
        Assert.Equal(1, rig.Page.PageIndex);
        rig.RunUntil(() => rig.Page.IsWaitInput);
        rig.Config.MouseWheelAdvances = false;
        rig.Ui.Strategy.Wheel = -0.2f;
        // A second frame gives a late advance the chance to show up before the index is checked.
        rig.Step(2);
        Assert.Equal(1, rig.Page.PageIndex);
    }

    [Fact]
    public void The_wheel_away_opens_the_backlog_while_waiting_and_next_restores_a_hidden_window()
    {
        Start();
        rig.Ui!.Strategy.Wheel = 0.5f;
        rig.Step();
        Assert.Equal(ScenarioUiStatus.Backlog, rig.Ui.Status);
        Assert.True(rig.BacklogView.IsOpen);
        rig.Next();
        Assert.Equal(0, rig.Page.PageIndex); // the backlog takes no "next"

        rig.Ui.Status = ScenarioUiStatus.HideMessageWindow;
        // Hiding the window also closes the backlog that was open, so both conditions must be
        // false.
        Assert.False(rig.BacklogView.IsOpen || rig.Windows.IsShow);
        // This "next" is used up by bringing the window back, which is why the page index stays 0
        // below.
        rig.Next();
        Assert.Equal(ScenarioUiStatus.Default, rig.Ui.Status);
        Assert.True(rig.Windows.IsShow);
        Assert.Equal(0, rig.Page.PageIndex);
    }

    [Fact]
    public void While_the_global_input_switch_is_off_nothing_advances()
    {
        Start();
        rig.Engine.Input.EnableInput = false;
        rig.Next();
        Assert.Equal(0, rig.Page.PageIndex);
        rig.Engine.Input.EnableInput = true;
        rig.Next();
        Assert.Equal(1, rig.Page.PageIndex);
    }

    /// <summary>
    /// The trigger lives for one frame: it is set at once by the handler and cleared by the next
    /// step. The base handler does not turn it into an advance, so the index stays 0.
    /// </summary>
    [Fact]
    public void The_base_pointer_handler_sets_the_trigger_for_the_frame_and_never_advances()
    {
        Start();
        rig.Ui!.OnPointerDown(new ScenarioPointer(MouseButton.Left, new(10, 20)));
        Assert.True(rig.Page.InputTrigger);
        rig.Step();
        Assert.False(rig.Page.InputTrigger);
        Assert.Equal(0, rig.Page.PageIndex);
    }

    [Fact]
    public void Without_a_strategy_every_input_question_is_answered_no()
    {
        var input = new ScenarioInput();
        Assert.False(input.IsInputNextButton() || input.IsInputNexByMouse() || input.IsInputOpenBackLog() || input.IsInputGuiClose());
        Assert.Equal(0f, input.GetMouseWheelAxis());
        // With no strategy set, this call just has to pass without throwing.
        input.SetIsNextButton(true);
        var strategy = new TestStrategy();
        input.SetStrategy(strategy);
        input.SetIsNextButton(true);
        Assert.True(input.IsInputNextButton());
        // The button flag is held by the strategy, so Reset has to clear it there.
        input.Reset();
        Assert.False(strategy.IsNextButton);
    }

    sealed class CountingCommands : ScenarioCustomCommandManager
    {
        public int Boots, Clears;
        public override void OnBootInit() => Boots++;
        public override void OnClear() => Clears++;
    }

    [Fact]
    public void Custom_command_managers_hear_of_every_boot_and_every_clear_even_when_inactive()
    {
        var holder = rig.World.CreateObject("Commands");
        var manager = holder.AddComponent<CountingCommands>();
        holder.SetActive(false);
        Start();
        Assert.Equal(1, manager.Boots);
        // Booting and jumping may already have cleared the manager, so the test counts from here
        // and expects EndScenario to add exactly one.
        var clears = manager.Clears;
        rig.Engine.EndScenario();
        Assert.Equal(clears + 1, manager.Clears);
    }

    /// <summary>
    /// With no interface manager in the rig, nothing there passes input on. Auto-advance has to
    /// finish the page, mark it as read and reach the end within 300 frames.
    /// </summary>
    [Fact]
    public void Without_an_interface_manager_the_engine_drives_the_page_itself()
    {
        using var bare = new ScenarioRig(withUi: false);
        bare.Config.IsAutoAdvance = true;
        var ends = 0;
        bare.Engine.ScenarioPlayer.OnEndScenario += _ => ends++;
        bare.Boot("*A\ntext | 一\nend");
        bare.Engine.JumpScenario("A");
        bare.RunUntil(() => ends == 1, 300);
        Assert.True(bare.Engine.ReadHistory.IsRead("A", 0));
    }

    [Fact]
    public void Message_windows_are_found_below_the_engine_even_when_inactive_and_can_be_switched()
    {
        var second = rig.Windows.Owner.CreateChild("NovelWindow").AddComponent<ScenarioMessageWindow>();
        // The window is switched off before the list is read, to show that the search includes
        // inactive objects. ChangeCurrentWindow then activates it and deactivates the former
        // window.
        second.Owner.SetActive(false);
        Assert.Equal([rig.Window, second], rig.Windows.Windows);
        Assert.Same(rig.Window, rig.Windows.CurrentWindow);
        Start();
        Assert.True(rig.Windows.ChangeCurrentWindow("NovelWindow"));
        Assert.True(second.Owner.ActiveSelf);
        Assert.False(rig.Window.Owner.ActiveSelf);
        rig.Next();
        Assert.Equal("二", second.Text);
        Assert.Equal(ScenarioConfig.DefaultMessageWindowTransparency, second.Transparency);
        rig.Config.MessageWindowTransparency = 0.6f;
        // A changed setting reaches the window at once, without a frame in between.
        Assert.Equal(0.6f, second.Transparency);
    }
}

public sealed class EmbeddedPartsTests : IDisposable
{
    readonly ScenarioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// InitEngine puts the embedded list in place of the rig's own one, which must stay empty while
    /// the choice is shown. ReleaseEngine has to give the place back, or later choices would go to
    /// a list the engine no longer owns.
    /// </summary>
    [Fact]
    public void An_embedded_choice_list_takes_the_choices_until_it_is_released()
    {
        var embedded = rig.World.CreateObject("Elsewhere").AddComponent<ScenarioSelectionManager>();
        embedded.InitEngine(rig.Engine);
        Assert.Same(embedded, rig.Engine.SelectionManager);
        rig.Boot("*Ask\nchoice Ask | もう一度");
        rig.Engine.JumpScenario("Ask");
        rig.RunUntil(() => embedded.IsWaitInput);
        Assert.Empty(rig.Choices.Items);

        embedded.ReleaseEngine();
        Assert.Same(rig.Choices, rig.Engine.SelectionManager);
    }
}
