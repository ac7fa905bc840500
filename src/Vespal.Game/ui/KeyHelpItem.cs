/*
 * Turns taps and holds on a key-help entry into actions of the live input layer's keys, and draws
 * the entry's icon and title. KeyHelp instantiates the template and calls Setup for each button,
 * again when the last used device changes. A pointer press looks up the button's key in
 * InputManager: a key with a release action starts a hold, which Release ends, while for other
 * keys the action waits for the click. The free-standing icon takes no pointer input and instead
 * polls its key's text each update to know when to redraw.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using InputType = Vespal.Game.InputManager.InputType;

namespace Vespal.Game;

/// <summary>
/// One entry of the key-help bar: an icon and a title. A tap presses the entry's button; on a key
/// with a release action the entry is a hold button (press acts at once, letting go releases once).
/// </summary>
public sealed class KeyHelpItem : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public const float IconSize = 38f;
    public const float TitleSize = 30f;

    public Image? imageIcon;
    public Label? textTitle;
    public Image? holdRing;
    InputType inputType = InputType.None;
    bool isCurrentKeyboard;
    /// <summary>
    /// Set only while a hold lasts. Keeping the key itself sends the release to the key that was
    /// pressed, even if the live layer has changed since.
    /// </summary>
    InputManager.InputSettingsKey? heldKey;
    int heldPointerId;
    /// <summary>
    /// Outlives heldKey: it stays set after Release until the next accepted press, so a click
    /// arriving after a hold does not press the button again.
    /// </summary>
    bool heldGesture;
    /// <summary>
    /// The key found at the press, kept so that the click can tell whether the button still means
    /// the same thing.
    /// </summary>
    InputManager.InputSettingsKey? gestureKey;

    public InputType InputType => inputType;
    public string Title { get; private set; } = "";
    public bool IsHeld => heldKey is not null;

    /// <summary>The entry template: a transparent pointer target holding the icon and the title.</summary>
    public static readonly Prefab Template = new("KeyHelpItem", obj =>
    {
        var root = obj.AddComponent<UiRect>();
        var plate = obj.AddComponent<Image>();
        var row = obj.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = UiAlignment.MiddleCenter;
        row.ControlChildWidth = true;
        // Children keep their own heights: 38 for the icon, the bar's height for the title.
        row.ControlChildHeight = false;
        // The entry's pill, behind the icon and title and outside the row's layout.
        var pill = root.CreateChild("Plate");
        pill.FillParent();
        // Reaches 4 units past the entry at each side and stops 8 short at top and bottom, so an
        // entry 76.8 high gets a pill 60.8 high.
        pill.OffsetMin = new Vector2(-4f, 8f);
        pill.OffsetMax = new Vector2(4f, -8f);
        pill.Owner.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        var pillImage = pill.Owner.AddComponent<Image>();
        pillImage.PointerTarget = false;
        UiArt.Apply(pillImage, "UI/KeyHelp/Entry", new Vector4(28, 24, 28, 24), new Color(1f, 1f, 1f, 0.06f));
        // While held, a ring round the icon shows the button is down.
        var ring = root.CreateChild("HoldRing");
        ring.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        ring.SizeDelta = new Vector2(IconSize + 18f);
        // 7 + 38 / 2 = 26 units from the entry's left edge: the 7 matches the left padding set in
        // SetupTouchLayout, so the two must change together.
        ring.AnchoredPosition = new Vector2(7f + IconSize / 2f, 0);
        ring.Owner.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        var ringImage = ring.Owner.AddComponent<Image>();
        ringImage.PointerTarget = false;
        UiArt.Apply(ringImage, "UI/KeyHelp/HoldFill", Vector4.Zero, new Color(0.98f, 0.74f, 0.32f, 0.8f));
        ring.Owner.SetActive(false);
        var icon = root.CreateChild("Icon");
        icon.SizeDelta = new Vector2(IconSize);
        var iconImage = icon.Owner.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.PointerTarget = false;
        icon.Owner.AddComponent<LayoutElement>(e => { e.PreferredWidth = IconSize; e.PreferredHeight = IconSize; });
        var title = root.CreateChild("Title");
        title.SizeDelta = new Vector2(160, KeyHelp.BarHeight);
        var label = title.Owner.AddComponent<Label>();
        label.FontSize = TitleSize;
        label.Wrap = false;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Color = new Color(0.98f, 0.95f, 0.88f);
        obj.AddComponent<KeyHelpItem>(k =>
        {
            k.holdRing = ringImage;
            k.imageIcon = iconImage;
            k.textTitle = label;
            _ = plate;
        });
    });

    protected override void OnCreate()
    {
        // Finds the plate the template added; it stays fully transparent and serves only to catch
        // the pointer.
        var image = GetComponent<Image>() ?? AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0);
        image.PointerTarget = true;
        if (textTitle is not null) textTitle.PointerTarget = true;
        if (MobileUI.Enabled) SetupTouchLayout();
    }

    void SetupTouchLayout()
    {
        if (GetComponent<HorizontalLayoutGroup>() is { } row)
        {
            row.Padding = new RectPadding(7, 7, 0, 0);
            row.Spacing = 9.6f;
        }
        var element = GetComponent<LayoutElement>() ?? AddComponent<LayoutElement>();
        element.PreferredHeight = KeyHelp.BarHeight;
        element.MinHeight = KeyHelp.BarHeight;
        if (imageIcon is not null) imageIcon.Rect.SizeDelta = new Vector2(IconSize);
        if (textTitle is not null) textTitle.FontSize = TitleSize;
    }

    public void Setup(InputType type, string title, bool isKeyboard)
    {
        inputType = type;
        Title = title ?? "";
        // Only the drawn text is replaced. Title keeps the caller's text, which KeyHelp passes
        // back into Setup on a device change.
        var shown = MobileUI.Enabled && type == InputType.R2 ? MobileUI.Localize("長押しスキップ", "长按跳过", "長按跳過") : Title;
        if (textTitle is not null)
        {
            textTitle.Text = shown;
            // The title's width follows its text, so the row packs the entries.
            textTitle.Rect.SizeDelta = new Vector2(MathF.Max(40f, shown.Length * TitleSize + 8f), KeyHelp.BarHeight);
            if (textTitle.Owner.GetComponent<LayoutElement>() is not { } e) e = textTitle.Owner.AddComponent<LayoutElement>();
            // The row controls child widths, so the computed width is given to it as a preference:
            // four characters make 4 × 30 + 8 = 128, and an empty title gets the minimum of 40.
            e.PreferredWidth = textTitle.Rect.SizeDelta.X;
        }
        isCurrentKeyboard = isKeyboard;
        Refresh();
    }

    public void Refresh()
    {
        if (imageIcon is null) return;
        imageIcon.Owner.SetActive(true);
        MobileActionIcons.Apply(imageIcon, inputType, null);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second finger is ignored during a hold, so it cannot replace heldPointerId.
        if (eventData.Button != PointerButton.Left || heldKey is not null) return;
        gestureKey = InputManager.Instance?.GetPointerKey(inputType);
        heldPointerId = eventData.PointerId;
        if (gestureKey is { onRelease: not null } key)
        {
            heldGesture = true;
            // Stored before onClick runs: if that action disables this entry, OnDisable still
            // finds the hold and releases it.
            heldKey = key;
            holdRing?.Owner.SetActive(true);
            key.onClick?.Invoke(key);
        }
        else heldGesture = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || eventData.PointerId != heldPointerId) return;
        Release();
    }

    public void OnPointerExit(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || heldGesture) return;
        // If the layer changed between press and click, the button now maps to another key object
        // and the click is dropped.
        if (gestureKey is not null && ReferenceEquals(InputManager.Instance?.GetPointerKey(inputType), gestureKey))
            InputManager.Instance!.ClickPointerKey(inputType);
    }

    protected override void OnDisable()
    {
        // KeyHelp switches entries off for reuse, so a hold must end here and not carry over to
        // the entry's next button.
        Release();
        gestureKey = null;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Release();
    }

    /// <summary>Ends a hold: the release action runs once.</summary>
    public void Release()
    {
        if (heldKey is not { } key) return;
        // Cleared before the callback, so a release action that disables the entry re-enters
        // Release and returns at once.
        heldKey = null;
        if (holdRing is { IsAlive: true }) holdRing.Owner.SetActive(false);
        key.onRelease?.Invoke(key);
    }
}

/// <summary>A free-standing icon that follows the live layer's key of one button.</summary>
public sealed class KeyHelpIcon : Component
{
    public Image? imageIcon;
    public InputType defaultInputType = InputType.Cross;
    InputType inputType = InputType.None;
    bool isCurrentKeyboard;
    string? lastActionTitle;

    public InputType InputType => inputType;

    protected override void OnStart()
    {
        // Replaces whatever button a Setup call made before start had chosen.
        inputType = defaultInputType;
        Refresh();
    }

    public void Setup(InputType type, bool isKeyboard)
    {
        inputType = type;
        isCurrentKeyboard = isKeyboard;
        Refresh();
    }

    protected override void OnUpdate()
    {
        // Only the text is compared, so a new key with the same text causes no redraw.
        var title = InputManager.Instance?.GetPointerKey(inputType)?.text;
        if (title != lastActionTitle) Refresh();
    }

    public void Refresh()
    {
        lastActionTitle = InputManager.Instance?.GetPointerKey(inputType)?.text;
        if (imageIcon is not null) MobileActionIcons.Apply(imageIcon, inputType, null);
    }
}
