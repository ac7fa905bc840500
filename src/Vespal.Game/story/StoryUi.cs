/*
 * Builds the object tree of the story interface in code and wires its components together;
 * behaviour during play is left to those components. Build is the only public method: it makes the
 * canvas, calls a private builder for each larger part, then creates the interface manager, which
 * needs the finished choices, backlog and system menu. Creation order matters, because later
 * siblings draw over earlier ones. Parts that show only at times are switched off here and wait
 * for their owners to open them. Art is looked up by path with a plain colour as fallback, so a
 * missing picture leaves a coloured shape.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>The story interface's parts that the flow and tests reach.</summary>
public sealed record StoryUiParts(
    Canvas Canvas, ScenarioStageView Stage, ScenarioMessageWindowManager Windows, StoryMessageWindow Window, ChangeNameSprite NamePlate,
    CustomAdvUguiSelectionManager Choices, CustomAdvUguiBacklogManager Backlog, CustomAdvUguiManager Manager,
    AdvSkipAutoIconChecker Indicators, AdvSystemMenuController SystemMenu);

/// <summary>
/// Builds the story's interface below the engine's object, drawn in this order: the stage, the tap
/// area, the message window, the choices, the skip and auto indicators, the system menu and the
/// backlog; then the interface manager.
/// </summary>
public static class StoryUi
{
    /// <summary>
    /// Lower than Dialog.SortOrder (900), so a dialog opened during the story lies over it.
    /// </summary>
    public const int SortOrder = 200;

    /// <summary>
    /// Stands in for the art of the message window, the menu tiles and the backlog panel when UiArt
    /// finds no picture.
    /// </summary>
    static readonly Color Night = new(0.1f, 0.11f, 0.2f, 0.9f);
    static readonly Color Amber = ScreenParts.Amber;
    static readonly Color Cream = ScreenParts.Cream;

    /// <summary>
    /// Each call adds a new canvas and a new interface manager under engine.Owner. A null engine
    /// throws before anything is made.
    /// </summary>
    public static StoryUiParts Build(ScenarioEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var canvas = ScreenCanvas.Create(engine.Owner, "Story Canvas", SortOrder);
        var root = canvas.Rect;

        // The stage and the tap area come before the design frame under the root, so the choices,
        // menu and backlog lie over the tap area and only presses they leave alone reach it.
        var stage = Fill(root, "Stage").Owner.AddComponent<ScenarioStageView>();
        var tapRect = Fill(root, "Tap Area");
        var tapImage = tapRect.Owner.AddComponent<Image>();
        // Too faint to see, yet it gives the tap area a graphic for the pointer to hit.
        tapImage.Color = new Color(0, 0, 0, 0.001f);
        var tap = tapRect.Owner.AddComponent<AdvTapArea>();
        tapRect.Owner.SetActive(false); // the screens under the story keep the pointer until a scenario opens

        // Parts placed by design coordinates go below this frame, while the stage, the tap area
        // and the backlog's shade fill the whole canvas root.
        var frame = ScreenCanvas.DesignFrame(root);
        var windowsRect = Fill(frame, "Message Windows");
        var windows = windowsRect.Owner.AddComponent<ScenarioMessageWindowManager>();
        var (window, plate) = MessageWindow(windowsRect);
        // Only the window goes off; the object holding its manager stays on.
        window.Owner.SetActive(false);

        var column = frame.CreateChild("Choices");
        // Centres the column: half of what the item width leaves free goes to the left. An item
        // 800 wide in a frame 1920 wide would start at (1920 - 800) / 2 = 560.
        column.PlaceFromTopLeft(new Vector2((Canvas.DesignFrame.X - CustomAdvUguiSelectionManager.ItemWidth) / 2, 110),
            new Vector2(CustomAdvUguiSelectionManager.ItemWidth, CustomAdvUguiSelectionManager.ColumnHeight));
        // The component sits on the very object it is given as its column, so switching that
        // object off hides the choices and stops their manager together.
        var choices = column.Owner.AddComponent<CustomAdvUguiSelectionManager>(c => c.column = column);
        column.Owner.SetActive(false);

        var indicators = Indicators(frame, engine);
        var menu = SystemMenu(frame, engine);
        // Takes both rects: the backlog screen goes below the root so its shade covers everything
        // built so far, while its measuring row goes below the story frame.
        var backlog = Backlog(root, frame);
        backlog.Owner.SetActive(false);

        // Comes after the other parts because it holds references to them. It also gets the tap
        // area's object, which was left off above.
        var manager = engine.Owner.CreateChild("Story Interface").AddComponent<CustomAdvUguiManager>(m =>
        {
            m.selection = choices;
            m.backLog = backlog;
            m.systemMenuController = menu;
            m.tapArea = tapRect.Owner;
        });
        // The tap area and the manager refer to each other, so this half of the link has to wait
        // until the manager exists. Until it is set, AdvTapArea drops presses.
        tap.manager = manager;
        return new StoryUiParts(canvas, stage, windows, window, plate, choices, backlog, manager, indicators, menu);
    }

    /// <summary>
    /// Puts the window and its name plate component on the same object and returns both. The
    /// children are built first, since both components are handed references to them.
    /// </summary>
    static (StoryMessageWindow, ChangeNameSprite) MessageWindow(UiRect parent)
    {
        var rect = parent.CreateChild("Message Window");
        // Stretches along the bottom edge. The width is the parent's less 200, which the centred
        // pivot splits into 100 at each side; the height is a fixed 290, raised 40 from the
        // bottom.
        rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, 40);
        rect.SizeDelta = new Vector2(-200, 290);
        var frame = rect.Owner.AddComponent<Image>();
        // Neither the frame nor the images and labels on it take the pointer, so a press on the
        // window falls through to the tap area and counts as a tap.
        frame.PointerTarget = false;
        UiArt.Apply(frame, "UI/Story/MessageWindow", new Vector4(96, 64, 96, 64), Night);

        var nameRoot = rect.CreateChild("Name");
        // Hangs on the window's top left corner by its own bottom left corner. Of its 72 height,
        // 18 overlap the window and 54 stand above it.
        nameRoot.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        nameRoot.Pivot = new Vector2(0, 0);
        nameRoot.AnchoredPosition = new Vector2(70, -18);
        nameRoot.SizeDelta = new Vector2(360, 72);

        // The name has two forms in the same place: this plate with a text label, and the drawn
        // plate below. ChangeNameSprite is given both; the text form starts on and the drawn one
        // off.
        var textName = Fill(nameRoot, "Text Name");
        var textPlate = textName.Owner.AddComponent<Image>();
        textPlate.PointerTarget = false;
        UiArt.Apply(textPlate, "UI/Story/NamePlate", new Vector4(40, 16, 40, 16), new Color(0.2f, 0.22f, 0.4f));
        var nameLabel = Label(Fill(textName, "Label", 8), 34, Cream, HorizontalAlignment.Center);
        nameLabel.Bold = true;

        var imageRect = Fill(nameRoot, "Name Plate");
        var imageName = imageRect.Owner.AddComponent<Image>();
        imageName.PointerTarget = false;
        imageRect.Owner.SetActive(false);

        // Both underlines share one place under the name and start off, so showing both at once
        // would overlay them.
        var divaLine = Line(nameRoot, "Diva Line", "UI/Story/DivaLine", new Color(0.86f, 0.3f, 0.2f));
        var anyLine = Line(nameRoot, "Any Line", "UI/Story/AnyLine", Amber);

        var body = Fill(rect, "Body");
        // Insets from the window's edges: 90 left, 50 bottom, 130 right and 70 top. That leaves
        // 290 - 50 - 70 = 170 of height for text and keeps the right side free for the next-page
        // marker.
        body.OffsetMin = new Vector2(90, 50);
        body.OffsetMax = new Vector2(-130, -70);
        var bodyLabel = Label(body, 36, Cream, HorizontalAlignment.Left);
        bodyLabel.VerticalAlignment = VerticalAlignment.Top;
        bodyLabel.LineSpacing = 1.4f;

        var markerRect = rect.CreateChild("Next Marker");
        markerRect.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        markerRect.Pivot = new Vector2(1, 0);
        markerRect.AnchoredPosition = new Vector2(-60, 40);
        markerRect.SizeDelta = new Vector2(48, 48);
        var marker = markerRect.Owner.AddComponent<Image>();
        marker.PointerTarget = false;
        // The frames are NextPage_0 to NextPage_3. An entry is null when its art is missing, and
        // the array keeps its length, so StoryMessageWindow steps over the gap at the usual pace.
        var frames = Enumerable.Range(0, 4).Select(i => UiArt.Sprite(rect.World, $"UI/Story/NextPage_{i}")).ToArray();
        if (frames[0] is { } first) marker.Sprite = first;
        else marker.Color = Amber;
        // StoryMessageWindow enables it only while the page waits for input and no choice is open.
        marker.Enabled = false;

        var window = rect.Owner.AddComponent<StoryMessageWindow>(w =>
        {
            w.frame = frame;
            // The parent of both name forms and both lines, so when the window switches it off for
            // a page without a speaker, all of them vanish together.
            w.nameRoot = nameRoot.Owner;
            w.nameLabel = nameLabel;
            w.bodyLabel = bodyLabel;
            w.nextMarker = marker;
            w.markerFrames = frames;
        });
        var plate = rect.Owner.AddComponent<ChangeNameSprite>(c =>
        {
            c.textNameObject = textName.Owner;
            c.imageName = imageName;
            c.divaLine = divaLine;
            c.anyLine = anyLine;
            c.nameData = NamePlates(rect.World);
        });
        // Runs the plate's handler after the window's text changes, so the plate can follow the
        // speaker. Without this link the name would keep the form it was built with.
        window.OnPostChangeText += plate.HandlePostChangeText;
        return (window, plate);
    }

    /// <summary>The drawn plates of the main speakers, the Japanese row of a name before its Chinese rows.</summary>
    static ChangeNameSprite.Data[] NamePlates(World world)
    {
        (string Id, string Japanese, string Chinese, string Traditional, bool Diva)[] speakers =
        [
            ("Diva", "ディーバ", "蒂娃", "蒂娃", true),
            ("Gen", "源さん", "阿源", "阿源", false),
            ("Sakura", "さくら", "小樱", "小櫻", false),
        ];
        // Three rows for each speaker. Two of the speakers are written alike in both Chinese
        // forms, so the text alone cannot tell those rows apart; the IsChinese and
        // IsChineseTraditional flags do.
        var rows = new List<ChangeNameSprite.Data>();
        foreach (var s in speakers)
        {
            // The art path is made from the speaker's id and the language, for example
            // UI/Story/NamePlate_Gen_Japanese, so an id must match the picture's file name.
            rows.Add(new() { NameText = s.Japanese, IsDivaLine = s.Diva, Sprite = UiArt.Sprite(world, $"UI/Story/NamePlate_{s.Id}_Japanese") });
            rows.Add(new() { NameText = s.Chinese, IsChinese = true, IsDivaLine = s.Diva, Sprite = UiArt.Sprite(world, $"UI/Story/NamePlate_{s.Id}_Chinese") });
            rows.Add(new() { NameText = s.Traditional, IsChineseTraditional = true, IsDivaLine = s.Diva, Sprite = UiArt.Sprite(world, $"UI/Story/NamePlate_{s.Id}_ChineseTraditional") });
        }
        // A plate whose art is missing is no plate: the name shows as text.
        return [.. rows.Where(r => r.Sprite is not null)];
    }

    /// <summary>
    /// Makes one thin underline, 480 by 8, whose top edge lies 2 below the name's bottom edge. It
    /// starts off, and the caller gets the object rather than the image because the object is what
    /// gets switched.
    /// </summary>
    static SceneObject Line(UiRect nameRoot, string name, string art, Color fallback)
    {
        var rect = nameRoot.CreateChild(name);
        rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(0, -2);
        rect.SizeDelta = new Vector2(480, 8);
        var image = rect.Owner.AddComponent<Image>();
        image.PointerTarget = false;
        UiArt.Apply(image, art, Vector4.Zero, fallback);
        rect.Owner.SetActive(false);
        return rect.Owner;
    }

    static AdvSkipAutoIconChecker Indicators(UiRect frame, ScenarioEngine engine)
    {
        var holder = frame.CreateChild("Indicators");
        holder.FillParent();
        // The two icons stack at the right: skip covers 40 to 96 from the top and auto starts at
        // 104, a gap of 8. Both start off.
        var skip = ScreenParts.Art(holder, "Skip", new Rect(1680, 40, 200, 56), "UI/Story/Indicator_Skip", Vector4.Zero, Amber);
        var auto = ScreenParts.Art(holder, "Auto", new Rect(1680, 104, 200, 56), "UI/Story/Indicator_Auto", Vector4.Zero, Amber);
        skip.Owner.SetActive(false);
        auto.Owner.SetActive(false);
        // The checker sits on the holder, which stays on, so it can keep running while both icons
        // are off.
        return holder.Owner.AddComponent<AdvSkipAutoIconChecker>(c =>
        {
            c.engine = engine;
            c.skipIcon = skip.Owner;
            c.autoIcon = auto.Owner;
        });
    }

    static AdvSystemMenuController SystemMenu(UiRect frame, ScenarioEngine engine)
    {
        var holder = frame.CreateChild("System Menu");
        // Room for eight steps of 104, each a 96 wide tile and a gap of 8. A ninth tile needs a
        // wider holder.
        holder.PlaceFromTopLeft(new Vector2(40, 30), new Vector2(8 * 104, 96));
        var group = holder.Owner.AddComponent<CanvasGroup>();
        // Each name serves three times: as the tile's object name, as its icon's art path and as
        // the key for Toggle and Button below. Its position in the array sets its place in the
        // row. A name missing here makes the lookup throw.
        var tiles = new[] { "Auto", "Skip", "Voice", "Save", "Load", "Backlog", "Settings", "Quit" }
            .Select((name, i) => (name, Tile(holder, name, i))).ToDictionary(t => t.name, t => t.Item2);
        // Turns an existing tile into a switch with separate off and on pictures. Auto and Skip
        // use it because they stay on after the press.
        UIMouseOnlyToggle Toggle(string name) => tiles[name].Owner.AddComponent<UIMouseOnlyToggle>(t =>
        {
            t.targetGraphic = tiles[name];
            t.offSprite = UiArt.Sprite(frame.World, "UI/Story/Menu/Button_Normal");
            t.onSprite = UiArt.Sprite(frame.World, "UI/Story/Menu/Button_On");
        });
        // Turns an existing tile into a plain button, which keeps one picture and gets a warm tint
        // for the hover.
        UIMouseOnlyButton Button(string name) => tiles[name].Owner.AddComponent<UIMouseOnlyButton>(b =>
        {
            b.targetGraphic = tiles[name];
            b.normalSprite = UiArt.Sprite(frame.World, "UI/Story/Menu/Button_Normal");
            b.hoverColor = new Color(1f, 0.9f, 0.7f);
        });
        return holder.Owner.AddComponent<AdvSystemMenuController>(m =>
        {
            m.canvasGroupMenu = group;
            m.engine = engine;
            m.toggleAuto = Toggle("Auto");
            m.toggleSkip = Toggle("Skip");
            m.buttonVoiceHighlight = Button("Voice");
            m.buttonSave = Button("Save");
            m.buttonLoad = Button("Load");
            m.buttonBacklog = Button("Backlog");
            m.buttonSettings = Button("Settings");
            m.buttonQuit = Button("Quit");
        });
    }

    /// <summary>
    /// Makes the background and lays the icon, 48 square, in its middle: (96 - 48) / 2 = 24 from
    /// each side. Only the background is asked to take the pointer, and it is what the caller gets.
    /// Tile 2 starts at 208.
    /// </summary>
    static Image Tile(UiRect holder, string name, int index)
    {
        var tile = ScreenParts.Art(holder, name, new Rect(index * 104, 0, 96, 96), "UI/Story/Menu/Button_Normal", new Vector4(32), Night, pointer: true);
        ScreenParts.Art(tile.Rect, "Icon", new Rect(24, 24, 48, 48), $"UI/Story/Menu/{name}", Vector4.Zero, Cream);
        return tile;
    }

    /// <summary>
    /// The width is shared by the visible list and the measuring row. If they differed, text would
    /// wrap at different places and the measured heights would not fit the list's items.
    /// </summary>
    const float BacklogListWidth = 1440, BacklogSpacing = 12;

    /// <summary>
    /// Builds the screen from back to front: shade, panel with title and close button, then the
    /// scrolling list. The measuring row stands outside the screen, because Build switches the
    /// screen off while storyFrame stays on.
    /// </summary>
    static CustomAdvUguiBacklogManager Backlog(UiRect root, UiRect storyFrame)
    {
        var screen = Fill(root, "Backlog");
        var shade = screen.Owner.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.02f, 0.06f, 0.72f);
        var frame = ScreenCanvas.DesignFrame(screen);
        var panel = ScreenParts.Art(frame, "Panel", new Rect(160, 60, 1600, 960), "UI/Story/Backlog/Panel", new Vector4(80), Night);
        var title = ScreenParts.Text(panel.Rect, "Title", new Rect(90, 40, 800, 70), 44, Amber, HorizontalAlignment.Left,
            LanguageProjectSystemText.LocalizeText(ProjectSystemText.Backlog));
        title.Bold = true;
        // The key names the same entry as the text set just above, so the two must be changed
        // together.
        title.Owner.AddComponent<UILocalizeProjectSystemText>(t => t.Key = nameof(ProjectSystemText.Backlog));
        var close = ScreenParts.Button(panel.Rect, "Close", new Rect(1330, 44, 200, 72), ScreenParts.DialogLook,
            LanguageProjectSystemText.LocalizeText(ProjectSystemText.Close));
        // The button may have no label, in which case there is nothing to localize.
        close.text?.Owner.AddComponent<UILocalizeProjectSystemText>(t => t.Key = nameof(ProjectSystemText.Close));
        close.clickSound = SoundSystemManager.SystemSEType.Cancel;

        var box = panel.Rect.CreateChild("List");
        box.PlaceFromTopLeft(new Vector2(80, 140), new Vector2(BacklogListWidth, 760));
        var boxImage = box.Owner.AddComponent<Image>();
        boxImage.Color = new Color(0, 0, 0, 0.001f); // takes the wheel over the gaps too
        var scroll = box.Owner.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var viewport = Fill(box, "Viewport");
        // Clips the rows to the list's box as the content moves behind it.
        viewport.Owner.AddComponent<RectMask>();
        // The list stacks its items itself and makes only those in view: its content is as tall as all of them.
        var content = viewport.CreateChild("Content");
        // Spans the viewport's width along its top edge and starts with no height; the list gives
        // it height as entries come.
        content.SetAnchors(new Vector2(0, 1), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        scroll.Viewport = viewport;
        scroll.Content = content;
        // The content hangs from the top, so it rises as the list scrolls down toward the older pages.
        var uiScroll = box.Owner.AddComponent<UIScrollRect>(u =>
        {
            u.scrollRect = scroll;
            u.isReverse = true;
        });
        var list = box.Owner.AddComponent<ScenarioBacklogListView>();
        list.Content = content;
        list.Scroll = scroll;
        list.Spacing = BacklogSpacing;
        // The list calls this to make a row for an index, with its content as the parent. The
        // measuring row uses the same method, which keeps both layouts alike.
        list.ItemFactory = BacklogItem;

        // An item like the list's, never seen, that measures each page as it comes.
        var measure = storyFrame.CreateChild("Backlog Measure");
        // As wide as the list and without height of its own. The group hides the row and keeps it
        // from the pointer without switching it off, so it still has a layout to measure.
        measure.PlaceFromTopLeft(new Vector2(0, 0), new Vector2(BacklogListWidth, 0));
        measure.Owner.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksPointer = false;
            g.Interactable = false;
        });
        // The index only goes into the object's name, so -1 marks this row as none of the list's.
        var measureRow = BacklogItem(measure, -1);
        var measureRect = measureRow.GetComponent<UiRect>()!;
        // Stretches the row across its holder, 1440 wide.
        measureRect.SetAnchors(new Vector2(0, 1), Vector2.One);
        measureRect.SizeDelta = Vector2.Zero; // as wide as the list's items

        return screen.Owner.AddComponent<CustomAdvUguiBacklogManager>(b =>
        {
            b.type = CustomAdvUguiBacklogManager.BacklogType.MessageWindow;
            b.listView = list;
            b.uIScrollRect = uiScroll;
            b.buttonClose = close;
            b.measureItem = measureRow.GetComponent<ScenarioBacklogElement>();
        });
    }

    /// <summary>One backlog entry: name and text on a band, the voice mark at the right; pressing it plays the voice again.</summary>
    static SceneObject BacklogItem(UiRect content, int index)
    {
        // The vertical layout stacks the name and the text and sets the row's height from them;
        // the other children opt out of it. Sibling order puts the focus band behind the text.
        var row = content.CreateChild($"Entry {index}");
        var layout = row.Owner.AddComponent<VerticalLayoutGroup>();
        // The voice mark takes 36 + 64 = 100 from the right edge, so the 130 here keeps the text
        // 30 clear of it.
        layout.Padding = new RectPadding(36, 130, 18, 22);
        layout.Spacing = 6;
        layout.ControlChildWidth = layout.ControlChildHeight = layout.ForceExpandWidth = true;
        var back = row.Owner.AddComponent<Image>();
        back.PointerTarget = true;
        UiArt.Apply(back, "UI/Story/Backlog/Item", new Vector4(32, 16, 32, 16), new Color(1, 1, 1, 0.06f));

        var focusRect = row.CreateChild("Focused");
        // Kept out of the stacking so that it can cover the whole row instead of taking a slot
        // below the text.
        focusRect.Owner.AddComponent<LayoutElement>().IgnoreLayout = true;
        focusRect.FillParent();
        var focus = focusRect.Owner.AddComponent<Image>();
        focus.PointerTarget = false;
        UiArt.Apply(focus, "UI/Story/Backlog/Item_Focused", new Vector4(32, 16, 32, 16), new Color(0.98f, 0.74f, 0.32f, 0.25f));

        var name = RowText(row, "Name", 28, Amber, layout.Padding);
        name.Bold = true;
        var text = RowText(row, "Text", 30, Cream, layout.Padding);

        var voiceRect = row.CreateChild("Voice");
        // Also outside the stacking: it stays centred on the right edge however tall the text
        // makes the row.
        voiceRect.Owner.AddComponent<LayoutElement>().IgnoreLayout = true;
        voiceRect.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        voiceRect.Pivot = new Vector2(1, 0.5f);
        voiceRect.AnchoredPosition = new Vector2(-36, 0);
        voiceRect.SizeDelta = new Vector2(64, 64);
        var voice = voiceRect.Owner.AddComponent<Image>();
        voice.PointerTarget = false;
        UiArt.Apply(voice, "UI/Story/Backlog/Voice_Normal", Vector4.Zero, Amber);
        // A child of the voice mark, so hiding the mark on an entry hides its lit form too.
        var voiceLit = ScreenParts.FillArt(voiceRect, "Lit", "UI/Story/Backlog/Voice_Focused", Amber);
        voiceLit.Owner.SetActive(false);

        var button = row.Owner.AddComponent<Button>(b =>
        {
            b.TargetGraphic = back;
            // The button changes no colours itself; the focus band and the lit voice mark, handed
            // to the UIButton below, show the selection.
            b.Transition = SelectableTransition.None;
        });
        var element = row.Owner.AddComponent<ScenarioBacklogElement>(e =>
        {
            e.NameLabel = name;
            e.TextLabel = text;
            e.VoiceIcon = voiceRect.Owner;
        });
        var uiButton = row.Owner.AddComponent<UIButton>(u =>
        {
            u.selectable = button;
            u.imageSelected = focus;
            u.imageSelected2 = voiceLit;
            u.clickSound = SoundSystemManager.SystemSEType.None;
        });
        // Captures this row's own element, so a press replays the voice of the entry that the
        // element holds at that moment.
        uiButton.OnClick.AddListener(() => element.ReplayVoice());
        return row.Owner;
    }

    static Label RowText(UiRect row, string name, float size, Color color, RectPadding padding)
    {
        // Across the row inside its padding, as the row's layout places it, so that the text wraps at
        // its width before any layout (the measuring item is measured straight after its text is set).
        var rect = row.CreateChild(name);
        rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        // Only the horizontal offsets change; the vertical ones are kept for the layout. In a row
        // 1440 wide the text gets 1440 - 36 - 130 = 1274.
        rect.OffsetMin = new Vector2(padding.Left, rect.OffsetMin.Y);
        rect.OffsetMax = new Vector2(-padding.Right, rect.OffsetMax.Y);
        var label = rect.Owner.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.LineSpacing = 1.2f;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.PointerTarget = false;
        return label;
    }

    /// <summary>
    /// Adds a child that covers its parent, drawn in by the inset at each side; a child inset by 8
    /// is 16 narrower and 16 lower than its parent.
    /// </summary>
    static UiRect Fill(UiRect parent, string name, float inset = 0)
    {
        var r = parent.CreateChild(name);
        r.FillParent(inset);
        return r;
    }

    /// <summary>
    /// For single captions, centred vertically; a text that grows downward must set its vertical
    /// alignment to the top afterwards, as the message body does. It never takes the pointer.
    /// </summary>
    static Label Label(UiRect rect, float size, Color color, HorizontalAlignment horizontal)
    {
        var label = rect.Owner.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = horizontal;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.PointerTarget = false;
        return label;
    }
}
