/*
 * Wraps toolkit controls in game widgets that add highlights, sounds and their own events.
 * UISelectable handles focus: hovering starts a routine that asks the event system to select the
 * control one frame later, and OnSelect then lights the highlight, raises OnSelected and may
 * scroll the list. UIButton, UISlider and UIToggle find their control in OnCreate and relay its
 * event through an overridable method. ToggleItems turns a row of UIToggle into tabs, while
 * UIToggleChangeSprite listens to a toolkit toggle directly.
 */
using System.Collections;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The game's focusable widget beside a toolkit control: a focus highlight, the focus sound, the
/// live input layer's memory of the focused widget, hover focus in mouse mode only, and scrolling
/// its list to keep it in view.
/// </summary>
public class UISelectable : Component, ISelectHandler, IDeselectHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Selectable? selectable;
    public UIScrollRect? parentScrollRect;
    public Image? imageSelected, imageSelected2;
    public bool restoreFocus;
    public SoundSystemManager.SystemSEType selectSound = SoundSystemManager.SystemSEType.Move;
    protected UiRect? selectableRectTransform;
    protected bool pointerEnter;

    public Selectable? Selectable => selectable;
    public UIScrollRect? ParentScrollRect { get => parentScrollRect; set => parentScrollRect = value; }
    public UiEvent OnSelected { get; } = new();
    public UiEvent OnExit { get; } = new();
    public bool IsFocus { get; set; }
    public bool IsPointerEnter => pointerEnter;

    /// <summary>The control's own rectangle, which the list scrolls into view.</summary>
    public UiRect? SelectableRect =>
        selectableRectTransform is { IsAlive: true } r ? r : selectableRectTransform = selectable?.Owner.GetComponent<UiRect>();

    /// <summary>
    /// UIButton, UISlider and UIToggle replace this without calling it, so a subclass that does the
    /// same must find its control and call Initialize itself. The rectangle is then looked up on
    /// the first read of SelectableRect.
    /// </summary>
    protected override void OnCreate()
    {
        selectable ??= GetComponent<Selectable>();
        selectableRectTransform = selectable?.Owner.GetComponent<UiRect>();
        Initialize();
    }

    /// <summary>
    /// The lambda reads selectSound when focus arrives, so a later change to the field takes
    /// effect.
    /// </summary>
    protected override void OnStart() => OnSelected.AddListener(() => PlaySe(selectSound));

    /// <summary>Plays an interface sound through the game's sound manager; None plays nothing.</summary>
    protected void PlaySe(SoundSystemManager.SystemSEType type)
    {
        if (type == SoundSystemManager.SystemSEType.None) return;
        // Falls back to searching the world, inactive objects included, when there is no game
        // manager to ask; with neither, the sound is skipped.
        var sound = GameManager.Instance?.SoundSystemManager ?? World.FindFirst<SoundSystemManager>(includeInactive: true);
        sound?.PlaySystemSE(type, null);
    }

    public void Initialize() => ShowHighlight(false);

    /// <summary>
    /// Drops the focus state without raising OnExit; a deselect that follows finds IsFocus false
    /// and raises nothing either.
    /// </summary>
    public void ResetSelected()
    {
        IsFocus = false;
        ShowHighlight(false);
    }

    void ShowHighlight(bool on)
    {
        if (imageSelected is { IsAlive: true }) imageSelected.Owner.SetActive(on);
        if (imageSelected2 is { IsAlive: true }) imageSelected2.Owner.SetActive(on);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        // Set before OnSelected is raised, so listeners see the widget as focused.
        IsFocus = true;
        ShowHighlight(true);
        if (restoreFocus) InputManager.Instance?.SetFocus(selectable, false);
        OnSelected.Invoke();
        // A widget the pointer pressed is in view already; scrolling it would pull it from under the
        // press, and the release would land on another widget (no click).
        if (!pointerEnter && eventData is not PointerEventData) AutoScrollToMe();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        Log.Info($"HandleDeselected: {selectable?.Owner.Name}, {IsFocus}", this);
        // Keeps OnExit paired with a selection: a deselect without focus, such as one after
        // ResetSelected, ends here.
        if (!IsFocus) return;
        ShowHighlight(false);
        OnExit.Invoke();
        // Cleared last, so OnExit listeners still read IsFocus as true.
        IsFocus = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Hover counts only in mouse mode, and a drag passing over the widget does not take the
        // focus.
        if (!MouseLockController.IsMouseMode || eventData.Dragging) return;
        pointerEnter = true;
        StartRoutine(SelectNextFrame());
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // Outside mouse mode the flag keeps its value; ClearPointerEnter resets it regardless of
        // mode.
        if (!MouseLockController.IsMouseMode) return;
        pointerEnter = false;
    }

    /// <summary>Forgets the pointer being over the widget, whatever the mode (the pad took over).</summary>
    internal void ClearPointerEnter() => pointerEnter = false;

    /// <summary>
    /// Checks again after a frame, since by then the control may be destroyed or hidden, or the
    /// pointer gone; a pointer merely sweeping across a row thus does not focus what it has already
    /// left.
    /// </summary>
    IEnumerator SelectNextFrame()
    {
        yield return null;
        if (selectable is { IsAlive: true } s && s.Owner.ActiveInHierarchy && pointerEnter)
            EventSystem.Current(World)?.SetSelected(s.Owner);
    }

    public void AutoScrollToMe()
    {
        if (parentScrollRect is { IsAlive: true } list && SelectableRect is { } rect) list.SetTarget(rect);
    }
}

/// <summary>A game button: the click sound first, then <see cref="OnClick"/>; press and release for the left button.</summary>
public class UIButton : UISelectable, IPointerDownHandler, IPointerUpHandler
{
    public Label? text, subText;
    public SoundSystemManager.SystemSEType clickSound = SoundSystemManager.SystemSEType.Select;
    protected Button? button;

    public Label? ButtonText => text;
    public Label? ButtonSubText => subText;
    public Button? Button => button;
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();

    protected override void OnCreate()
    {
        // Looks for a Button beside the assigned selectable first. Only when no selectable is
        // assigned does it search this object, and a selectable of another kind leaves button
        // null.
        button = selectable?.Owner.GetComponent<Button>() ?? (selectable ??= GetComponent<Button>()) as Button;
        Initialize();
        // Added at creation, ahead of listeners that other code adds later, so the sound comes
        // first.
        OnClick.AddListener(() => PlaySe(clickSound));
        button?.OnClick.AddListener(OnClickEvent);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) OnPressEvent();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) OnReleaseEvent();
    }

    public virtual void OnClickEvent() => OnClick.Invoke();
    public virtual void OnReleaseEvent() => OnRelease.Invoke();
    public virtual void OnPressEvent() => OnPress.Invoke();
}

/// <summary>A game slider: clamped to its range, and in the rounding styles reporting only a change of whole number.</summary>
public class UISlider : UISelectable
{
    public enum ValueStyle { Original = 0, RoundToInt = 1, CeilToInt = 2, FloorToInt = 3 }

    public ValueStyle style;
    public float sliderMinValue;
    public float sliderMaxValue = 1f;
    public Label? text, subText;
    protected Slider? slider;
    /// <summary>
    /// The last value reported; in the rounding styles it holds a whole number. It also answers
    /// Value when there is no slider.
    /// </summary>
    protected float currentValue;

    public Label? Text => text;
    public Label? SubText => subText;
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => slider?.Value ?? currentValue;
        set { if (slider is not null) slider.Value = value; }
    }

    protected override void OnCreate()
    {
        slider = selectable as Slider ?? (selectable ??= GetComponent<Slider>()) as Slider;
        Initialize();
        slider?.OnValueChanged.AddListener(OnChangeValueEvent);
    }

    /// <summary>
    /// Clamps first, then rounds by style. In a range of 0 to 10, RoundToInt turns 3.4 into 3, 2.5
    /// into 2 and 3.5 into 4, since halves go to the even number; CeilToInt turns 3.1 into 4 and
    /// FloorToInt turns 3.9 into 3.
    /// </summary>
    public virtual void OnChangeValueEvent(float value)
    {
        var v = Math.Clamp(value, sliderMinValue, sliderMaxValue);
        if (style == ValueStyle.Original)
        {
            currentValue = v;
            OnValueChanged.Invoke(v);
            return;
        }
        var n = style switch
        {
            ValueStyle.RoundToInt => MathF.Round(v, MidpointRounding.ToEven),
            ValueStyle.CeilToInt => MathF.Ceiling(v),
            _ => MathF.Floor(v),
        };
        // Snaps the handle before the comparison, so it returns to the whole number even when
        // nothing is reported: from 3, a drag to 3.2 goes back to 3 silently. A notifying set
        // would call this method again.
        slider?.SetValueWithoutNotify(n);
        if ((int)n == (int)currentValue) return;
        currentValue = n;
        OnValueChanged.Invoke(n);
    }
}

/// <summary>A game toggle: on and off graphics and colours, a change sound, and turning on when focused.</summary>
public class UIToggle : UISelectable
{
    public Label? label;
    public bool onFocusHighlightIsOn;
    public bool onFocusNavigationIsOn = true;
    public Graphic? changeIsOnTargetGraphic;
    public Color colorIsOn = Color.White;
    public Graphic? changeIsOffTargetGraphic;
    public Color colorIsOff = Color.White;
    public SoundSystemManager.SystemSEType changeSound = SoundSystemManager.SystemSEType.None;
    protected Toggle? toggle;
    /// <summary>
    /// The last state handled. It filters repeated notifications and answers IsOn when there is no
    /// toggle.
    /// </summary>
    protected bool isOnBack;

    public Label? Label => label;
    public UiEvent<bool> OnChangeValue { get; } = new();

    public bool IsOn
    {
        get => toggle?.IsOn ?? isOnBack;
        set { if (toggle is not null) toggle.IsOn = value; }
    }

    public bool Interactable
    {
        get => toggle?.Interactable ?? false;
        set { if (toggle is not null) toggle.Interactable = value; }
    }

    protected override void OnCreate()
    {
        toggle = selectable as Toggle ?? (selectable ??= GetComponent<Toggle>()) as Toggle;
        Initialize();
        toggle?.OnValueChanged.AddListener(OnChangeValueEvent);
        // Copies the starting state, so only a change from it is reported.
        isOnBack = toggle?.IsOn ?? false;
        // pointerEnter is set before hover selects the control, so it tells hover focus from
        // navigation focus, and each has its own switch.
        OnSelected.AddListener(() =>
        {
            if (onFocusHighlightIsOn && pointerEnter) IsOn = true;
            if (onFocusNavigationIsOn && !pointerEnter) IsOn = true;
        });
    }

    public virtual void OnChangeValueEvent(bool isOn)
    {
        if (isOn == isOnBack) return;
        // Stored before the listeners run, so a notification of the same value raised from inside
        // one stops at the check above.
        isOnBack = isOn;
        if (isOn) PlaySe(changeSound);
        ApplyVisuals(isOn);
        OnChangeValue.Invoke(isOn);
    }

    /// <summary>
    /// Updates isOnBack too, or the next real change could be taken for a repeat and dropped. The
    /// visuals are applied here because no event will do it.
    /// </summary>
    public void SetIsOnWithoutNotify(bool isOn)
    {
        toggle?.SetIsOnWithoutNotify(isOn);
        isOnBack = isOn;
        ApplyVisuals(isOn);
    }

    void ApplyVisuals(bool isOn)
    {
        var (show, hide, color) = isOn ? (changeIsOnTargetGraphic, changeIsOffTargetGraphic, colorIsOn) : (changeIsOffTargetGraphic, changeIsOnTargetGraphic, colorIsOff);
        // The visible graphic becomes the toggle's target so that the toggle tints the one on
        // screen; `with` keeps its other state colours. Hiding is checked separately and works
        // even when there is nothing to show.
        if (show is { IsAlive: true } && toggle is not null)
        {
            show.Owner.SetActive(true);
            toggle.TargetGraphic = show;
            toggle.Colors = toggle.Colors with { Normal = color };
        }
        if (hide is { IsAlive: true }) hide.Owner.SetActive(false);
    }
}

/// <summary>Page tabs: a row of toggles of which one is on.</summary>
public sealed class ToggleItems : Component
{
    public UIToggle[] toggleArray = [];

    public int CurrentIndex { get; private set; }
    public int Length => toggleArray.Length;

    /// <summary>
    /// Call once, as each call adds another listener to every toggle. Only the toggle turning on
    /// reports, so a switch from tab 0 to tab 2 calls back once, with 2.
    /// </summary>
    public void Setup(Action<int>? onToggleChanged)
    {
        for (var i = 0; i < toggleArray.Length; i++)
        {
            // A lambda capturing `i` itself would see its final value, toggleArray.Length, for
            // every toggle.
            var index = i;
            toggleArray[i].OnChangeValue.AddListener(on =>
            {
                if (!on) return;
                CurrentIndex = index;
                onToggleChanged?.Invoke(index);
            });
        }
    }

    /// <summary>
    /// Sets every toggle silently, so the Setup callback is not called and the caller must show the
    /// page itself. A bad index is logged and changes nothing.
    /// </summary>
    public void SelectToggle(int index)
    {
        if (index < 0 || index >= Length)
        {
            Log.Error($"Index {index} is out of range for toggleArray.", this);
            return;
        }
        CurrentIndex = index;
        for (var i = 0; i < toggleArray.Length; i++) toggleArray[i].SetIsOnWithoutNotify(i == index);
    }

    public UIToggle? GetToggle(int index)
    {
        if (index >= 0 && index < Length) return toggleArray[index];
        Log.Error($"Index {index} is out of range for toggleArray.", this);
        return null;
    }
}

/// <summary>A toggle whose target image shows one sprite when on and another when off.</summary>
public sealed class UIToggleChangeSprite : Component
{
    public Vespal.Engine.Images.Sprite? spriteOn, spriteOff;
    Toggle? toggle;

    protected override void OnStart()
    {
        toggle = GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(Apply);
        // The listener hears only changes, so the starting state is applied by hand.
        if (toggle is not null) Apply(toggle.IsOn);
    }

    void Apply(bool on)
    {
        // Reads the target at each change, so a target replaced meanwhile is the one that gets the
        // sprite; a target that is not an Image is left alone.
        if (toggle?.TargetGraphic is Image image) image.Sprite = on ? spriteOn : spriteOff;
    }
}
