using System.Globalization;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>The planner's row of action-point slots and the queue of actions the player added.</summary>
public sealed class SimulationTaskList : Component
{
    /// <summary>The slots the planner's row holds; the rule data may not give more points than this.</summary>
    public const int SlotCount = 8;

    public Label? costText;
    public SimulationTaskItem[] taskItems = [];
    readonly List<SimulationActionData> actionDatas = [];

    /// <summary>The action points available to this planner.</summary>
    public int TaskCost { get; private set; }

    /// <summary>The slots that are free or hold an action, in slot order.</summary>
    public SimulationTaskItem[] TaskItems => [.. taskItems.Where(t => t.IsActive)];

    /// <summary>The queue, in the order the player added it.</summary>
    public SimulationActionData[] ActionDatas => [.. actionDatas];

    /// <summary>The points the queued actions cost.</summary>
    public int CurrentConst
    {
        get
        {
            var sum = 0;
            foreach (var action in actionDatas) sum += action.Cost;
            return sum;
        }
    }

    public void Setup(int taskCost)
    {
        TaskCost = taskCost;
        if (costText is not null) costText.Text = taskCost.ToString(CultureInfo.InvariantCulture);
        actionDatas.Clear();
        Refresh();
    }

    /// <summary>Queues the action when its cost fits the free points; otherwise nothing happens.</summary>
    public bool AddItem(SimulationActionData actionData)
    {
        ArgumentNullException.ThrowIfNull(actionData);
        if (TaskCost - CurrentConst < actionData.Cost) return false;
        actionDatas.Add(actionData);
        Refresh();
        return true;
    }

    public void RemoveAll()
    {
        actionDatas.Clear();
        Refresh();
    }

    /// <summary>Removes the last queue entry that is this very asset.</summary>
    public void RemoveItem(SimulationActionData actionData)
    {
        var index = actionDatas.LastIndexOf(actionData);
        if (index >= 0) actionDatas.RemoveAt(index);
        Refresh();
    }

    public void Refresh()
    {
        for (var i = 0; i < taskItems.Length; i++) taskItems[i].Setup(i < TaskCost);
        var slot = 0;
        foreach (var action in actionDatas)
            for (var k = 0; k < action.Cost && slot < taskItems.Length; k++, slot++)
            {
                // Costs are at least 1 and the points at most the slots, so this stays in the row.
                taskItems[slot].Setup(true);
                taskItems[slot].SetIcon(action);
            }
    }
}

/// <summary>One action-point slot: free, beyond the points, holding an action, playing, or with an event.</summary>
public sealed class SimulationTaskItem : Component
{
    public Image? imageActive, imageDisable, imageTask, imageMark, imageScenario;
    public Sprite? cleaningIcon, yumoriIcon, cookingIcon, serviceIcon, refreshIcon;

    public SimulationActionData? ActionData { get; private set; }

    public bool IsActive => Shown(imageActive) || Shown(imageTask);

    protected override void OnCreate()
    {
        Show(imageActive, false);
        Show(imageDisable, true);
        Show(imageTask, false);
        Show(imageMark, false);
        Show(imageScenario, false);
    }

    public void Setup(bool isActive)
    {
        Show(imageActive, isActive);
        Show(imageDisable, !isActive);
        Show(imageTask, false);
        Show(imageScenario, false);
        ActionData = null;
    }

    public void SetIcon(SimulationActionData actionData)
    {
        ActionData = actionData;
        if (imageTask is not null)
            imageTask.Sprite = actionData.ActionType switch
            {
                SimulationActionType.Cleaning => cleaningIcon,
                SimulationActionType.Yumori => yumoriIcon,
                SimulationActionType.Cooking => cookingIcon,
                SimulationActionType.Service => serviceIcon,
                _ => refreshIcon,
            };
        Show(imageActive, false);
        Show(imageTask, true);
        Show(imageScenario, false);
    }

    public void FocusMode() => Show(imageMark, true);
    public void UnfocusMode() => Show(imageMark, false);

    public void HasScenario()
    {
        Show(imageTask, false);
        Show(imageScenario, true);
    }

    public bool IsMarked => Shown(imageMark);
    public bool IsScenario => Shown(imageScenario);

    static bool Shown(Image? image) => image is { IsAlive: true } && image.Owner.ActiveSelf;

    static void Show(Image? image, bool on)
    {
        if (image is { IsAlive: true }) image.Owner.SetActive(on);
    }
}

/// <summary>The current chapter's goals and a two-digit count of the days remaining.</summary>
public sealed class SimulationGoalParam : Component
{
    public SceneObject? root;
    public Image? imageDay10, imageDay1;
    public Sprite?[] number = new Sprite?[10];
    public Label? textClean, textQuality, textCooking, textService, textFacility;

    public void Setup(int renderDay, SimulationConstData.ChapterGoalParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        root?.SetActive(true);
        // A negative count would index the digits below 0: it shows as 0.
        renderDay = Math.Max(0, renderDay);
        if (imageDay10 is not null)
        {
            imageDay10.Owner.SetActive(renderDay > 9);
            if (renderDay > 9) imageDay10.Sprite = number[renderDay / 10 % 10];
        }
        if (imageDay1 is not null) imageDay1.Sprite = number[renderDay % 10];
        Set(textClean, param.Clean);
        Set(textQuality, param.Quality);
        Set(textCooking, param.Cooking);
        Set(textService, param.Service);
        Set(textFacility, param.Facility);
    }

    public void Hide() => root?.SetActive(false);

    static void Set(Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
