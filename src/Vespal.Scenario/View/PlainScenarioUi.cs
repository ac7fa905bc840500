/*
 * Builds a playable scenario interface in code, as a tree of objects under the engine's owner.
 * Build makes the canvas, then has one helper lay out each larger part; a helper creates the
 * rectangles, adds the components and stores the finished pieces on the component it returns.
 * Nothing is shared between calls, so the returned record is the caller's handle on what was made.
 * Creation order is drawing order: the stage comes first, then the frame with the message window
 * and choices, then the backlog over them all.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Scenario;

/// <summary>The parts <see cref="PlainScenarioUi.Build"/> made.</summary>
public sealed record PlainScenarioParts(
    Canvas Canvas, ScenarioStageView Stage, ScenarioMessageWindowManager Windows, PlainMessageWindow Window,
    PlainChoiceList Choices, PlainBacklogView Backlog, PlainScenarioUiManager Manager);

/// <summary>
/// Builds the engine's own interface below the engine's object: a canvas holding the stage, the
/// message window, the choice list and the backlog (drawn in that order), and the interface
/// manager. The world needs a UI system and, for pointer and keys, an event system.
/// </summary>
public static class PlainScenarioUi
{
    /// <param name="uiMap">The game's "UI" action map; null builds an interface that only shows.</param>
    public static PlainScenarioParts Build(ScenarioEngine engine, InputActionMap? uiMap = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var canvas = engine.Owner.CreateChild("Scenario Canvas").AddComponent<Canvas>();
        var root = canvas.Rect;

        var stageRect = Fill(root, "Stage");
        var stage = stageRect.Owner.AddComponent<ScenarioStageView>();

        // The window and the choices sit in a rectangle of the fixed design size, so their layout
        // does not change with the canvas's shape, while the stage and the backlog's shade fill
        // the whole canvas.
        var frame = root.CreateChild("Frame");
        frame.SizeDelta = Canvas.DesignFrame;
        var windowsRect = Fill(frame, "Message Windows");
        var windows = windowsRect.Owner.AddComponent<ScenarioMessageWindowManager>();
        var window = MessageWindow(windowsRect);
        // Switched off only once its labels and images are assigned; it stays hidden until
        // something opens it.
        window.Owner.SetActive(false);

        var choices = ChoiceList(frame);
        var backlog = BacklogScreen(root);
        // Must start inactive: its shade covers the whole canvas and would dim the stage, the
        // window and the choices.
        backlog.Owner.SetActive(false);

        // The manager sits on an object of its own beside the canvas, so hiding or showing parts
        // of the canvas does not stop its updates.
        var manager = engine.Owner.CreateChild("Scenario Interface").AddComponent<PlainScenarioUiManager>();
        // With no map Strategy stays null, and the manager then skips its auto and skip switches.
        if (uiMap is not null) manager.Strategy = new ActionAdvInputStrategy(uiMap);
        return new PlainScenarioParts(canvas, stage, windows, window, choices, backlog, manager);
    }

    static PlainMessageWindow MessageWindow(UiRect parent)
    {
        // A band along the bottom of the design frame.
        var rect = parent.CreateChild("Message Window");
        // The anchors stretch the band across the parent's bottom edge, so the width in SizeDelta
        // is added to the parent's: in a 1920 wide frame, -160 gives 1760, 80 free on each side.
        // The height is a plain 270, starting 28 above the bottom.
        rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, 28);
        rect.SizeDelta = new Vector2(-160, 270);
        var window = rect.Owner.AddComponent<PlainMessageWindow>();
        // Images start white; these take their colours before the window ever draws.
        window.Backdrop = rect.Owner.AddComponent<Image>();
        window.Backdrop.Color = PlainUiTheme.Backdrop;
        // Decoration only: the backdrop must not catch presses meant for what lies behind it.
        window.Backdrop.PointerTarget = false;

        var edge = rect.CreateChild("Edge");
        edge.SetAnchors(new Vector2(0, 1), Vector2.One);
        // With the pivot on the top edge, the 3 unit line grows downwards and stays inside the
        // band.
        edge.Pivot = new Vector2(0.5f, 1);
        edge.SizeDelta = new Vector2(0, 3);
        var edgeImage = edge.Owner.AddComponent<Image>();
        edgeImage.Color = PlainUiTheme.Edge;
        edgeImage.PointerTarget = false;

        var plate = rect.CreateChild("Name Plate");
        plate.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        // The plate's bottom left corner hangs on the window's top left corner, so the plate
        // stands above the band. The -4 sinks it a little: of its 62 units, 58 rise above the
        // window and 4 overlap it, hiding the edge line there.
        plate.Pivot = new Vector2(0, 0);
        plate.AnchoredPosition = new Vector2(48, -4);
        plate.SizeDelta = new Vector2(330, 62);
        window.NamePlate = plate.Owner.AddComponent<Image>();
        window.NamePlate.Color = PlainUiTheme.NamePlate;
        window.NamePlate.PointerTarget = false;
        window.NameLabel = Text(Fill(plate, "Name", 12), PlainUiTheme.NameSize, PlainUiTheme.Text, bold: true, HorizontalAlignment.Center);

        var body = Fill(rect, "Body");
        // Margins from the band's corners: a 1760 by 270 band leaves 1568 by 188 for the text.
        body.OffsetMin = new Vector2(72, 40);
        body.OffsetMax = new Vector2(-120, -42);
        window.BodyLabel = Text(body, PlainUiTheme.BodySize, PlainUiTheme.Text, bold: false, HorizontalAlignment.Left);
        // Text centres its label vertically; the body starts at the top instead, so lines already
        // shown do not move as more are added.
        window.BodyLabel.VerticalAlignment = VerticalAlignment.Top;
        window.BodyLabel.LineSpacing = 1.35f;

        var marker = rect.CreateChild("Next Marker");
        marker.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        marker.SizeDelta = new Vector2(40, 40);
        window.NextMarker = Text(marker, 28, PlainUiTheme.Accent, bold: false, HorizontalAlignment.Center);
        window.NextMarker.Text = "▼";
        // Only the label is disabled, not its object, so showing the marker takes no more than
        // setting Enabled.
        window.NextMarker.Enabled = false;

        var mode = rect.CreateChild("Mode");
        mode.SetAnchors(Vector2.One, Vector2.One);
        // The pivot matches the top right anchor, so negative positions move the label inwards, 28
        // from the right and 14 from the top.
        mode.Pivot = Vector2.One;
        mode.AnchoredPosition = new Vector2(-28, -14);
        mode.SizeDelta = new Vector2(160, 36);
        window.ModeLabel = Text(mode, 24, PlainUiTheme.Accent, bold: true, HorizontalAlignment.Right);
        return window;
    }

    static PlainChoiceList ChoiceList(UiRect frame)
    {
        var holder = Fill(frame, "Choices");
        var choices = holder.Owner.AddComponent<PlainChoiceList>();
        // A column centred over the stage, above the message window.
        var column = holder.CreateChild("Column");
        // Both anchors meet in the centre, so SizeDelta is the column's real size. Raised by 40 in
        // a 1080 high frame, its bottom lies at 540 + 40 - 250 = 330, just clear of the message
        // window's top at 28 + 270 = 298.
        column.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        column.AnchoredPosition = new Vector2(0, 40);
        column.SizeDelta = new Vector2(PlainChoiceList.ItemWidth, 500);
        var layout = column.Owner.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 22;
        layout.ChildAlignment = UiAlignment.MiddleCenter;
        // Width is forced to fill the column but height is not, so items keep their own height and
        // gather round the middle.
        layout.ControlChildWidth = layout.ControlChildHeight = layout.ForceExpandWidth = true;
        // Only the column is switched off; the holder stays active, so the choice list component
        // on it keeps running.
        column.Owner.SetActive(false);
        choices.Column = column;
        return choices;
    }

    static PlainBacklogView BacklogScreen(UiRect root)
    {
        // A child of the canvas root, not of the design frame, so the shade reaches the edges of
        // any window shape.
        var screen = Fill(root, "Backlog");
        var shade = screen.Owner.AddComponent<Image>();
        shade.Color = PlainUiTheme.Shade;
        var view = screen.Owner.AddComponent<PlainBacklogView>();

        var frame = screen.CreateChild("Frame");
        frame.SizeDelta = Canvas.DesignFrame;
        var title = frame.CreateChild("Title");
        title.PlaceFromTopLeft(new Vector2(200, 40), new Vector2(800, 60));
        var titleLabel = Text(title, 40, PlainUiTheme.Accent, bold: true, HorizontalAlignment.Left);
        titleLabel.Text = "LOG";

        var box = frame.CreateChild("List");
        // In the 1920 by 1080 frame this leaves 200 on either side and 60 below, and starts 20
        // under the title, which ends at 100.
        box.PlaceFromTopLeft(new Vector2(200, 120), new Vector2(1520, 900));
        var boxImage = box.Owner.AddComponent<Image>();
        boxImage.Color = new Color(0, 0, 0, 0.001f); // takes the wheel and drags over the gaps too
        var scroll = box.Owner.AddComponent<ScrollView>();
        // The list is built inside the viewport, and the content it returns is handed to the view
        // as the parent for its entries.
        var content = scroll.MakeVerticalList(Fill(box, "Viewport"), spacing: 14);
        view.Content = content;
        view.Scroll = scroll;
        return view;
    }

    static UiRect Fill(UiRect parent, string name, float inset = 0)
    {
        var r = parent.CreateChild(name);
        r.FillParent(inset);
        return r;
    }

    static Label Text(UiRect rect, float size, Color color, bool bold, HorizontalAlignment horizontal)
    {
        var label = rect.Owner.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = horizontal;
        label.VerticalAlignment = VerticalAlignment.Middle;
        // Labels let the pointer through, so text never blocks the control it lies on.
        label.PointerTarget = false;
        return label;
    }
}
