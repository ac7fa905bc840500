/*
 * Builds the settings pages that show and change the controls bound to fourteen logical buttons,
 * one page for the keyboard and one for the gamepad. OpenView gives each row its InputType as a
 * number and a callback, then links the rows to each other. A click sends that number back to the
 * page, which starts a rebinding with callbacks to refresh the rows or stop their pulses. The rows
 * must be set up before they are linked, because the links use the selectable each row stores
 * during setup.
 */
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;
using InputType = Vespal.Game.InputManager.InputType;

namespace Vespal.Game;

/// <summary>
/// A binding row: the icons of the controls now bound to its logical button, and a pulse while a
/// rebinding of it listens. A click hands its button to the page, which starts the rebinding.
/// </summary>
public abstract class ConfigItemBinding : ConfigItemBase
{
    public InputType inputType;
    public UIButton? button;
    public Image? imageKeyIcon;
    public SimpleFadeLoopCanvasGroup? fadeLoop;
    /// <summary>
    /// Entry i shows binding i. The list only grows: spare clones are hidden and used again by a
    /// later refresh.
    /// </summary>
    public readonly List<Image> imageKeyIcons = [];
    /// <summary>
    /// The logical button as a number, handed to the page on a click; SetupItem takes it and
    /// inputType from the same argument.
    /// </summary>
    public int value;

    protected abstract bool IsKeyboard { get; }

    /// <summary>Whether a click starts the pulse.</summary>
    protected virtual bool PulsesOnClick => true;

    protected override void OnCreate()
    {
        // The template takes index 0, so the first clone gets position 1 and lands one step to its
        // right.
        if (imageKeyIcon is not null) imageKeyIcons.Add(imageKeyIcon);
    }

    protected override void OnStart()
    {
        if (button is null) return;
        button.OnClick.AddListener(OnClick);
        // The rows light their frame and name the page like every other row.
        button.OnSelected.AddListener(() => OnSelected(button.Selectable));
        button.OnExit.AddListener(OnExit);
    }

    void OnClick()
    {
        // The pulse starts before the page is told, so a refresh or reset that the callback causes
        // can still stop it.
        if (PulsesOnClick) fadeLoop?.Play();
        onChangedValue?.Invoke(value);
    }

    public override void SetupItem(bool isSelected, int initializeValue, bool notChangeVisual)
    {
        // Must precede RefreshItem, which looks up the bindings of inputType.
        inputType = (InputType)initializeValue;
        RefreshItem();
        value = initializeValue;
        LastSelectedSelectable = button?.Selectable;
        if (isSelected) Focus(button?.Selectable);
        SetNavigation();
    }

    /// <summary>The icon of each bound control, in binding order; images are cloned as needed and the rest hidden.</summary>
    public override void RefreshItem()
    {
        // Without an input manager the list is empty and every icon is hidden.
        var paths = InputManager.Instance?.GetInputActionBindingEffectivePath(inputType, IsKeyboard) ?? [];
        var icons = InputIconManager.Instance;
        var family = IsKeyboard ? GamepadIconType.Xbox : GamepadTypeDetector.GetCurrentGamepadIconType();
        var sprites = new List<Sprite?>(paths.Length);
        foreach (var path in paths)
            sprites.Add(IsKeyboard ? icons?.GetKeyboardInputIconSprite(path) : icons?.GetGamepadInputIconSprite(family, path));
        // With one icon and two bindings, one clone is added; if a later refresh finds one
        // binding, that clone is hidden. Without a template no clone can be made, and bindings
        // beyond the existing icons are not shown.
        if (imageKeyIcon is not null)
        {
            while (imageKeyIcons.Count < sprites.Count) imageKeyIcons.Add(CloneIcon(imageKeyIcon, imageKeyIcons.Count));
        }
        for (var i = 0; i < imageKeyIcons.Count; i++)
        {
            var shown = i < sprites.Count;
            imageKeyIcons[i].Owner.SetActive(shown);
            if (shown) imageKeyIcons[i].Sprite = sprites[i];
        }
        fadeLoop?.Stop();
    }

    public override void ResetAnimation() => fadeLoop?.Stop();

    /// <summary>A copy of the template icon beside it, under the same parent.</summary>
    static Image CloneIcon(Image template, int position)
    {
        // The template must have a UiRect; a missing one fails here.
        var source = template.Owner.GetComponent<UiRect>()!;
        var obj = (template.Owner.Parent ?? template.Owner).CreateChild($"{template.Owner.Name} ({position})");
        obj.Layer = template.Owner.Layer;
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = source.AnchorMin;
        rect.AnchorMax = source.AnchorMax;
        rect.Pivot = source.Pivot;
        rect.SizeDelta = source.SizeDelta;
        // Steps by the icon's width plus a gap of 12: for a width of 40, position 2 sits 104 to
        // the right of the template. The sprite is not copied, since RefreshItem assigns it.
        rect.AnchoredPosition = source.AnchoredPosition + new System.Numerics.Vector2(position * (source.SizeDelta.X + 12f), 0f);
        var image = obj.AddComponent<Image>();
        image.Color = template.Color;
        image.PreserveAspect = template.PreserveAspect;
        image.PointerTarget = template.PointerTarget;
        return image;
    }

    public override void SetNavigation() => NavigationUtility.NavigationSingle(button?.Selectable, Left, Right, Up, Down);
}

public sealed class ConfigItemKeyboard : ConfigItemBinding
{
    protected override bool IsKeyboard => true;
}

public sealed class ConfigItemGamepad : ConfigItemBinding
{
    public bool notChangeVisual;

    protected override bool IsKeyboard => false;
    /// <summary>
    /// A display-only row starts no rebinding, so a pulse would signal listening that never
    /// happens.
    /// </summary>
    protected override bool PulsesOnClick => !notChangeVisual;

    public override void SetupItem(bool isSelected, int initializeValue, bool notChangeVisual)
    {
        // Kept for PulsesOnClick, as the base method does not use the flag.
        this.notChangeVisual = notChangeVisual;
        base.SetupItem(isSelected, initializeValue, notChangeVisual);
    }
}

/// <summary>The fourteen binding rows of one scheme in two columns; choosing a row rebinds its button.</summary>
public abstract class ConfigContentsBindingView : ConfigContentsBaseView
{
    public ConfigItem? cursorUp, cursorRight, cursorDown, cursorLeft, cancel, confirm, settings, backlog, autoMode, manualSkip, autoSkip, save, load, voiceHighlight;
    public Label? textTitle;

    /// <summary>
    /// Matched to Rows by index, so Rows[4], cancel, shows InputType.Circle. Change both in step,
    /// and keep the four directions first, because the gamepad page picks its display-only rows by
    /// index.
    /// </summary>
    public static readonly InputType[] RowButtons =
    [
        InputType.Up, InputType.Right, InputType.Down, InputType.Left, InputType.Circle, InputType.Cross, InputType.Square, InputType.Triangle,
        InputType.R1, InputType.R2, InputType.Start, InputType.L1, InputType.L2, InputType.R3,
    ];

    /// <summary>
    /// Builds a new array at each read, so changing an element of it does not change the page's
    /// fields.
    /// </summary>
    public ConfigItem?[] Rows => [cursorUp, cursorRight, cursorDown, cursorLeft, cancel, confirm, settings, backlog, autoMode, manualSkip, autoSkip, save, load, voiceHighlight];

    protected abstract ProjectSystemText TitleKey { get; }

    protected abstract BindingOverridesSave Scheme(ConfigSave configSave);

    /// <summary>Whether a row only shows its bindings.</summary>
    protected virtual bool IsDisplayOnly(int row) => false;

    public override void OpenView(bool autoFocus, ConfigSave configSave, Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        var scheme = Scheme(configSave);
        var rows = Rows;
        for (var i = 0; i < rows.Length; i++)
        {
            var displayOnly = IsDisplayOnly(i);
            // The row passes back its own number as v, so one callback shape serves every row.
            // Display-only rows get an empty callback and their clicks change nothing.
            Action<int> onChanged = displayOnly ? _ => { } : v => scheme.StartRebind((InputType)v, _ => RefreshAllItems(), null, ResetAllAnimation);
            rows[i]?.Setup(i == 0 && autoFocus, (int)RowButtons[i], onChanged, _ =>
            {
                if (textTitle is not null) textTitle.Text = LanguageProjectSystemText.LocalizeText(TitleKey);
            }, displayOnly);
        }
        // A missing row gives a null link instead of failing.
        Selectable? S(ConfigItem? row) => row?.LastSelectedSelectable;
        // Eight rows stand on the left, cursorUp to backlog, and six on the right, autoMode to
        // voiceHighlight. As the right side is shorter, confirm, settings and backlog all lead
        // right to voiceHighlight, which leads back left to confirm. The links are written out by
        // hand, so a new row must be added to its neighbours' calls too.
        cursorUp?.UpdateNavigation(left, S(autoMode), up, S(cursorRight));
        cursorRight?.UpdateNavigation(left, S(manualSkip), S(cursorUp), S(cursorDown));
        cursorDown?.UpdateNavigation(left, S(autoSkip), S(cursorRight), S(cursorLeft));
        cursorLeft?.UpdateNavigation(left, S(save), S(cursorDown), S(cancel));
        cancel?.UpdateNavigation(left, S(load), S(cursorLeft), S(confirm));
        confirm?.UpdateNavigation(left, S(voiceHighlight), S(cancel), S(settings));
        settings?.UpdateNavigation(left, S(voiceHighlight), S(confirm), S(backlog));
        backlog?.UpdateNavigation(left, S(voiceHighlight), S(settings), down);
        autoMode?.UpdateNavigation(S(cursorUp), right, up, S(manualSkip));
        manualSkip?.UpdateNavigation(S(cursorRight), right, S(autoMode), S(autoSkip));
        autoSkip?.UpdateNavigation(S(cursorDown), right, S(manualSkip), S(save));
        save?.UpdateNavigation(S(cursorLeft), right, S(autoSkip), S(load));
        load?.UpdateNavigation(S(cancel), right, S(save), S(voiceHighlight));
        voiceHighlight?.UpdateNavigation(S(confirm), right, S(load), down);
        LastSelectedSelectable = S(cursorUp);
    }

    public override void CloseView() { }

    /// <summary>
    /// Reads the bindings of every row again, not only the one rebound, then updates the key help
    /// so its prompts follow the same bindings.
    /// </summary>
    void RefreshAllItems()
    {
        foreach (var row in Rows) row?.RefreshItem();
        InputManager.Instance?.RefreshKeyHelp();
    }

    /// <summary>
    /// Stops the pulses without reading the bindings again, leaving the icons as they are.
    /// </summary>
    void ResetAllAnimation()
    {
        foreach (var row in Rows) row?.ResetAnimation();
    }
}

public sealed class ConfigContentsKeyboardView : ConfigContentsBindingView
{
    protected override ProjectSystemText TitleKey => ProjectSystemText.ConfigTitleKeyboard;
    protected override BindingOverridesSave Scheme(ConfigSave configSave) => configSave.ConfigKeyboardSave;
}

/// <summary>
/// Rows 0 to 3 hold the directions in RowButtons, so here they show their icons but neither pulse
/// nor start a rebinding.
/// </summary>
public sealed class ConfigContentsGamepadView : ConfigContentsBindingView
{
    protected override ProjectSystemText TitleKey => ProjectSystemText.ConfigTitleGamepad;
    protected override BindingOverridesSave Scheme(ConfigSave configSave) => configSave.ConfigGamepadSave;

    // The pad's directions are the d-pad and the left stick, which a rebinding never picks.
    protected override bool IsDisplayOnly(int row) => row < 4;
}
