using System.Collections;
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;
using static Vespal.Game.InputManager;

namespace Vespal.Game;

/// <summary>
/// The effect player: for each played action it lists the effect lines, reveals them one at a time,
/// has each applied the moment it shows, marks a queued event scene and waits for the player.
/// </summary>
public sealed class SimulationActionMode : Component
{
    /// <summary>The least time a line or the announcement stays before input may move on.</summary>
    public const float LineHold = 0.2f;
    /// <summary>After this long a line moves on without input.</summary>
    public const float LineTimeout = 1.0f;
    /// <summary>The wait after the last line before input ends the action.</summary>
    public const float EndHold = 0.5f;
    /// <summary>The distance between two line texts, in design pixels.</summary>
    public const float LineSpacing = 64f;

    public SceneObject? root;
    public SimulationCharaImage? charaImage;
    public Label? textBase;
    public Label? textScenarioStart;
    public UIButton? buttonNext;
    readonly List<Label> textObjects = [];
    bool isNext, isSkip, isOpen;
    Color textColor = Color.White;

    public bool IsOpen => isOpen;
    public IReadOnlyList<Label> TextObjects => textObjects;

    protected override void OnCreate()
    {
        root?.SetActive(false);
        buttonNext?.OnClick.AddListener(() => isNext = true);
        if (textBase is not null)
        {
            textColor = textBase.Color;
            textBase.Owner.SetActive(false);
        }
    }

    public void Open()
    {
        isSkip = false;
        isOpen = true;
        textScenarioStart?.Owner.SetActive(false);
        root?.SetActive(true);
        InputManager.Instance?.PushSettings(InputSettings.Create(
        [
            InputSettingsKey.Create(InputType.Cross, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Next), KeyInputParam.Override, _ => isNext = true),
            InputSettingsKey.Create(InputType.R2, LanguageProjectSystemText.LocalizeText(ProjectSystemText.ManualSkip), KeyInputParam.Override,
                _ => isSkip = true, _ => isSkip = false),
        ], InputModuleType.Default, KeyInputParam.Block, false));
    }

    public void Close()
    {
        if (isOpen) InputManager.Instance?.PopSettings();
        isOpen = false;
        root?.SetActive(false);
        foreach (var text in textObjects) text.Owner.Destroy();
        textObjects.Clear();
    }

    /// <summary>Reuses the line text at the index or makes one like the template; it starts clear.</summary>
    public Label MakeText(int index, string text, UiRect parent)
    {
        Label label;
        if (index < textObjects.Count) label = textObjects[index];
        else
        {
            var rect = parent.CreateChild("Line" + index);
            var template = textBase!;
            var place = template.Rect;
            rect.AnchorMin = place.AnchorMin;
            rect.AnchorMax = place.AnchorMax;
            rect.Pivot = place.Pivot;
            rect.SizeDelta = place.SizeDelta;
            rect.AnchoredPosition = place.AnchoredPosition - new Vector2(0, LineSpacing * index);
            label = rect.Owner.AddComponent<Label>();
            label.FontSize = template.FontSize;
            label.HorizontalAlignment = template.HorizontalAlignment;
            label.VerticalAlignment = template.VerticalAlignment;
            label.Bold = template.Bold;
            label.PointerTarget = false;
            textObjects.Add(label);
        }
        label.Text = text;
        label.Color = new Color(0, 0, 0, 0);
        label.Owner.SetActive(true);
        return label;
    }

    /// <summary>Reveals and applies one action's effect lines; ends when the player moves on.</summary>
    public IEnumerator PlayAction(SimulationActionData actionData, bool isScenario, bool isRefreshBonus, int refreshBonusValue,
        bool isMaxActionBonus, int maxActionBonusValue, bool isActionPointPenalty, int actionPointPenaltyValue,
        Action<SimulationParamType, int> onUpdateParam, Action onUpdateScenario)
    {
        var lines = actionData.GetActionData(isRefreshBonus, refreshBonusValue, isMaxActionBonus, maxActionBonusValue,
            isActionPointPenalty, actionPointPenaltyValue);
        if (textScenarioStart is not null)
        {
            textScenarioStart.Color = new Color(0, 0, 0, 0);
            textScenarioStart.Owner.SetActive(isScenario);
        }
        charaImage?.Setup(actionData.ActionType);
        foreach (var text in textObjects)
        {
            text.Text = "";
            text.Owner.SetActive(false);
        }
        var parent = textBase?.Rect.Parent;
        var shown = new List<Label>(lines.Length);
        if (parent is not null)
            for (var i = 0; i < lines.Length; i++) shown.Add(MakeText(i, lines[i].Text, parent));

        for (var i = 0; i < lines.Length; i++)
        {
            isNext = false;
            if (i < shown.Count) shown[i].Color = textColor;
            onUpdateParam(lines[i].ParamType, lines[i].Value);
            yield return WaitForPlayer();
        }
        if (isScenario)
        {
            if (textScenarioStart is not null) textScenarioStart.Color = textColor;
            onUpdateScenario();
            yield return WaitForPlayer();
        }

        isNext = false;
        yield return Wait.Seconds(EndHold);
        while (!isNext && !isSkip) yield return null;
        yield return null;
    }

    IEnumerator WaitForPlayer()
    {
        var timer = 0f;
        yield return Wait.Seconds(LineHold);
        while (!isSkip && !isNext && timer <= LineTimeout)
        {
            yield return null;
            timer += World.Time.DeltaTime;
        }
    }
}
