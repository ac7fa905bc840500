/*
 * Connects the settings pages to their input controls. A page calls ConfigItem.Setup, which passes
 * a starting value and callbacks to its ConfigItemBase, and the slider or the toggles then show
 * that value. Input travels the other way: a widget event reaches HandleChangeValue, which drops
 * repeats, stores Value and calls the page back, while focus events switch the row's frame. Links
 * to neighbouring controls are kept in Left, Right, Up and Down and applied by SetNavigation, so
 * they outlast a change of the chosen toggle. ConfigItemToggle stands outside this path and swaps
 * two looks.
 */
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// One settings control (a slider, a row of choices, a binding row): it writes nothing itself but
/// reports a new value, its focus and its focus loss, and keeps its outer navigation links.
/// </summary>
public abstract class ConfigItemBase : Component
{
    protected Action<int>? onChangedValue;
    protected Action? onFocus;
    protected Action? onExit;

    /// <summary>The control to focus when the row is entered.</summary>
    public Selectable? LastSelectedSelectable { get; protected set; }

    public int Value { get; protected set; }

    public Selectable? Left { get; protected set; }
    public Selectable? Right { get; protected set; }
    public Selectable? Up { get; protected set; }
    public Selectable? Down { get; protected set; }

    public abstract void SetupItem(bool isSelected, int initializeValue, bool notChangeVisual);

    public abstract void SetNavigation();

    /// <summary>
    /// The callbacks and Value are stored before SetupItem runs, and the order matters. Setting
    /// slider.Value can raise a change event, which HandleChangeValue drops because Value already
    /// equals it, and Focus needs onFocus in place.
    /// </summary>
    public virtual void Setup(bool isSelected, int initializeValue, Action<int>? onChangedValue, Action? onFocus, Action? onExit, bool notChangeVisual)
    {
        this.onChangedValue = onChangedValue;
        this.onFocus = onFocus;
        this.onExit = onExit;
        Value = initializeValue;
        SetupItem(isSelected, initializeValue, notChangeVisual);
    }

    public virtual void RefreshItem() { }

    public virtual void ResetAnimation() { }

    /// <summary>Each link given replaces the one it stands for; the others stay.</summary>
    public void UpdateNavigation(Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        if (left is not null) Left = left;
        if (right is not null) Right = right;
        if (up is not null) Up = up;
        if (down is not null) Down = down;
        SetNavigation();
    }

    /// <summary>
    /// Passing null to UpdateNavigation leaves a link as it is, so clearing the links takes this
    /// method.
    /// </summary>
    public void ResetNavigation()
    {
        Left = Right = Up = Down = null;
        SetNavigation();
    }

    /// <summary>
    /// Reports without storing. The slider and the toggles set Value first, so a callback that
    /// reads it sees the new one.
    /// </summary>
    public void OnChangeValue(int value) => onChangedValue?.Invoke(value);

    public void OnSelected(Selectable? selectable)
    {
        LastSelectedSelectable = selectable;
        onFocus?.Invoke();
    }

    public void OnExit() => onExit?.Invoke();

    public void SetLastSelectedSelectable(Selectable? selectable) => LastSelectedSelectable = selectable;

    /// <summary>
    /// Reports focus before asking InputManager for it, so the row's frame lights even when there
    /// is no InputManager instance. It leaves LastSelectedSelectable alone; the SetupItem methods
    /// here set that beforehand.
    /// </summary>
    protected void Focus(Selectable? selectable)
    {
        onFocus?.Invoke();
        InputManager.Instance?.SetFocus(selectable, true);
    }
}

/// <summary>A settings row: its control and the focus frame lit while the control has focus.</summary>
public sealed class ConfigItem : Component
{
    public ConfigItemBase? configItem;
    public SceneObject? imageSelected;

    public int Value => configItem?.Value ?? 0;
    public Selectable? LastSelectedSelectable => configItem?.LastSelectedSelectable;
    public bool IsFrameOn => imageSelected is { ActiveSelf: true };

    /// <param name="onFocus">Called with the control's value when it gains focus.</param>
    public void Setup(bool isSelected, int initializeValue, Action<int>? onChangedValue, Action<int>? onFocus, bool notChangeVisual)
    {
        // The frame goes dark before the control is set up, because a focused setup calls the
        // focus callback at once and lights it. The other way round would put it out again.
        ShowFrame(false);
        configItem?.Setup(isSelected, initializeValue, onChangedValue,
            () =>
            {
                onFocus?.Invoke(configItem.Value);
                ShowFrame(true);
            },
            () => ShowFrame(false), notChangeVisual);
    }

    public void UpdateNavigation(Selectable? left, Selectable? right, Selectable? up, Selectable? down) => configItem?.UpdateNavigation(left, right, up, down);

    public void RefreshItem() => configItem?.RefreshItem();

    public void ResetAnimation() => configItem?.ResetAnimation();

    void ShowFrame(bool on) => imageSelected?.SetActive(on);
}

/// <summary>A slider of whole steps.</summary>
public sealed class ConfigItemSlider : ConfigItemBase
{
    public UISlider? slider;

    protected override void OnStart()
    {
        if (slider is null) return;
        slider.OnValueChanged.AddListener(v => HandleChangeValue((int)v));
        slider.OnSelected.AddListener(() => OnSelected(slider.Selectable));
        slider.OnExit.AddListener(OnExit);
    }

    public override void SetupItem(bool isSelected, int initializeValue, bool notChangeVisual)
    {
        if (slider is null) return;
        slider.Value = initializeValue;
        LastSelectedSelectable = slider.Selectable;
        if (isSelected) Focus(slider.Selectable);
        SetNavigation();
    }

    public void HandleChangeValue(int value)
    {
        // Going from 7 to 8 reports 8 once; further events at 8 stop here.
        if (value == Value) return;
        Value = value;
        OnChangeValue(value);
        SetNavigation();
    }

    public override void SetNavigation() => NavigationUtility.NavigationSingle(slider?.Selectable, Left, Right, Up, Down);
}

/// <summary>A row of choices of which one is on; the value is the index of that one.</summary>
public sealed class ConfigItemToggles : ConfigItemBase
{
    public UIToggle[] toggles = [];

    protected override void OnStart()
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            // Each listener needs its own copy: the loop variable i is shared by the lambdas and
            // would equal toggles.Length by the time an event arrives.
            var index = i;
            var toggle = toggles[i];
            toggle.Owner.SetActive(true);
            toggle.OnChangeValue.AddListener(on => HandleChangeValue(index, on));
            toggle.OnSelected.AddListener(() => OnSelected(toggle.Selectable));
            toggle.OnExit.AddListener(OnExit);
        }
    }

    public override void SetupItem(bool isSelected, int initializeValue, bool notChangeVisual)
    {
        // A value outside the row, say 3 with three toggles, turns each one off, leaves
        // LastSelectedSelectable as it was and takes no focus.
        for (var i = 0; i < toggles.Length; i++)
        {
            toggles[i].Owner.SetActive(true);
            toggles[i].SetIsOnWithoutNotify(i == initializeValue);
            if (i != initializeValue) continue;
            LastSelectedSelectable = toggles[i].Selectable;
            if (isSelected) Focus(toggles[i].Selectable);
        }
        SetNavigation();
    }

    public void HandleChangeValue(int index, bool isOn)
    {
        // Moving from choice 0 to choice 1 can raise an off event for 0 and an on event for 1. The
        // off event is dropped, so the page hears one change.
        if (!isOn || index == Value) return;
        Value = index;
        // Set before the callback, since the page's column reads it there to relink the rows above
        // and below.
        LastSelectedSelectable = toggles[index].Selectable;
        OnChangeValue(index);
        SetNavigation();
    }

    public override void SetNavigation()
    {
        // Toggles without a Selectable are left out, so left and right step past them.
        var items = new List<Selectable>(toggles.Length);
        foreach (var t in toggles)
            if (t.Selectable is { } s) items.Add(s);
        NavigationUtility.NavigationHorizontal(items, Left, Right, Up, Down);
    }
}

/// <summary>A labelled choice with a chosen and an unchosen look.</summary>
public sealed class ConfigItemToggle : Component
{
    public Label? textLabel;
    public SceneObject? selected, unSelected;

    public void Setup(string label, bool isSelected)
    {
        if (textLabel is not null) textLabel.Text = label;
        SetSelected(isSelected);
    }

    public void SetSelected(bool isSelected)
    {
        selected?.SetActive(isSelected);
        unSelected?.SetActive(!isSelected);
    }
}
