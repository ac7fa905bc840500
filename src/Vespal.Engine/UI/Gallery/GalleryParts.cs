/*
 * Assembles cards, buttons, toggles, sliders, scroll bars and gauges from child rectangles and
 * components. Row, Fill and At create and place a child, Paint and Text put an image or label on
 * it, and the larger builders combine these. In each interactive control one background image
 * takes the pointer, while the labels and decoration let it through. Builders add components on
 * every call, so each should be used once per rectangle.
 */
using System.Numerics;
using Vespal.Engine.Text;

namespace Vespal.Engine.UI.Gallery;

/// <summary>Builds the gallery's controls out of the toolkit's pieces, the way a game's screens would.</summary>
internal sealed class GalleryParts(GallerySprites sprites)
{
    /// <summary>
    /// Slider takes its round knob from here, which is why it is an instance method while the other
    /// builders are static.
    /// </summary>
    public GallerySprites Sprites { get; } = sprites;

    /// <summary>A child that a vertical layout gives <paramref name="height"/>.</summary>
    public static UiRect Row(UiRect parent, string name, float height)
    {
        var r = parent.CreateChild(name);
        // The height is only a wish: it counts when the parent has a layout group that controls
        // child height, as a Card's column does.
        r.Owner.AddComponent<LayoutElement>().PreferredHeight = height;
        return r;
    }

    public static UiRect Fill(UiRect parent, string name, float inset = 0)
    {
        var r = parent.CreateChild(name);
        r.FillParent(inset);
        return r;
    }

    /// <summary>
    /// Fixed place and size from the parent's top left corner, for parts that should not stretch
    /// with it.
    /// </summary>
    public static UiRect At(UiRect parent, string name, float x, float y, float width, float height)
    {
        var r = parent.CreateChild(name);
        r.PlaceFromTopLeft(new Vector2(x, y), new Vector2(width, height));
        return r;
    }

    /// <summary>
    /// Not a pointer target unless asked, so decoration does not come between the pointer and the
    /// control.
    /// </summary>
    public static Image Paint(UiRect rect, Color color, bool pointerTarget = false)
    {
        var image = rect.Owner.AddComponent<Image>();
        image.Color = color;
        image.PointerTarget = pointerTarget;
        return image;
    }

    public static Label Text(UiRect rect, string text, float size, Color color, bool bold = false,
        HorizontalAlignment horizontal = HorizontalAlignment.Left, VerticalAlignment vertical = VerticalAlignment.Middle,
        FontLanguage? language = null)
    {
        var label = rect.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = horizontal;
        label.VerticalAlignment = vertical;
        label.Language = language;
        // The pointer goes to the control's background rather than to its text.
        label.PointerTarget = false;
        return label;
    }

    /// <summary>A card: a slightly lighter edge around a slate panel, with a title and a column of rows.</summary>
    public static UiRect Card(UiRect parent, string name, string title, float x, float y, float width, float height)
    {
        var edge = At(parent, name, x, y, width, height);
        Paint(edge, GalleryTheme.CardEdge);
        // The inset of 1 leaves a thin frame of the edge colour showing. The body, not the edge,
        // is returned, so that what callers add lands in the column.
        var body = Fill(edge, "Body", 1);
        Paint(body, GalleryTheme.Card);
        var column = body.Owner.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectPadding(28, 28, 22, 24);
        column.Spacing = 12;
        // Controlling the height is what makes the preferred heights set by Row take effect.
        column.ControlChildWidth = column.ControlChildHeight = column.ForceExpandWidth = true;
        // Title and rule are ordinary rows of the same column, so they come first and get its
        // spacing too.
        Text(Row(body, "Title", 40), title, 28, GalleryTheme.Text, bold: true);
        Paint(Row(body, "Rule", 2), GalleryTheme.CardEdge);
        return body;
    }

    /// <summary>
    /// The object keeps the text as its name while the label shows it in capitals, made the same
    /// way in every culture. Bottom alignment sets it close to the rows it heads.
    /// </summary>
    public static void Section(UiRect column, string text) =>
        Text(Row(column, text, 30), text.ToUpperInvariant(), 17, GalleryTheme.TextDim, bold: true, vertical: VerticalAlignment.Bottom);

    public static Button Button(UiRect parent, string name, string text, Color color, float width, Color? textColor = null)
    {
        var r = parent.CreateChild(name);
        var element = r.Owner.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        // Lets a crowded layout squeeze the button to 60%: one asked for at 200 may go down to
        // 120.
        element.MinWidth = width * 0.6f;
        // The same image takes the pointer and is tinted by the button's state.
        var back = Paint(r, color, pointerTarget: true);
        var button = r.Owner.AddComponent<Button>();
        button.TargetGraphic = back;
        button.Colors = GalleryTheme.Tints;
        Text(Fill(r, "Label"), text, 22, textColor ?? GalleryTheme.Text, bold: true, horizontal: HorizontalAlignment.Center);
        return button;
    }

    /// <summary>A check box with its text: the box is the tinted graphic, the check mark shows the state.</summary>
    public static Toggle CheckBox(UiRect column, string name, string text, bool on) => Check(Row(column, name, 40), text, on);

    /// <summary>A check box filling <paramref name="row"/> (40 high): the whole row takes the pointer.</summary>
    public static Toggle Check(UiRect row, string text, bool on)
    {
        // Invisible, but a pointer target, so the text and the gaps toggle it as well as the box.
        Paint(row, Color.Clear, pointerTarget: true);
        // Centred in the row: 4 above, 32 of box, 4 below. The insets then give a well of 26 and a
        // mark of 18.
        var box = At(row, "Box", 0, 4, 32, 32);
        var boxImage = Paint(box, GalleryTheme.ControlLight);
        var well = Fill(box, "Well", 3);
        Paint(well, GalleryTheme.Well);
        var check = Fill(well, "Check", 4);
        var mark = Paint(check, GalleryTheme.Accent);
        var toggle = row.Owner.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Colors = GalleryTheme.Tints;
        toggle.Graphic = mark;
        // The starting state is not a change by the user, so listeners are not called.
        toggle.SetIsOnWithoutNotify(on);
        // Starts at 48, which is the box's 32 and a gap of 16.
        var label = At(row, "Label", 48, 0, 400, 40);
        Text(label, text, 22, GalleryTheme.Text);
        return toggle;
    }

    /// <summary>A tab of a segmented control: an amber bar under it while it is on.</summary>
    public static Toggle Tab(UiRect parent, string name, string text, ToggleGroup group)
    {
        var r = parent.CreateChild(name);
        var back = Paint(r, GalleryTheme.Control, pointerTarget: true);
        var bar = r.CreateChild("Bar");
        // Anchored along the bottom edge with its pivot there, the bar keeps the tab's full width
        // and rises 5 from the edge.
        bar.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 5);
        var mark = Paint(bar, GalleryTheme.Accent);
        Text(Fill(r, "Label"), text, 21, GalleryTheme.Text, horizontal: HorizontalAlignment.Center);
        var toggle = r.Owner.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Colors = GalleryTheme.Tints;
        toggle.Graphic = mark;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A horizontal slider: a track, an amber fill, a round handle, with its name before it and its value after it.</summary>
    public Slider Slider(UiRect column, string name, string text, float min, float max, bool whole, float value, out Label valueLabel)
    {
        var row = Row(column, name, 44);
        var caption = At(row, "Caption", 0, 0, 150, 44);
        Text(caption, text, 22, GalleryTheme.Text);
        var area = row.CreateChild("Slider");
        area.SetAnchors(Vector2.Zero, Vector2.One);
        // Leaves room for the caption (150 and a gap of 10) and the value (64 and a gap of 12): in
        // a row 600 wide the slider gets 364.
        area.OffsetMin = new Vector2(160, 0);
        area.OffsetMax = new Vector2(-76, 0);
        // Makes the full height of the area take the pointer, not just the track, which is only 8
        // high.
        Paint(area, Color.Clear, pointerTarget: true);

        var track = area.CreateChild("Track");
        track.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        track.SizeDelta = new Vector2(0, 8);
        Paint(track, GalleryTheme.Well);
        var fill = track.CreateChild("Fill");
        // Full track height but no width yet; the slider receives it as FillRect below.
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.SizeDelta = Vector2.Zero;
        Paint(fill, GalleryTheme.Accent);

        var handleArea = area.CreateChild("Handle Area");
        handleArea.FillParent();
        var handle = handleArea.CreateChild("Handle");
        handle.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        handle.SizeDelta = new Vector2(28, 28);
        var knob = Paint(handle, GalleryTheme.Text);
        knob.Sprite = Sprites.Disc;

        var slider = area.Owner.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.Colors = GalleryTheme.Tints;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The limits and the whole-number mode go in before the value, so it is set against the
        // final range.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(value);

        var valueRect = row.CreateChild("Value");
        valueRect.SetAnchors(new Vector2(1, 0), Vector2.One);
        valueRect.Pivot = new Vector2(1, 0.5f);
        valueRect.SizeDelta = new Vector2(64, 0);
        // Left empty: the value was set without notifying, so the caller has to write the first
        // text as well as later ones.
        valueLabel = Text(valueRect, "", 22, GalleryTheme.Accent, bold: true, horizontal: HorizontalAlignment.Right);
        return slider;
    }

    /// <summary>A scroll bar along <paramref name="direction"/>: a dark track and a lighter handle.</summary>
    public static Scrollbar Scrollbar(UiRect rect, SliderDirection direction)
    {
        // The given rectangle itself becomes the track and holds the Scrollbar, so the caller
        // places it.
        Paint(rect, GalleryTheme.Well, pointerTarget: true);
        var slide = Fill(rect, "Sliding Area", 2);
        var handle = slide.CreateChild("Handle");
        handle.SetAnchors(Vector2.Zero, Vector2.One); // the bar sets the span along its axis
        handle.SizeDelta = Vector2.Zero;
        var image = Paint(handle, GalleryTheme.ControlLight);
        var bar = rect.Owner.AddComponent<Scrollbar>();
        bar.TargetGraphic = image;
        bar.Colors = GalleryTheme.Tints;
        bar.Direction = direction;
        bar.HandleRect = handle;
        return bar;
    }

    /// <summary>A value bar: its name, a track with a filled image, and the percentage.</summary>
    public static Image Gauge(UiRect column, string name, float value, Color color)
    {
        var row = Row(column, name, 30);
        Text(At(row, "Caption", 0, 0, 90, 30), name, 19, GalleryTheme.TextDim);
        var track = row.CreateChild("Track");
        track.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        // Offsets of -6 and 6 about the middle line make a track 12 high, between the caption on
        // the left and the percentage on the right.
        track.OffsetMin = new Vector2(92, -6);
        track.OffsetMax = new Vector2(-56, 6);
        Paint(track, GalleryTheme.Well);
        var fill = Paint(Fill(track, "Fill"), color);
        // The image spans the whole track and draws only a share of it, so 0.4 shows the first
        // 40%.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = value;
        var valueRect = row.CreateChild("Value");
        valueRect.SetAnchors(new Vector2(1, 0), Vector2.One);
        valueRect.Pivot = new Vector2(1, 0.5f);
        valueRect.SizeDelta = new Vector2(48, 0);
        // Expects a fraction: 0.756 reads 76%. The text is written once, and only the fill is
        // returned, so changing FillAmount later leaves the number as it is.
        Text(valueRect, $"{value * 100:0}%", 19, GalleryTheme.Text, horizontal: HorizontalAlignment.Right);
        return fill;
    }
}
