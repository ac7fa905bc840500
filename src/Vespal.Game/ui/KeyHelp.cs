using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using InputType = Vespal.Game.InputManager.InputType;

namespace Vespal.Game;

/// <summary>
/// The key-help bar: the buttons that act in the live input layer, each as an icon and a title, at
/// the bottom of the screen. With the mobile layout it is also the touch toolbar: tapping an entry
/// presses its button, and an entry whose key has a release action works as a hold button.
/// </summary>
public sealed class KeyHelp : Component
{
    public readonly record struct KeyHelpData(InputType InputType, string Title, string Key = "");

    public const float BarHeight = 76.8f;
    public const float SideInset = 24f;
    public const float BottomInset = 8f;
    public const float MaxWidth = 1920f;

    /// <summary>The order entries are shown in; other buttons follow by value.</summary>
    public static readonly InputType[] displayOrder =
        [InputType.Circle, InputType.R1, InputType.Start, InputType.R2, InputType.R3, InputType.Triangle, InputType.L1, InputType.L2, InputType.Square];

    public CanvasGroup? canvasGroup;
    public UiRect? contentTransform;
    public Prefab? baseItem;
    public Image? background;
    public KeyHelpData[] defaultKeyHelpData = [];

    readonly List<KeyHelpItem> keyHelpItems = [];
    readonly List<KeyHelpItem> spareItems = [];
    bool isKeyboard;
    bool showMobileToolbar;

    public IReadOnlyList<KeyHelpItem> Items => keyHelpItems;
    public bool IsVisible => canvasGroup is { Alpha: > 0f, BlocksPointer: true };
    public bool ShowMobileToolbar => showMobileToolbar;

    public static int DisplayRank(InputType type)
    {
        var i = Array.IndexOf(displayOrder, type);
        return i >= 0 ? i : (int)type + 9;
    }

    protected override void OnCreate()
    {
        if (MobileUI.Enabled && background is not null) background.Color = new Color(0, 0, 0, 0);
    }

    protected override void OnEnable()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksPointer = true;
            canvasGroup.Interactable = true;
        }
        Create(defaultKeyHelpData);
    }

    public void Create(IReadOnlyList<KeyHelpData> datas)
    {
        Clear();
        isKeyboard = GamepadTypeDetector.WasKeyboardUsedLast();
        var language = LanguageProjectSystemText.LanguageManager;
        foreach (var data in datas)
        {
            var title = data.Title;
            if (language is { IgnoreUiLocalize: false } && !string.IsNullOrEmpty(data.Key) && LanguageProjectSystemText.TryGetLocalizeText(data.Key, out var text))
                title = text;
            Add(data.InputType, title);
        }
    }

    /// <summary>Empties the bar. Its entries are switched off and kept for the next layer, since every layer change refills the bar.</summary>
    public void Clear()
    {
        foreach (var item in keyHelpItems)
        {
            if (!item.IsAlive) continue;
            item.Owner.SetActive(false);
            spareItems.Add(item);
        }
        keyHelpItems.Clear();
        Hide();
    }

    public void Add(InputType inputType, string title)
    {
        var item = Find(inputType);
        if (item is null && spareItems.Count > 0)
        {
            item = spareItems[^1];
            spareItems.RemoveAt(spareItems.Count - 1);
            if (item.IsAlive) keyHelpItems.Add(item);
            else item = null;
        }
        if (item is not null) item.Owner.SetActive(true);
        else if (MakeItem() is { } made)
        {
            item = made;
            keyHelpItems.Add(item);
        }
        if (item is null) return;
        item.Setup(inputType, title, isKeyboard);
        SortByRank();
        for (var i = 0; i < keyHelpItems.Count; i++) keyHelpItems[i].Owner.SetSiblingIndex(i);
        UpdateVisibility();
    }

    KeyHelpItem? Find(InputType type)
    {
        foreach (var i in keyHelpItems)
            if (i.IsAlive && i.InputType == type) return i;
        return null;
    }

    // Insertion sort: stable and without allocation for the handful of entries a bar holds.
    void SortByRank()
    {
        for (var i = 1; i < keyHelpItems.Count; i++)
        {
            var x = keyHelpItems[i];
            var rank = DisplayRank(x.InputType);
            var j = i - 1;
            for (; j >= 0 && DisplayRank(keyHelpItems[j].InputType) > rank; j--) keyHelpItems[j + 1] = keyHelpItems[j];
            keyHelpItems[j + 1] = x;
        }
    }

    public void Remove(InputType inputType)
    {
        foreach (var item in keyHelpItems)
            if (item.IsAlive && item.InputType == inputType) item.Owner.SetActive(false);
        if (!AnyShown()) Hide();
    }

    bool AnyShown()
    {
        foreach (var i in keyHelpItems)
            if (i.IsAlive && i.Owner.ActiveSelf) return true;
        return false;
    }

    public void Refresh()
    {
        foreach (var item in keyHelpItems) if (item.IsAlive) item.Refresh();
    }

    public void SetMobileToolbarVisible(bool visible)
    {
        showMobileToolbar = visible;
        UpdateVisibility();
    }

    public void UpdateVisibility()
    {
        var visible = (!MobileUI.Enabled || showMobileToolbar) && AnyShown();
        if (!visible)
        {
            Hide();
            return;
        }
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 1f;
        canvasGroup.BlocksPointer = true;
        canvasGroup.Interactable = true;
    }

    // An empty bar neither shows nor catches the pointer.
    void Hide()
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksPointer = false;
        canvasGroup.Interactable = false;
    }

    KeyHelpItem? MakeItem()
    {
        if (baseItem is null || contentTransform is null) return null;
        var obj = World.Instantiate(baseItem, contentTransform.Owner);
        return obj.GetComponent<KeyHelpItem>();
    }

    protected override void OnUpdate()
    {
        var now = GamepadTypeDetector.WasKeyboardUsedLast();
        if (now == isKeyboard) return;
        isKeyboard = now;
        foreach (var item in keyHelpItems) if (item.IsAlive) item.Setup(item.InputType, item.Title, isKeyboard);
    }

    (Rect Canvas, Rect Safe, Rect Parent) placedFor;

    protected override void OnLateUpdate()
    {
        if (MobileUI.Enabled) Place();
    }

    /// <summary>Places the bar 8 units above the bottom of the safe area, 24 inside its sides and inside the centred 16:9 area.</summary>
    public void Place()
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect?.Parent is not { } parent || Canvas.FindNearest(Owner) is not { } canvas) return;
        var safe = MobileUI.SafeRect(canvas);
        var r = canvas.Rect.Rect;
        // Placed again only when the canvas, the safe area or the parent changed.
        if (placedFor == (r, safe, parent.Rect)) return;
        placedFor = (r, safe, parent.Rect);
        var (left, right) = HorizontalSpan(r, safe);
        var toParent = canvas.Rect.LocalToWorld * parent.WorldToLocal;
        var l = Vector2.Transform(new Vector2(left, safe.YMin), toParent);
        var rt = Vector2.Transform(new Vector2(right, safe.YMax), toParent);
        rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(MathF.Min(rt.X - l.X, MaxWidth), BarHeight);
        var p = parent.Rect;
        rect.AnchoredPosition = new Vector2((l.X + rt.X) / 2f - (p.XMin + p.Width / 2f), l.Y - p.YMin + BottomInset);
    }

    /// <summary>The bar's left and right edges in canvas units: inside the safe area and the centred 16:9 area, less the inset.</summary>
    public static (float Left, float Right) HorizontalSpan(Rect canvas, Rect safe)
    {
        var cx = canvas.XMin + canvas.Width / 2f;
        var half = MathF.Min(canvas.Width, canvas.Height * 16f / 9f) / 2f;
        return (MathF.Max(safe.XMin, cx - half) + SideInset, MathF.Min(safe.XMax, cx + half) - SideInset);
    }

    /// <summary>Builds the bar under a canvas: its group, a background strip, the entry row and the entry template.</summary>
    public static KeyHelp Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var barRect = canvas.Rect.CreateChild("KeyHelp");
        barRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.SizeDelta = new Vector2(MaxWidth - 2 * SideInset, BarHeight);
        barRect.AnchoredPosition = new Vector2(0, BottomInset);
        var group = barRect.Owner.AddComponent<CanvasGroup>();
        // The strip below draws the bar; the background only catches the pointer.
        var background = barRect.Owner.AddComponent<Image>();
        background.Color = new Color(0, 0, 0, 0);
        background.PointerTarget = true;
        var strip = barRect.CreateChild("Strip");
        strip.FillParent();
        var stripImage = strip.Owner.AddComponent<Image>();
        stripImage.PointerTarget = false;
        UiArt.Apply(stripImage, "UI/KeyHelp/Bar", new Vector4(48, 32, 48, 32), new Color(0.08f, 0.09f, 0.18f, 0.72f));
        var content = barRect.CreateChild("Content");
        content.FillParent();
        var row = content.Owner.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = UiAlignment.MiddleRight;
        row.Spacing = 12f;
        row.Padding = new RectPadding(16, 16, 0, 0);
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        return barRect.Owner.AddComponent<KeyHelp>(k =>
        {
            k.canvasGroup = group;
            k.background = background;
            k.contentTransform = content;
            k.baseItem = KeyHelpItem.Template;
        });
    }
}
