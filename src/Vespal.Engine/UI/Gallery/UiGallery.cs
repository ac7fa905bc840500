/*
 * Builds a demonstration screen in code and connects its controls. Load finds or installs the UI
 * system, prepares the input and loads a scene whose callback is Build. Build makes the event
 * system and the pictures first, then the header, three cards and the footer, sharing one
 * GalleryStatus that the widgets' listeners report to. Controls and ListsAndPictures return
 * records of their widgets; Wire needs both, because it links navigation across the columns and
 * makes the volume slider drive the dial.
 */
using System.Numerics;
using Vespal.Engine.Input;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;

namespace Vespal.Engine.UI.Gallery;

/// <summary>
/// The toolkit's gallery: every widget kind on one 1920 x 1080 screen (buttons, check boxes, tabs in a
/// toggle group, sliders, a scroll bar, a scrolling list, images plain, filled and aspect-kept, a raw
/// image, a mesh chart, a grid), and a paragraph in Japanese, Simplified and Traditional Chinese. It is
/// driven by mouse, keys, pad and touch through the game's input asset, or by scripted input in tests.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "ui-gallery";

    /// <summary>
    /// Texts makes a heading row and a body row from each entry and passes the language to both
    /// labels; the heading also serves as the rows' object name.
    /// </summary>
    static readonly (FontLanguage Language, string Heading, string Text)[] Paragraphs =
    [
        (FontLanguage.Japanese, "日本語",
            "湯けむりの向こうに、小さな旅館の灯りが見えた。「いらっしゃいませ！」と女将さんが笑顔で迎えてくれる。今日はゆっくり休んでいってくださいね。"),
        (FontLanguage.ChineseSimplified, "简体中文",
            "温泉旅馆的灯光在雾气中若隐若现。“欢迎光临！”老板娘笑着迎接我们，说：今天请好好休息吧。"),
        (FontLanguage.ChineseTraditional, "繁體中文",
            "溫泉旅館的燈光在霧氣中若隱若現。「歡迎光臨！」老闆娘笑著迎接我們，說：今天請好好休息吧。"),
    ];

    /// <summary>
    /// Loads the gallery as the world's scene. A UI system is installed when the world has none (with
    /// the machine's fonts unless <paramref name="fonts"/> is given); with an input system, the game's
    /// input asset is read from the content folder and its UI actions drive the event system.
    /// </summary>
    public static Scene Load(World world, FrameDrawList frame, InputSystem? input = null, FontProvider? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(frame);
        // A UI system already in the world is used as it is, and then the fonts argument has no
        // effect. The machine's fonts are looked up only when a system must be installed and no
        // provider was given.
        var ui = world.GetSystem<UiSystem>() ?? UiSystem.Install(world, frame, fonts ?? SystemFonts(world));
        frame.ClearColor = GalleryTheme.Background;
        // Stays null without an input system, and also when ActionInput cannot load its asset;
        // Build accepts null and still makes the whole screen.
        IUiInput? uiInput = input is null ? null : ActionInput(world, input);
        return world.LoadScene(SceneName, _ => Build(world, ui, uiInput));
    }

    /// <summary>Builds the gallery's objects into the scene being loaded; the event system reads <paramref name="input"/>.</summary>
    public static void Build(World world, UiSystem ui, IUiInput? input)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        var events = world.CreateObject("EventSystem").AddComponent<EventSystem>();
        events.Input = input;
        var sprites = world.CreateObject("Gallery Pictures").AddComponent<GallerySprites>();
        // The pictures must exist before ListsAndPictures reads them, as the sprite properties are
        // null until the component's OnCreate has run.
        world.CreateNow(sprites);
        var parts = new GalleryParts(sprites);

        var canvas = world.CreateObject("Gallery Canvas").AddComponent<Canvas>();
        var root = canvas.Rect;
        GalleryParts.Paint(GalleryParts.Fill(root, "Background"), GalleryTheme.Background);
        // The design frame stays centred whatever the window's shape.
        var frame = root.CreateChild("Frame");
        frame.SizeDelta = Canvas.DesignFrame;

        // Made before the columns because their listeners capture it. Its label is attached
        // further down, once the footer exists, and the status holds its text back until then.
        var status = world.CreateObject("Status").AddComponent<GalleryStatus>();
        Header(frame);
        var controls = Controls(frame, parts, status);
        var lists = ListsAndPictures(frame, parts, status);
        Texts(frame);
        status.Label = Footer(frame);
        // Needs the widgets of both columns, so it cannot run before either is built.
        Wire(controls, lists);

        var ring = root.CreateChild("Focus Ring");
        ring.Owner.AddComponent<FocusRing>();
        // Gives keys and pad a place to start: the links set in Wire lead on from the primary
        // button.
        events.SetSelected(controls.Primary.Owner);
    }

    static void Header(UiRect frame)
    {
        var bar = GalleryParts.At(frame, "Header", 0, 0, 1920, 118);
        GalleryParts.Paint(bar, GalleryTheme.Header);
        GalleryParts.Paint(GalleryParts.At(bar, "Accent", 60, 30, 8, 58), GalleryTheme.Accent);
        GalleryParts.Text(GalleryParts.At(bar, "Title", 88, 22, 1000, 46), "Vespal UI toolkit", 40, GalleryTheme.Text, bold: true);
        GalleryParts.Text(GalleryParts.At(bar, "Subtitle", 88, 70, 1200, 30),
            "Every widget of the toolkit, laid out and drawn through the draw list", 21, GalleryTheme.TextDim);
        // The box ends at 1160 + 700 = 1860, which leaves the same 60 units at the right as the
        // accent strip leaves at the left.
        GalleryParts.Text(GalleryParts.At(bar, "Hint", 1160, 40, 700, 40),
            "Arrows or d-pad move  ·  Enter submits  ·  click, drag, scroll or tap", 19, GalleryTheme.TextDim,
            horizontal: HorizontalAlignment.Right);
    }

    /// <summary>
    /// The left card's widgets, for Wire to link and for Build to pick the first selection from.
    /// Wire reads Tabs[1] and Locked[1] directly, so both arrays need at least two entries.
    /// </summary>
    sealed record ControlsColumn(Button Primary, Button Secondary, Button Disabled, Toggle[] Checks, Toggle[] Tabs,
        Slider Volume, Slider Speed, Scrollbar Bar, Toggle Lock, Button[] Locked);

    /// <summary>
    /// What Wire needs from the middle card. It reads Items[0] as the way in from the left card, so
    /// the list must not be empty.
    /// </summary>
    sealed record ListsColumn(Button[] Items, Image Dial, Label DialText);

    static ControlsColumn Controls(UiRect frame, GalleryParts parts, GalleryStatus status)
    {
        // The cards share the top 150 and height 850, with gaps of 40: this one spans 60 to 640,
        // the next 680 to 1280 and the last 1320 to 1860. They end at 1000, above the footer at
        // 1018.
        var card = GalleryParts.Card(frame, "Controls", "Controls", 60, 150, 580, 850);

        GalleryParts.Section(card, "Buttons");
        var buttons = GalleryParts.Row(card, "Buttons", 56);
        var row = buttons.Owner.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14;
        // Unlike the tab row below, this row does not set ForceExpandWidth. Three buttons of 160
        // and two gaps of 14 come to 508 units, less than the card's 580.
        row.ControlChildWidth = row.ControlChildHeight = row.ForceExpandHeight = true;
        var primary = GalleryParts.Button(buttons, "Primary", "Primary", GalleryTheme.Accent, 160, GalleryTheme.TextOnAccent);
        var secondary = GalleryParts.Button(buttons, "Secondary", "Secondary", GalleryTheme.ControlLight, 160);
        var disabled = GalleryParts.Button(buttons, "Disabled", "Disabled", GalleryTheme.ControlLight, 160, GalleryTheme.TextDim);
        disabled.Interactable = false;
        primary.OnClick.AddListener(() => status.Report("Primary clicked"));
        secondary.OnClick.AddListener(() => status.Report("Secondary clicked"));

        GalleryParts.Section(card, "Check boxes");
        var checks = new[]
        {
            GalleryParts.CheckBox(card, "Subtitles", "Show subtitles", on: true),
            GalleryParts.CheckBox(card, "Voices", "Play character voices", on: true),
            GalleryParts.CheckBox(card, "Auto", "Advance text by itself", on: false),
        };
        foreach (var t in checks)
        {
            // A fresh local on each pass, so each listener keeps its own check box's name.
            var name = t.Owner.Name;
            t.OnValueChanged.AddListener(on => status.Report($"{name} {(on ? "on" : "off")}"));
        }

        GalleryParts.Section(card, "Toggle group");
        var tabsRow = GalleryParts.Row(card, "Tabs", 48);
        var tabLayout = tabsRow.Owner.AddComponent<HorizontalLayoutGroup>();
        tabLayout.Spacing = 4;
        tabLayout.ControlChildWidth = tabLayout.ControlChildHeight = tabLayout.ForceExpandWidth = tabLayout.ForceExpandHeight = true;
        // Must exist before the tabs are made, since each one is given the group as it is created.
        var group = tabsRow.Owner.AddComponent<ToggleGroup>();
        var tabs = new[] { "Morning", "Evening", "Night" }.Select(n => GalleryParts.Tab(tabsRow, n, n, group)).ToArray();
        // Evening starts chosen without raising a change event. Wire uses this same index as the
        // way into the tabs from above and below, so change both together.
        tabs[1].SetIsOnWithoutNotify(true);
        foreach (var t in tabs)
        {
            var name = t.Owner.Name;
            // Picking a tab can also turn another one off; reacting only to "on" leaves the footer
            // naming the new choice.
            t.OnValueChanged.AddListener(on => { if (on) status.Report($"Time of day: {name}"); });
        }

        GalleryParts.Section(card, "Sliders");
        var volume = parts.Slider(card, "Volume", "Volume", 0, 10, whole: true, 7, out var volumeValue);
        var speed = parts.Slider(card, "Text speed", "Text speed", 0, 1, whole: false, 0.6f, out var speedValue);
        // The listeners below run on changes only, so the first texts are written by hand and must
        // agree with the starting values 7 and 0.6.
        volumeValue.Text = "7";
        speedValue.Text = "60%";
        volume.OnValueChanged.AddListener(v =>
        {
            volumeValue.Text = $"{v:0}";
            status.Report($"Volume {v:0}");
        });
        speed.OnValueChanged.AddListener(v =>
        {
            // The slider runs from 0 to 1 and is shown as a whole percentage: 0.6 becomes "60%".
            speedValue.Text = $"{v * 100:0}%";
            status.Report($"Text speed {v * 100:0}%");
        });

        GalleryParts.Section(card, "Scroll bar");
        var barRow = GalleryParts.Row(card, "Scroll bar row", 24);
        var bar = GalleryParts.Scrollbar(GalleryParts.Fill(barRow, "Scroll bar"), SliderDirection.LeftToRight);
        bar.Size = 0.3f;
        // Placed silently, so the starting position is not reported as an event.
        bar.SetValueWithoutNotify(0.35f);
        bar.OnValueChanged.AddListener(v => status.Report($"Scroll bar {v:0.00}"));

        // A canvas group fades and locks the buttons it holds.
        GalleryParts.Section(card, "Canvas group");
        var groupRow = GalleryParts.Row(card, "Canvas group row", 48);
        var lockRow = GalleryParts.At(groupRow, "Lock", 0, 4, 200, 40);
        var lockToggle = GalleryParts.Check(lockRow, "Lock these", on: false);
        var panel = groupRow.CreateChild("Locked panel");
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        // The anchors stretch the panel over the row; the left inset of 210 clears the 200-wide
        // lock box and leaves a gap of 10.
        panel.OffsetMin = new Vector2(210, 0);
        panel.OffsetMax = Vector2.Zero;
        // The group sits on the panel and not on the row. The lock box is outside it and stays
        // usable, so the panel can be unlocked again.
        var panelGroup = panel.Owner.AddComponent<CanvasGroup>();
        var panelRow = panel.Owner.AddComponent<HorizontalLayoutGroup>();
        panelRow.Spacing = 12;
        panelRow.ControlChildWidth = panelRow.ControlChildHeight = panelRow.ForceExpandWidth = panelRow.ForceExpandHeight = true;
        var save = GalleryParts.Button(panel, "Save", "Save", GalleryTheme.Teal, 120, GalleryTheme.TextOnAccent);
        var load = GalleryParts.Button(panel, "Load", "Load", GalleryTheme.Teal, 120, GalleryTheme.TextOnAccent);
        save.OnClick.AddListener(() => status.Report("Save clicked"));
        load.OnClick.AddListener(() => status.Report("Load clicked"));
        // "On" means locked, hence the inverted Interactable; the lower alpha shows the state.
        lockToggle.OnValueChanged.AddListener(on =>
        {
            panelGroup.Interactable = !on;
            panelGroup.Alpha = on ? 0.4f : 1f;
            status.Report(on ? "Panel locked" : "Panel unlocked");
        });

        return new ControlsColumn(primary, secondary, disabled, checks, tabs, volume, speed, bar, lockToggle, [save, load]);
    }

    static ListsColumn ListsAndPictures(UiRect frame, GalleryParts parts, GalleryStatus status)
    {
        var card = GalleryParts.Card(frame, "Lists", "Lists and pictures", 680, 150, 600, 850);

        GalleryParts.Section(card, "Scroll view");
        var box = GalleryParts.Row(card, "Rooms", 250);
        // Being a pointer target lets the gaps between the room rows hit the box that holds the
        // scroll view.
        GalleryParts.Paint(box, GalleryTheme.Well, pointerTarget: true);
        var scroll = box.Owner.AddComponent<ScrollView>();
        var viewport = box.CreateChild("Viewport");
        viewport.SetAnchors(Vector2.Zero, Vector2.One);
        viewport.OffsetMin = new Vector2(6, 6);
        // The right inset of 24 makes room for the scroll bar, which lies between 18 and 6 units
        // from the edge: 12 wide, with 6 between it and the viewport.
        viewport.OffsetMax = new Vector2(-24, -6);
        var content = scroll.MakeVerticalList(viewport, spacing: 4);
        // Twelve rows of 44 with eleven gaps of 4 come to 572 units against a viewport of 238, so
        // the list has something to scroll.
        string[] rooms = ["Pine", "Bamboo", "Plum", "Maple", "Wisteria", "Iris", "Camellia", "Cedar", "Moon", "Snow", "River", "Lantern"];
        var items = new Button[rooms.Length];
        for (var i = 0; i < rooms.Length; i++)
        {
            var item = GalleryParts.Row(content, $"Room {101 + i}", 44);
            var back = GalleryParts.Paint(item, GalleryTheme.Control, pointerTarget: true);
            var button = item.Owner.AddComponent<Button>();
            // The state tints act on this graphic, so the row's background shows hovering and
            // pressing.
            button.TargetGraphic = back;
            button.Colors = GalleryTheme.Tints;
            GalleryParts.Text(GalleryParts.At(item, "Number", 14, 0, 120, 44), $"Room {101 + i}", 20, GalleryTheme.Text, bold: true);
            GalleryParts.Text(GalleryParts.At(item, "Name", 150, 0, 200, 44), rooms[i], 20, GalleryTheme.TextDim);
            // Guest counts repeat 1, 2, 3, 4 down the list; the first case exists for the singular
            // word.
            GalleryParts.Text(GalleryParts.Fill(item, "Guests", 14), i % 4 == 0 ? "1 guest" : $"{1 + i % 4} guests", 18, GalleryTheme.TextDim,
                horizontal: HorizontalAlignment.Right);
            // Copied inside the loop because a lambda that used i would share one variable across
            // the rows and see its final value.
            var name = item.Owner.Name;
            button.OnClick.AddListener(() => status.Report($"{name} chosen"));
            items[i] = button;
        }
        var barRect = box.CreateChild("Scroll bar");
        // Anchored to the full height of the right edge, so the two offsets alone set the bar's
        // width and margins.
        barRect.SetAnchors(new Vector2(1, 0), Vector2.One);
        barRect.Pivot = new Vector2(1, 0.5f);
        barRect.OffsetMin = new Vector2(-18, 6);
        barRect.OffsetMax = new Vector2(-6, -6);
        var bar = GalleryParts.Scrollbar(barRect, SliderDirection.BottomToTop);
        scroll.VerticalScrollbar = bar;

        GalleryParts.Section(card, "Images");
        var pictures = GalleryParts.Row(card, "Pictures", 150);
        var picture = GalleryParts.Paint(GalleryParts.At(pictures, "Night spring", 0, 0, 236, 150), Color.White);
        picture.Sprite = parts.Sprites.Night;
        // The dial is three discs laid over one another: the dark track, the radial fill, and a
        // card-coloured hole inset by 18 that leaves a ring 18 thick. The order of creation
        // matters, as the hole has to cover the fill.
        var ringBack = GalleryParts.Paint(GalleryParts.At(pictures, "Dial", 258, 5, 140, 140), GalleryTheme.Well);
        ringBack.Sprite = parts.Sprites.Disc;
        var dial = GalleryParts.Paint(GalleryParts.Fill(ringBack.Rect, "Fill"), GalleryTheme.Accent);
        dial.Sprite = parts.Sprites.Disc;
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        // This and the "70%" below must match the volume slider's start of 7 out of 10, because
        // Wire's listener updates them only after a change.
        dial.FillAmount = 0.7f;
        var hole = GalleryParts.Paint(GalleryParts.Fill(ringBack.Rect, "Hole", 18), GalleryTheme.Card);
        hole.Sprite = parts.Sprites.Disc;
        var dialText = GalleryParts.Text(GalleryParts.Fill(hole.Rect, "Value"), "70%", 26, GalleryTheme.Text, bold: true, horizontal: HorizontalAlignment.Center);
        var raw = GalleryParts.At(pictures, "Raw", 420, 5, 124, 140).Owner.AddComponent<RawImage>();
        raw.Texture = parts.Sprites.Pattern;
        // Shows the middle half of the pattern in each direction: pixels 16 to 48 of 64.
        raw.UvRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);
        raw.PointerTarget = false;

        // The caption boxes share their pictures' centres: the dial spans 258 to 398 and its
        // caption 248 to 408, both centred on 328; the raw image and its caption are centred on
        // 482.
        var captions = GalleryParts.Row(card, "Captions", 24);
        GalleryParts.Text(GalleryParts.At(captions, "c1", 0, 0, 236, 24), "Image", 17, GalleryTheme.TextDim, horizontal: HorizontalAlignment.Center);
        GalleryParts.Text(GalleryParts.At(captions, "c2", 248, 0, 160, 24), "Radial fill (volume)", 17, GalleryTheme.TextDim, horizontal: HorizontalAlignment.Center);
        GalleryParts.Text(GalleryParts.At(captions, "c3", 412, 0, 140, 24), "Raw image, uv", 17, GalleryTheme.TextDim, horizontal: HorizontalAlignment.Center);


        var wide = GalleryParts.Row(card, "Banner", 70);
        GalleryParts.Paint(GalleryParts.At(wide, "Frame", 0, 0, 236, 70), GalleryTheme.Well);
        var banner = GalleryParts.Paint(GalleryParts.At(wide, "Kept aspect", 0, 0, 236, 70), Color.White);
        banner.Sprite = parts.Sprites.Banner;
        // The banner is 240 x 80, or 3:1, so in a box of 236 x 70 it is drawn 210 x 70, and the
        // well painted behind shows in the remaining 26 units.
        banner.PreserveAspect = true;
        // Spans 258 to 544, in line with the dial's left edge and the raw image's right edge in
        // the row above.
        var gauges = GalleryParts.At(wide, "Gauges", 258, 2, 286, 66);
        var gaugeColumn = gauges.Owner.AddComponent<VerticalLayoutGroup>();
        gaugeColumn.Spacing = 6;
        gaugeColumn.ControlChildWidth = gaugeColumn.ControlChildHeight = gaugeColumn.ForceExpandWidth = true;
        GalleryParts.Gauge(gauges, "Comfort", 0.72f, GalleryTheme.Teal);
        GalleryParts.Gauge(gauges, "Cuisine", 0.45f, GalleryTheme.Rose);

        GalleryParts.Section(card, "Mesh and grid");
        var meshRow = GalleryParts.Row(card, "Mesh row", 150);
        var chart = GalleryParts.At(meshRow, "Radar chart", 20, 0, 160, 150).Owner.AddComponent<RadarChart>();
        chart.PointerTarget = false;
        var grid = GalleryParts.At(meshRow, "Swatches", 214, 14, 330, 120);
        var g = grid.Owner.AddComponent<GridLayoutGroup>();
        // Four cells of 72 and three gaps of 14 fill the grid's 330 exactly; the eight swatches
        // make two rows, 104 of the 120 units high. Change the column count, cell size and width
        // together.
        g.CellSize = new Vector2(72, 46);
        g.Spacing = new Vector2(14, 12);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 4;
        Color[] swatches =
        [
            GalleryTheme.Accent, GalleryTheme.AccentDeep, GalleryTheme.Teal, GalleryTheme.Rose,
            GalleryTheme.Hex("#7E8CE0"), GalleryTheme.Hex("#B48EDB"), GalleryTheme.Hex("#8FC27A"), GalleryTheme.Hex("#E8D27A"),
        ];
        for (var i = 0; i < swatches.Length; i++) GalleryParts.Paint(grid.CreateChild($"Swatch {i}"), swatches[i]);

        return new ListsColumn(items, dial, dialText);
    }

    static void Texts(UiRect frame)
    {
        var card = GalleryParts.Card(frame, "Texts", "Text in three languages", 1320, 150, 540, 850);
        foreach (var (language, heading, text) in Paragraphs)
        {
            GalleryParts.Text(GalleryParts.Row(card, heading, 40), heading, 26, GalleryTheme.Accent, bold: true,
                vertical: VerticalAlignment.Bottom, language: language);
            var body = GalleryParts.Row(card, $"{heading} text", 150);
            var label = GalleryParts.Text(body, text, 25, GalleryTheme.Text, vertical: VerticalAlignment.Top, language: language);
            label.LineSpacing = 1.2f;
            // Relies on Row having put a LayoutElement on the body; the negative value drops the
            // fixed 150 given above.
            body.GetComponent<LayoutElement>()!.PreferredHeight = -1; // as tall as the wrapped text
        }
        GalleryParts.Row(card, "Space", 4);
        var latin = GalleryParts.Row(card, "Latin text", 90);
        GalleryParts.Text(latin, "Latin text wraps between words; the bold title above uses the font's bold face. Kana, Hanzi and punctuation break by the rules of each language.",
            20, GalleryTheme.TextDim, vertical: VerticalAlignment.Top);
    }

    /// <summary>
    /// Returns an empty label, which GalleryStatus fills on its first update after Build assigns
    /// it.
    /// </summary>
    static Label Footer(UiRect frame)
    {
        var bar = GalleryParts.At(frame, "Footer", 60, 1018, 1800, 40);
        return GalleryParts.Text(bar, "", 20, GalleryTheme.TextDim);
    }

    /// <summary>
    /// Sets every link by hand. A link works in one direction, so a way back has to be set on the
    /// other widget as well; a new control needs its neighbours' links changed too.
    /// </summary>
    static void Wire(ControlsColumn c, ListsColumn l)
    {
        var first = l.Items[0];
        c.Primary.Navigation = Navigation.Explicit(down: c.Checks[0], right: c.Secondary);
        // Right goes straight to the first room and passes over the disabled button, which no
        // widget links to.
        c.Secondary.Navigation = Navigation.Explicit(down: c.Checks[0], left: c.Primary, right: first);
        c.Disabled.Navigation = Navigation.Explicit(down: c.Checks[0], left: c.Secondary, right: first);
        // The first box leads up to the primary button and the last leads down to the Evening tab;
        // those between link to their neighbours.
        for (var i = 0; i < c.Checks.Length; i++)
            c.Checks[i].Navigation = Navigation.Explicit(
                up: i == 0 ? c.Primary : c.Checks[i - 1],
                down: i == c.Checks.Length - 1 ? c.Tabs[1] : c.Checks[i + 1],
                right: first);
        // Up and down are the same for each tab. Sideways they form a chain whose last tab leads
        // on to the first room, while the first tab has nothing to its left.
        for (var i = 0; i < c.Tabs.Length; i++)
            c.Tabs[i].Navigation = Navigation.Explicit(
                up: c.Checks[^1], down: c.Volume,
                left: i > 0 ? c.Tabs[i - 1] : null,
                right: i < c.Tabs.Length - 1 ? c.Tabs[i + 1] : first);
        // Sliders take Left and Right as value steps: they link only up and down.
        c.Volume.Navigation = Navigation.Explicit(up: c.Tabs[1], down: c.Speed);
        c.Speed.Navigation = Navigation.Explicit(up: c.Volume, down: c.Bar);
        c.Bar.Navigation = Navigation.Explicit(up: c.Speed, down: c.Lock);
        // No down link here or on the two locked buttons, as they form the card's last row.
        c.Lock.Navigation = Navigation.Explicit(up: c.Bar, right: c.Locked[0]);
        c.Locked[0].Navigation = Navigation.Explicit(up: c.Bar, left: c.Lock, right: c.Locked[1]);
        c.Locked[1].Navigation = Navigation.Explicit(up: c.Bar, left: c.Locked[0], right: first);
        // The rooms form a vertical chain that does not wrap round. Left from any of them returns
        // to the secondary button, whichever control the selection came from.
        for (var i = 0; i < l.Items.Length; i++)
            l.Items[i].Navigation = Navigation.Explicit(
                up: i > 0 ? l.Items[i - 1] : null,
                down: i < l.Items.Length - 1 ? l.Items[i + 1] : null,
                left: c.Secondary);

        // A second listener on the slider, beside the one in Controls that writes its value text.
        // The range is 0 to 10, so 7 gives a fill of 0.7 and the text "70%".
        c.Volume.OnValueChanged.AddListener(v =>
        {
            l.Dial.FillAmount = v / 10f;
            l.DialText.Text = $"{v * 10:0}%";
        });
    }

    static FontProvider SystemFonts(World world) => FontProvider.ForSystem(world.App.ContentRoot);

    static IUiInput? ActionInput(World world, InputSystem input)
    {
        var path = Path.Combine(world.App.ContentRoot, "data", "input", "VespalInput.inputactions.json");
        try
        {
            // An asset with a UI map that the input system already holds is preferred; the file is
            // read only when there is none, so loading the gallery again can reuse the first
            // asset.
            var asset = input.Assets.FirstOrDefault(a => a.FindActionMap("UI") is not null) ?? InputActionAsset.Load(path);
            input.AddAsset(asset);
            asset.Enable();
            return new ActionUiInput(input, UiInputActions.FromMap(asset.FindActionMap("UI")!));
        }
        catch (InputAssetException e)
        {
            // A failed asset load costs the gallery its input but not its screen: the error is
            // logged and the event system gets null. Other exception types pass through to Load's
            // caller.
            Log.Error($"The gallery has no keys or pointer: {e.Message}");
            return null;
        }
    }
}
