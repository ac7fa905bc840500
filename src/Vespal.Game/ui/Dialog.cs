/*
 * Shows modal dialogs one at a time over the rest of the interface and builds their look in code.
 * A request goes through one of the Open methods to ApplyInstance, which either queues it or makes
 * a body from the template, fills it and raises the overlay. The body pushes an input layer when
 * it opens and pops it when it closes, so the two must stay paired. A press runs the caller's
 * handler, which has to call Dialog.Close; that removes the body and takes the next request from
 * the queue. StateArtButton supplies the buttons, with drawn art or plain colours.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using InputType = Vespal.Game.InputManager.InputType;

namespace Vespal.Game;

/// <summary>
/// Queued modal dialogs: one is shown at a time and the others wait in request order. A dialog never
/// closes itself: the handler of the pressed button calls <see cref="Close"/>, which shows the next.
/// Each shown dialog pushes its own input layer, so only its buttons and shortcut keys work.
/// </summary>
public sealed class Dialog : Component
{
    public enum OKDialogId { Ok = 0 }

    /// <summary>
    /// The values are ids, not places in the row: the No button is shown first although its value
    /// is 1.
    /// </summary>
    public enum YesNoDialogId { Yes = 0, No = 1 }

    public enum YesNoCancelDialogId { Yes = 0, No = 1, Cancel = 2 }

    /// <summary>
    /// Above the story canvas, whose order is StoryUi.SortOrder (200).
    /// </summary>
    public const int SortOrder = 900;

    /// <summary>One button: the id it reports, its text, its click action, a shortcut button and whether it takes the first focus.</summary>
    public sealed class ButtonData
    {
        /// <summary>
        /// Handed to OnClick as it is. A handler that casts it must use the exact enum type that
        /// was boxed, or the cast throws.
        /// </summary>
        public object Id { get; set; } = OKDialogId.Ok;
        public string? ButtonText { get; set; }
        public Action<object>? OnClick { get; set; }

        /// <summary>The logical button that presses it too; null or None for no shortcut.</summary>
        public InputType? InputType { get; set; }

        public bool IsDefault { get; set; }
    }

    /// <summary>
    /// Holds the caller's button array itself, not a copy, so changes made while the request waits
    /// in the queue show up when it opens.
    /// </summary>
    public readonly record struct DialogData(string Title, string Message, ButtonData[] Buttons);

    public Prefab? dialogContentsTemplate;
    public UiRect? contentsParent;
    public CanvasGroup? canvasGroup;
    readonly Queue<DialogData> dialogData = new();
    /// <summary>
    /// May still refer to a body that was destroyed from elsewhere; read it through Current, which
    /// treats such a body as none.
    /// </summary>
    DialogContents? currentDialogContents;

    public static Dialog? Instance => SystemUIManager.Instance?.Dialog;

    /// <summary>The body on screen, or null.</summary>
    public DialogContents? Current => currentDialogContents is { IsAlive: true } c ? c : null;

    /// <summary>
    /// Leaves out the dialog on screen: after three requests in a row, one is shown and this is 2.
    /// </summary>
    public int QueuedCount => dialogData.Count;

    /// <summary>The overlay shows and blocks the pointer.</summary>
    public bool IsShown => canvasGroup is { Alpha: > 0f, BlocksPointer: true };

    /// <summary>
    /// Starts hidden and open to the pointer, so an idle dialog canvas does not block what lies
    /// under it.
    /// </summary>
    protected override void OnCreate() => ShowOverlay(false);

    /// <summary>
    /// A null title or message becomes empty text, and without a handler the single button just
    /// closes the dialog.
    /// </summary>
    public void OpenOKDialog(string? title, string? message, Action<OKDialogId>? onClick) =>
        ApplyInstance(new DialogData(title ?? "", message ?? "",
            [Fixed(OKDialogId.Ok, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Ok), InputType.Circle, true, onClick)]));

    /// <summary>
    /// No comes first, takes the focus and has the Circle shortcut, so a hasty confirm answers No.
    /// Yes has to be chosen on purpose and has no shortcut.
    /// </summary>
    public void OpenYesNoDialog(string? title, string? message, Action<YesNoDialogId>? onClick) =>
        ApplyInstance(new DialogData(title ?? "", message ?? "",
        [
            Fixed(YesNoDialogId.No, LanguageProjectSystemText.LocalizeText("NoFix"), InputType.Circle, true, onClick),
            Fixed(YesNoDialogId.Yes, LanguageProjectSystemText.LocalizeText("YesFix"), null, false, onClick),
        ]));

    /// <summary>
    /// Keeps the same order and default as the yes/no form and adds Cancel at the end. Cancel has
    /// no shortcut either.
    /// </summary>
    public void OpenYesNoCancelDialog(string? title, string? message, Action<YesNoCancelDialogId>? onClick) =>
        ApplyInstance(new DialogData(title ?? "", message ?? "",
        [
            Fixed(YesNoCancelDialogId.No, LanguageProjectSystemText.LocalizeText("NoFix"), InputType.Circle, true, onClick),
            Fixed(YesNoCancelDialogId.Yes, LanguageProjectSystemText.LocalizeText("YesFix"), null, false, onClick),
            Fixed(YesNoCancelDialogId.Cancel, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Cancel), null, false, onClick),
        ]));

    /// <summary>Shows the caller's buttons as they are.</summary>
    public void OpenSelectDialog(string? title, string? message, ButtonData[] buttons)
    {
        // Unlike the fixed forms, these buttons get no closing handler of their own: each OnClick
        // that should end the dialog must call Close itself.
        ArgumentNullException.ThrowIfNull(buttons);
        ApplyInstance(new DialogData(title ?? "", message ?? "", buttons));
    }

    // A fixed-form button without a handler just closes the dialog, so it can never hold the input for good.
    ButtonData Fixed<T>(T id, string text, InputType? shortcut, bool isDefault, Action<T>? onClick) where T : struct, Enum => new()
    {
        // The id is boxed here and cast back to T in OnClick, so the caller's handler gets its own
        // enum type.
        Id = id,
        ButtonText = text,
        InputType = shortcut,
        IsDefault = isDefault,
        OnClick = onClick is null ? _ => Close() : boxed => onClick((T)boxed),
    };

    /// <summary>
    /// Ends in one of three ways: the request is queued, shown at once, or dropped with an error in
    /// the log when no body can be made.
    /// </summary>
    void ApplyInstance(DialogData data)
    {
        // Close clears the current body before it calls this method, so a request taken from the
        // queue passes this test and does not go back to the end of the line.
        if (Current is not null)
        {
            dialogData.Enqueue(data);
            return;
        }
        if (dialogContentsTemplate is null || contentsParent is null)
        {
            Log.Error("Dialog: no body template is set; the dialog cannot be shown.", this);
            return;
        }
        var body = World.Instantiate(dialogContentsTemplate, contentsParent.Owner).GetComponent<DialogContents>();
        if (body is null)
        {
            Log.Error("Dialog: the body template made no DialogContents.", this);
            return;
        }
        // Set before Open, so a request made while the body is opening is queued behind it.
        currentDialogContents = body;
        body.Open(data.Title, data.Message, data.Buttons);
        ShowOverlay(true);
    }

    /// <summary>Closes the dialog shown and shows the next one in the queue.</summary>
    public void Close()
    {
        // With nothing on screen this part is skipped, so an extra call only shows a waiting
        // request or hides the overlay.
        if (Current is { } body)
        {
            body.Close();
            currentDialogContents = null;
        }
        // The overlay goes down only when nothing waits. Between two queued dialogs it stays up,
        // so the pointer is blocked throughout.
        if (dialogData.Count == 0)
        {
            ShowOverlay(false);
            return;
        }
        ApplyInstance(dialogData.Dequeue());
    }

    /// <summary>
    /// The three values change together: a hidden overlay must neither take the pointer nor leave
    /// its buttons usable. Without a canvas group nothing happens.
    /// </summary>
    void ShowOverlay(bool shown)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = shown ? 1f : 0f;
        canvasGroup.BlocksPointer = shown;
        canvasGroup.Interactable = shown;
    }

    /// <summary>Builds the overlay: a dimmed backdrop that takes the pointer, and the place bodies go.</summary>
    public static Dialog Build(SceneObject parent)
    {
        var canvas = ScreenCanvas.Create(parent, "Dialog Canvas", SortOrder);
        var group = canvas.Owner.AddComponent<CanvasGroup>();
        var backdrop = ScreenCanvas.Fill(canvas.Rect, "Backdrop", new Color(0.04f, 0.05f, 0.12f, 0.6f));
        UiArt.Apply(backdrop, "UI/Dialog/Backdrop", Vector4.Zero, new Color(0.04f, 0.05f, 0.12f, 0.6f));
        // Takes presses outside the body, so they do not reach the screens below.
        backdrop.PointerTarget = true;
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        // The component sits on the canvas object beside the group it fades. Bodies go into the
        // design frame, which is created after the backdrop and so draws over it.
        return canvas.Owner.AddComponent<Dialog>(d =>
        {
            d.canvasGroup = group;
            d.contentsParent = frame;
            d.dialogContentsTemplate = DialogContents.Template;
        });
    }
}

/// <summary>One dialog body: title, message and a row of buttons, with its own input layer while open.</summary>
public sealed class DialogContents : Component
{
    public CanvasGroup? canvasGroup;
    public Label? textTitle, textMessage;
    public UiRect? buttonGrid;
    public Prefab? buttonTemplate;
    /// <summary>
    /// Has the same length and order as the buttons passed to Open. A button that could not be made
    /// leaves its place empty, so the indexes still match.
    /// </summary>
    UIButton[] buttonInstance = [];
    /// <summary>
    /// Tells whether this body has pushed an input layer that Close has to pop.
    /// </summary>
    bool isOpen;

    public IReadOnlyList<UIButton> Buttons => buttonInstance;
    public bool IsOpen => isOpen;
    public string Title => textTitle?.Text ?? "";
    public string Message => textMessage?.Text ?? "";

    /// <summary>The ids of the buttons, in their row.</summary>
    public object[] ButtonIds { get; private set; } = [];

    /// <summary>
    /// Keeps the body invisible until Open has filled it.
    /// </summary>
    protected override void OnCreate()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    /// <summary>
    /// Fills in the texts, makes the buttons, then pushes the input layer, sets the focus and shows
    /// the body, in that order.
    /// </summary>
    public void Open(string title, string message, IReadOnlyList<Dialog.ButtonData> buttons)
    {
        // A second call is ignored; it would add another set of buttons and push a layer that
        // Close, popping once, would leave behind.
        if (isOpen) return;
        isOpen = true;
        if (textTitle is not null)
        {
            textTitle.Text = title;
            // An empty title hides its whole object. The message keeps its place, since both are
            // positioned by fixed coordinates.
            textTitle.Owner.SetActive(!string.IsNullOrEmpty(title));
        }
        if (textMessage is not null) textMessage.Text = message;
        buttonInstance = new UIButton[buttons.Count];
        ButtonIds = new object[buttons.Count];
        UIButton? candidate = null;
        using var keys = PooledList<InputManager.InputSettingsKey>.Get();
        using var selectables = PooledList<Selectable>.Get();
        for (var i = 0; i < buttons.Count; i++)
        {
            var data = buttons[i];
            // Without a template or a grid no button is made, and the loop goes on with the next
            // one.
            var button = buttonTemplate is not null && buttonGrid is not null
                ? World.Instantiate(buttonTemplate, buttonGrid.Owner).GetComponent<UIButton>()
                : null;
            if (button is null) continue;
            buttonInstance[i] = button;
            ButtonIds[i] = data.Id;
            button.Owner.SetActive(true);
            if (button.ButtonText is { } label) label.Text = data.ButtonText ?? "";
            // Copied for this button, so the click and the shortcut below run the same handler
            // with the same id, and later changes to the data have no effect.
            var click = data.OnClick;
            var id = data.Id;
            button.OnClick.AddListener(() => click?.Invoke(id));
            // The shortcut calls the handler directly, without going through the button.
            if (data.InputType is { } shortcut && shortcut != InputType.None)
                keys.List.Add(InputManager.InputSettingsKey.Create(shortcut, null, InputManager.KeyInputParam.Override, _ => click?.Invoke(id)));
            // The first button made takes the focus unless a later one is marked as default, and
            // the last one marked wins. With defaults at 0 and 2, button 2 gets it.
            if (candidate is null || data.IsDefault) candidate = button;
            if (button.Selectable is { } s) selectables.List.Add(s);
        }
        // Links the buttons for moving left and right in the order of the row.
        NavigationUtility.NavigationHorizontal(selectables.List);
        // Pushed even when there are no shortcuts, because the layer also keeps the input of the
        // screens below away while the dialog is up.
        var layer = InputManager.InputSettings.Create(keys.List, InputManager.InputModuleType.Default, InputManager.KeyInputParam.Block, false);
        layer.IsModal = true;
        InputManager.Instance?.PushSettings(layer);
        // Comes after the push, so the dialog's own layer is already in place when the focus
        // moves.
        if (candidate?.Selectable is { } focus) InputManager.Instance?.SetFocus(focus, true);
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
    }

    /// <summary>
    /// Pops only if Open pushed, so closing a body that was never opened leaves the other layers
    /// alone. The pop names no layer, so anything pushed on top of this body must be popped first.
    /// </summary>
    public void Close()
    {
        if (isOpen) InputManager.Instance?.PopSettings();
        isOpen = false;
        Owner.Destroy();
    }

    /// <summary>The body: a paper panel with the title, the message and the button row.</summary>
    public static readonly Prefab Template = new("DialogContents", obj =>
    {
        // Fixed layout on a panel of 1040 by 460: the title ends at 44 + 64 = 108, the message
        // follows, and the button row runs from 320 to 420, which leaves 40 below it.
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(1040, 460);
        var group = obj.AddComponent<CanvasGroup>();
        var panel = obj.AddComponent<Image>();
        panel.PointerTarget = true;
        var art = UiArt.Apply(panel, "UI/Dialog/Body", new Vector4(64), new Color(0.95f, 0.92f, 0.84f, 0.98f));
        var ink = new Color(0.16f, 0.15f, 0.28f);
        var title = Text(rect, "Title", new Rect(60, 44, 920, 64), 44, ink);
        title.Bold = true;
        // Moves the message down by 10 when the drawn panel is there.
        var message = Text(rect, "Message", new Rect(80, art ? 110 : 100, 880, 190), 38, ink);
        var grid = rect.CreateChild("Buttons");
        grid.PlaceFromTopLeft(new Vector2(60, 320), new Vector2(920, 100));
        // Centres however many buttons there are: two take 300 + 48 + 300 = 648 of the row's 920.
        var row = grid.Owner.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = UiAlignment.MiddleCenter;
        row.Spacing = 48f;
        obj.AddComponent<DialogContents>(c =>
        {
            c.canvasGroup = group;
            c.textTitle = title;
            c.textMessage = message;
            c.buttonGrid = grid;
            c.buttonTemplate = StateArtButton.Template;
        });
    });

    /// <summary>
    /// A centred label at a fixed place. It leaves the pointer to the panel behind it.
    /// </summary>
    static Label Text(UiRect parent, string name, Rect place, float size, Color color)
    {
        var r = parent.CreateChild(name);
        r.PlaceFromTopLeft(place.Position, place.Size);
        var label = r.Owner.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.PointerTarget = false;
        return label;
    }
}

/// <summary>A button whose picture follows its state: normal, highlighted, pressed, selected (highlighted) and disabled art.</summary>
public sealed class StateArtButton : Button
{
    /// <summary>
    /// Only normal is required; a missing picture for another state falls back to it. With normal
    /// null the button uses the base class's transition instead.
    /// </summary>
    public Vespal.Engine.Images.Sprite? normal, highlighted, pressed, disabled;

    /// <summary>
    /// Swaps the picture at once, whatever instant says, and returns before the base transition, so
    /// no state colour is laid over the drawn art.
    /// </summary>
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (TargetGraphic is Image image && normal is not null)
        {
            image.Sprite = state switch
            {
                SelectionState.Highlighted or SelectionState.Selected => highlighted ?? normal,
                SelectionState.Pressed => pressed ?? normal,
                SelectionState.Disabled => disabled ?? normal,
                _ => normal,
            };
            return;
        }
        base.DoStateTransition(state, instant);
    }

    /// <summary>
    /// Used both for the rect and for the preferred size, so the button row keeps the size the art
    /// is laid out for.
    /// </summary>
    public const float Width = 300f, Height = 96f;

    /// <summary>The dialog's button: the art (or a plain drawn pill), its label, and a focus frame.</summary>
    public static readonly Prefab Template = new("StateArtButton", obj =>
    {
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(Width, Height);
        obj.AddComponent<LayoutElement>(e => { e.PreferredWidth = Width; e.PreferredHeight = Height; });
        var image = obj.AddComponent<Image>();
        var border = new Vector4(40);
        var hasArt = UiArt.Apply(image, "UI/Dialog/Button_Normal", border, new Color(0.2f, 0.22f, 0.42f));
        // Slicing with the border of 40 applies only to real art; the plain fallback is drawn as
        // one simple shape.
        image.Type = hasArt ? ImageType.Sliced : ImageType.Simple;
        var focus = rect.CreateChild("Focus");
        // The negative inset makes the frame 16 larger at each side: 332 by 128 around a button of
        // 300 by 96.
        focus.FillParent(-16f);
        var focusImage = focus.Owner.AddComponent<Image>();
        focusImage.PointerTarget = false;
        UiArt.Apply(focusImage, "UI/Focus/Frame", new Vector4(48), new Color(0.98f, 0.74f, 0.32f, 0.55f));
        // Keeps the focus frame first among the children, so the label draws over it.
        focus.Owner.SetAsFirstSibling();
        var labelRect = rect.CreateChild("Label");
        labelRect.FillParent();
        var label = labelRect.Owner.AddComponent<Label>();
        label.FontSize = 36;
        label.Color = new Color(0.98f, 0.95f, 0.88f);
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.PointerTarget = false;
        var world = obj.World;
        var button = obj.AddComponent<StateArtButton>(b =>
        {
            // All four pictures stay null when the normal art is missing, even if the others
            // exist, so the button never mixes drawn states with the plain look.
            b.normal = hasArt ? image.Sprite : null;
            b.highlighted = hasArt ? UiArt.Sprite(world, "UI/Dialog/Button_Highlighted") : null;
            b.pressed = hasArt ? UiArt.Sprite(world, "UI/Dialog/Button_Pressed") : null;
            b.disabled = hasArt ? UiArt.Sprite(world, "UI/Dialog/Button_Disabled") : null;
            b.TargetGraphic = image;
            // Needed only without art, when the base transition shows the state by colour.
            if (!hasArt)
                b.Colors = new ColorBlock(Color.White, new Color(1.25f, 1.2f, 1f), new Color(0.8f, 0.8f, 0.85f), new Color(1.25f, 1.2f, 1f), new Color(0.6f, 0.6f, 0.6f, 0.6f));
        });
        // Goes on the same object, where DialogContents.Open looks for it. It refers to the
        // button, the label and the focus frame, so it is added after them.
        obj.AddComponent<UIButton>(u =>
        {
            u.selectable = button;
            u.text = label;
            u.imageSelected = focusImage;
        });
    });
}
