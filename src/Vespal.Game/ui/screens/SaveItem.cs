using System.Globalization;
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// One slot button of the save/load screen: its thumbnail, number and date, and a selection frame.
/// The first click selects and previews the slot, a click on the selected slot acts on it.
/// </summary>
public sealed class SaveItem : Component
{
    /// <summary>Dates as "yy/MM/dd HH:mm:ss" whatever the player's culture ("/" alone would be the culture's date separator).</summary>
    public const string DateFormat = "yy/MM/dd HH:mm:ss";

    public UIButton? buttonSelect;
    public RawImage? imageThumbnail;
    public Label? textNumber, textDate;
    public Sprite? imageSelect, imageUnselect;
    public Image? imageSelectFrame;
    Action<bool, string, SaveData?>? onFocus;
    Action<SaveItem>? onClick;
    ThumbnailLoad? thumbnail;

    public int Index { get; private set; }
    public bool IsSelected { get; private set; }
    public SaveData? SaveData { get; private set; }

    /// <summary>The slot's number as shown: its index + 1, at least three digits.</summary>
    public string Number => (Index + 1).ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>The decoded thumbnail once it is ready; null for an empty slot or while it decodes.</summary>
    public Texture2D? ThumbnailTexture => thumbnail?.Texture;

    public static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        if (buttonSelect is null) return;
        buttonSelect.OnSelected.AddListener(() => onFocus?.Invoke(false, Number, SaveData));
        buttonSelect.OnClick.AddListener(() =>
        {
            if (!IsSelected)
            {
                Select();
                onFocus?.Invoke(true, Number, SaveData);
            }
            else onClick?.Invoke(this);
        });
    }

    public void Setup(SaveData saveData, int index, bool isSelected, Action<bool, string, SaveData?>? onFocus, Action<SaveItem>? onClick)
    {
        Index = index;
        this.onFocus = onFocus;
        this.onClick = onClick;
        if (textNumber is not null) textNumber.Text = Number;
        SaveData = saveData;
        Apply();
        ResetSelect();
        if (!isSelected) return;
        Select();
        InputManager.Instance?.SetFocus(buttonSelect?.Selectable, true);
        onFocus?.Invoke(true, Number, SaveData);
    }

    /// <summary>Shows what the slot holds: its thumbnail and date, or an opaque black picture for an empty slot.</summary>
    public void Apply()
    {
        ReleaseThumbnail();
        var saved = SaveData is { IsSaved: true };
        if (textDate is not null)
        {
            textDate.Text = saved ? FormatDate(SaveData!.Date) : "";
            textDate.Owner.SetActive(saved);
        }
        if (imageThumbnail is null) return;
        imageThumbnail.Texture = null;
        imageThumbnail.Color = Color.Black;
        if (saved && SaveData!.Texture is { } encoded)
        {
            thumbnail = ThumbnailLoad.Start(encoded);
            imageThumbnail.Color = Color.White;
        }
        else if (saved) imageThumbnail.Color = new Color(0.2f, 0.2f, 0.28f);
        if (!saved && UiArt.Resources(World).Load<Texture2D>("UI/SaveLoad/SlotEmpty") is { } empty)
        {
            imageThumbnail.Texture = empty;
            imageThumbnail.Color = Color.White;
        }
    }

    public void ResetSelect()
    {
        IsSelected = false;
        if (imageSelectFrame is not null && imageUnselect is not null) imageSelectFrame.Sprite = imageUnselect;
    }

    void Select()
    {
        IsSelected = true;
        if (imageSelectFrame is not null && imageSelect is not null) imageSelectFrame.Sprite = imageSelect;
    }

    /// <summary>Destroys the decoded thumbnail (paging and closing call it, so pages do not pile up in memory).</summary>
    public void ReleaseThumbnail()
    {
        thumbnail?.Release();
        thumbnail = null;
        if (imageThumbnail is not null) imageThumbnail.Texture = null;
    }

    protected override void OnUpdate()
    {
        if (thumbnail?.Texture is { } ready && imageThumbnail is not null && imageThumbnail.Texture != ready) imageThumbnail.Texture = ready;
    }

    protected override void OnDestroy() => ReleaseThumbnail();

    /// <summary>Builds a slot button under <paramref name="parent"/> at a design place.</summary>
    internal static SaveItem Build(UiRect parent, string name, Rect place)
    {
        var look = new ScreenParts.ButtonLook("UI/SaveLoad/Slot", "UI/Focus/Frame", new Vector4(28), new Color(0.95f, 0.92f, 0.84f), new Color(0.98f, 0.74f, 0.32f, 0.5f), ScreenParts.Ink, 26);
        var button = ScreenParts.Button(parent, name, place, look);
        var rect = button.Owner.GetComponent<UiRect>()!;
        var frame = button.Owner.GetComponent<Image>()!;
        if (button.imageSelected is { } focus)
        {
            UiArt.Apply(focus, "UI/Focus/Frame", new Vector4(48), new Color(0.98f, 0.74f, 0.32f, 0.5f));
            focus.Owner.GetComponent<UiRect>()!.FillParent(-14f);
        }
        var thumbRect = rect.CreateChild("Thumbnail");
        thumbRect.PlaceFromTopLeft(new Vector2(18, 18), new Vector2(224, 126));
        var thumb = thumbRect.Owner.AddComponent<RawImage>();
        thumb.PointerTarget = false;
        var number = ScreenParts.Text(rect, "Number", new Rect(20, 152, 64, 40), 28, ScreenParts.Ink, Engine.Text.HorizontalAlignment.Left);
        number.Bold = true;
        var date = ScreenParts.Text(rect, "Date", new Rect(78, 152, 166, 40), 18, ScreenParts.Ink, Engine.Text.HorizontalAlignment.Right);
        var world = parent.World;
        return button.Owner.AddComponent<SaveItem>(i =>
        {
            i.buttonSelect = button;
            i.imageThumbnail = thumb;
            i.textNumber = number;
            i.textDate = date;
            i.imageSelectFrame = frame;
            i.imageUnselect = frame.Sprite;
            i.imageSelect = UiArt.Sprite(world, "UI/SaveLoad/Slot_Selected");
        });
    }
}

/// <summary>A slot thumbnail decoded off the main thread; the texture appears once it is done.</summary>
sealed class ThumbnailLoad
{
    readonly Task<Texture2D?> task;
    bool released;

    ThumbnailLoad(Task<Texture2D?> task) => this.task = task;

    public static ThumbnailLoad Start(SaveThumbnail encoded)
    {
        var bytes = encoded.ToArray();
        return new ThumbnailLoad(Task.Run(() =>
        {
            var texture = new Texture2D(1, 1, name: "SaveThumbnail");
            if (texture.LoadImage(bytes)) return texture;
            texture.Destroy();
            return (Texture2D?)null;
        }));
    }

    public Texture2D? Texture => !released && task.IsCompletedSuccessfully ? task.Result : null;

    /// <summary>Waits for the decode (tests and benchmarks that need the picture at once).</summary>
    public bool Wait(TimeSpan timeout) => task.Wait(timeout);

    public void Release()
    {
        if (released) return;
        released = true;
        if (task.IsCompleted)
        {
            if (task.IsCompletedSuccessfully) task.Result?.Destroy();
            return;
        }
        // Never shown, so never uploaded: it can go wherever the decode ends.
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) t.Result?.Destroy();
        }, TaskScheduler.Default);
    }
}
