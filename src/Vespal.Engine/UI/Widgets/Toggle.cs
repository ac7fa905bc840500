namespace Vespal.Engine.UI;

/// <summary>
/// An on/off selectable: a left click or submit flips it (when active and interactable) and raises
/// <see cref="OnValueChanged"/> with the new state. <see cref="Graphic"/> (a check mark) is shown while on.
/// In a <see cref="ToggleGroup"/>, turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool isOn;
    Graphic? graphic;
    ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The state; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state and its look without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActive)
            {
                group.Register(this);
                if (isOn) group.NotifyToggleOn(this, notify: true);
            }
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    void Flip()
    {
        if (!IsActive || !IsInteractable()) return;
        IsOn = !isOn;
    }

    void Set(bool value, bool notify)
    {
        var before = isOn;
        if (before == value) return;
        isOn = value;
        if (group is { IsActiveAndEnabled: true } g && IsActive)
        {
            // The last toggle of a group that must keep one on stays on.
            if (!isOn && !g.AllowSwitchOff && !g.AnyTogglesOn()) isOn = true;
            if (isOn) g.NotifyToggleOn(this, notify);
        }
        ShowState();
        if (notify && isOn != before) OnValueChanged.Invoke(isOn);
    }

    void ShowState()
    {
        if (graphic is { IsAlive: true } g) g.Enabled = isOn;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        ShowState();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.Register(this);
            if (isOn) group.NotifyToggleOn(this, notify: true);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }
}
