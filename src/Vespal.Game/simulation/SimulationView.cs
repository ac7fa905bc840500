/*
 * Creates the planner's whole object tree in code and hands the finished parts to the controller.
 * Build works from the canvas down through goals, gauges, radar chart, character picture,
 * selection panel and effect player, and assigns the controller's fields at the end, once each
 * part exists. The private helpers make the repeated pieces, such as a gauge row, a slot or a
 * button. Several arrays are matched by index alone, so their orders must change together.
 * Translated labels carry a follower component that rewrites them when the language changes.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Builds the planner's screen in the 1920 x 1080 design frame: day and time, goals with the days
/// remaining, the five gauges and the radar chart, the character picture, the action buttons, the
/// slot row and the effect player. Art comes from content/resources/UI/Simulation (docs/art.md).
/// </summary>
public static class SimulationView
{
    const string Art = "UI/Simulation/";
    static readonly Color Cream = new(0.97f, 0.94f, 0.87f);
    static readonly Color Ink = new(0.16f, 0.13f, 0.22f);
    static readonly Color Amber = new(0.98f, 0.74f, 0.32f);
    static readonly Color Night = new(0.1f, 0.11f, 0.22f);

    /// <summary>
    /// The row order is the left-to-right order of the action buttons, and the button loop expects
    /// five rows. Icon is the name part used in "Icon_", "Chara_" and the button's object name, so
    /// it must match the art files.
    /// </summary>
    static readonly (SimulationActionType Kind, string Icon)[] Actions =
    [
        (SimulationActionType.Cleaning, "Cleaning"), (SimulationActionType.Yumori, "Yumori"), (SimulationActionType.Cooking, "Cooking"),
        (SimulationActionType.Service, "Service"), (SimulationActionType.Refresh, "Refresh"),
    ];

    /// <summary>Makes the planner's canvas under <paramref name="owner"/> and sets the controller's scene fields.</summary>
    public static void Build(SceneObject owner, SimulationController controller, SimulationData data)
    {
        var world = owner.World;
        // The result may be null when there is no sprite. Gauge and Slot receive this function as
        // a delegate, so they need no world of their own.
        Sprite? S(string name) => UiArt.Sprite(world, Art + name);
        var canvas = ScreenCanvas.Create(owner, "Simulation Canvas", SimulationController.SortOrder);
        var group = canvas.Owner.AddComponent<CanvasGroup>();
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        // The background and the character pictures are held only while the planner is open.
        var art = new ScreenArt(world);
        var ground = ScreenCanvas.Box(frame, "Background", new Rect(0, 0, 1920, 1080), Night);
        art.Add(ground, Art + "Background", Vector4.Zero, Night);

        // Day and time of day.
        var dayIcon = Picture(frame, "DayIcon", new Rect(56, 36, 112, 112), null);
        var dayLabel = ScreenCanvas.Text(frame, "Day", new Rect(180, 44, 360, 96), 64, Cream);
        dayLabel.HorizontalAlignment = HorizontalAlignment.Left;
        var day = dayLabel.Owner.AddComponent<DayText>(d => d.text = dayLabel);

        // Goals and the days remaining.
        var goalRoot = frame.CreateChild("Goals");
        // Children are placed relative to this rectangle: a digit at (600, 66) sits at (1660, 94)
        // in the design frame.
        goalRoot.PlaceFromTopLeft(new Vector2(1060, 28), new Vector2(820, 200));
        Panel(goalRoot, "Panel", new Rect(0, 0, 820, 200));
        LocalText(goalRoot, "GoalTitle", new Rect(24, 14, 420, 50), 36, Amber, "目標", "目标", "目標");
        LocalText(goalRoot, "DaysTitle", new Rect(560, 14, 240, 50), 30, Cream, "残り日数", "剩余天数", "剩餘天數");
        var digits = new Sprite?[10];
        // The index must equal the digit shown, because SimulationGoalParam picks sprites with
        // number[renderDay % 10].
        for (var i = 0; i < 10; i++) digits[i] = S("Digit_" + i);
        // Both digits start without a sprite; SimulationGoalParam.Setup fills them and hides the
        // tens below 10. The ones digit begins where the tens end, at 600 + 64 = 664, and stays
        // there when the tens are hidden.
        var day10 = Picture(goalRoot, "Day10", new Rect(600, 66, 64, 96), null);
        var day1 = Picture(goalRoot, "Day1", new Rect(664, 66, 64, 96), null);
        var goalTexts = new Label[5];
        // This order must match the one in which goalTexts is handed to SimulationGoalParam below,
        // or a value appears under the wrong heading. It differs from the order of the gauges.
        var goalNames = new[] { ProjectSystemText.Clean, ProjectSystemText.Quality, ProjectSystemText.Cooking, ProjectSystemText.Service, ProjectSystemText.Facility };
        for (var i = 0; i < 5; i++)
        {
            // Columns are 104 wide with a gap of 2. The last starts at 24 + 4 * 106 = 448 and ends
            // at 552, just left of the days heading at 560.
            var x = 24 + i * 106;
            SystemText(goalRoot, "GoalName" + i, new Rect(x, 76, 104, 40), 26, Cream, goalNames[i]);
            goalTexts[i] = ScreenCanvas.Text(goalRoot, "Goal" + i, new Rect(x, 116, 104, 60), 44, Amber);
        }
        var goals = goalRoot.Owner.AddComponent<SimulationGoalParam>(g =>
        {
            g.root = goalRoot.Owner;
            g.imageDay10 = day10;
            g.imageDay1 = day1;
            g.number = digits;
            (g.textClean, g.textQuality, g.textCooking, g.textService, g.textFacility) = (goalTexts[0], goalTexts[1], goalTexts[2], goalTexts[3], goalTexts[4]);
        });

        // The five gauges.
        var gaugeRoot = frame.CreateChild("Gauges");
        gaugeRoot.PlaceFromTopLeft(new Vector2(40, 176), new Vector2(640, 520));
        Panel(gaugeRoot, "Panel", new Rect(0, 0, 640, 520));
        // Gauge reads these by position, 0 for S through 5 for E.
        var rankSprites = new[] { S("Rank_S"), S("Rank_A"), S("Rank_B"), S("Rank_C"), S("Rank_D"), S("Rank_E") };
        // One order serves the gauges, the axis names and the chart's fields. Changing it here
        // means changing the assignment to SimulationChartController as well, or an axis is
        // labelled with another parameter.
        var order = new[] { ProjectSystemText.Clean, ProjectSystemText.Service, ProjectSystemText.Quality, ProjectSystemText.Facility, ProjectSystemText.Cooking };
        var gauges = new SimulationActionValue[5];
        for (var i = 0; i < 5; i++) gauges[i] = Gauge(gaugeRoot, i, order[i], rankSprites, S);

        // The radar chart over its axes.
        var radarRect = frame.CreateChild("Radar");
        radarRect.PlaceFromTopLeft(new Vector2(700, 236), new Vector2(460, 460));
        var axes = radarRect.CreateChild("Axes");
        // The negative inset extends the axes 40 beyond each side: 460 + 80 = 540 across, so their
        // half-width of 270 equals the radius used for the axis names below.
        axes.FillParent(-40f);
        var axesImage = axes.Owner.AddComponent<Image>();
        axesImage.PointerTarget = false;
        UiArt.Apply(axesImage, Art + "RadarAxes", Vector4.Zero, new Color(1, 1, 1, 0.06f));
        var fillRect = radarRect.CreateChild("Fill");
        fillRect.FillParent();
        var fill = fillRect.Owner.AddComponent<RadarChartFill>(r => r.Color = new Color(0.98f, 0.62f, 0.3f, 0.62f));
        fill.PointerTarget = false;
        for (var i = 0; i < 5; i++)
        {
            // Starts at the top and goes clockwise in steps of 72 degrees: i = 0 gives 90 degrees,
            // i = 1 gives 18 degrees.
            var angle = (90f - i * 72f) * MathF.PI / 180f;
            // The centre is 230, half of 460. The sine is subtracted because y grows downwards: i
            // = 0 lands at (230, -40), above the chart, and i = 1 at about (487, 147), on its
            // right.
            var at = new Vector2(230 + MathF.Cos(angle) * 270f, 230 - MathF.Sin(angle) * 270f);
            // Subtracting half of 160 and half of 44 centres the text box on the point.
            SystemText(radarRect, "AxisName" + i, new Rect(at.X - 80, at.Y - 22, 160, 44), 28, Cream, order[i]);
        }
        // The gauges are assigned by index, in the sequence of the order array above.
        var chart = radarRect.Owner.AddComponent<SimulationChartController>(c =>
        {
            c.radarChartFill = fill;
            (c.clean, c.service, c.quality, c.facility, c.cooking) = (gauges[0], gauges[1], gauges[2], gauges[3], gauges[4]);
        });

        // The character picture.
        var charaRect = frame.CreateChild("Chara");
        charaRect.PlaceFromTopLeft(new Vector2(1220, 236), new Vector2(640, 480));
        var charaImage = charaRect.Owner.AddComponent<Image>(im => im.PointerTarget = false);
        charaImage.PreserveAspect = true;
        var changing = charaRect.Owner.AddComponent<ChangingImage>(c => c.image = charaImage);
        var chara = charaRect.Owner.AddComponent<SimulationCharaImage>(c => c.changingImage = changing);
        // Makes one row per action with up to two pictures, numbered 0 and 1. OfType drops the
        // null results, so Sprites holds zero to two entries and no null. The lookup is a
        // parameter so that the same code can build both filled and empty rows.
        SimulationCharaImage.CharaImageData[] CharaRows(Func<string, Sprite?> sprite) => [.. Actions.Select(a => new SimulationCharaImage.CharaImageData
        {
            ActionType = a.Kind,
            Sprites = [.. new[] { sprite(Art + $"Chara_{a.Icon}_0"), sprite(Art + $"Chara_{a.Icon}_1") }.OfType<Sprite>()],
        })];
        // The character rows get their sprites only when the screen's art reports that it has
        // loaded.
        art.Loaded += () => chara.ReplaceRows(CharaRows(art.Sprite));
        // Before the art is released, each row is replaced by one with no sprites, so the
        // character component's rows no longer refer to pictures that are about to go.
        art.Releasing += () => chara.ReplaceRows(CharaRows(_ => null));

        // The selection panel: action buttons, start and reset, the slot row and the help line.
        var select = frame.CreateChild("SelectMode");
        // This panel and ActionMode below take the same rectangle. Both roots go to the components
        // that drive them, and Build itself hides neither.
        select.PlaceFromTopLeft(new Vector2(0, 716), new Vector2(1920, 290));
        Panel(select, "Panel", new Rect(28, 0, 1864, 290));
        var buttons = new SimulationActionButton[5];
        for (var i = 0; i < 5; i++)
        {
            var (kind, icon) = Actions[i];
            // Validate only warns about a kind without an asset, so GetAction can return null
            // here. The button is still built, with an empty text key.
            var id = data.GetAction(kind)?.LocalizeTextId ?? "";
            // Buttons are 220 wide at a pitch of 236, which leaves gaps of 16. The fifth starts at
            // 1000 and ends at 1220, before Start at 1266.
            buttons[i] = MakeButton<SimulationActionButton>(select, "Action" + icon, new Rect(56 + i * 236, 20, 220, 120), S("Icon_" + icon), id,
                b => b.actionType = kind);
        }
        var start = MakeButton<UIButton>(select, "ActionStart", new Rect(1266, 20, 300, 120), S("Icon_Start"), nameof(ProjectSystemText.ActionStart), null);
        var reset = MakeButton<UIButton>(select, "Reset", new Rect(1590, 20, 270, 120), null, nameof(ProjectSystemText.Reset), null);
        // Sized by SlotCount, the limit Validate sets for MaxActionPoint, so each available point
        // has a slot to show it.
        var slots = new SimulationTaskItem[SimulationTaskList.SlotCount];
        for (var i = 0; i < slots.Length; i++) slots[i] = Slot(select, i, S);
        LocalText(select, "PointsTitle", new Rect(56, 164, 200, 50), 30, Cream, "行動力", "行动力", "行動力");
        var cost = ScreenCanvas.Text(select, "Points", new Rect(56, 206, 200, 64), 56, Amber);
        var help = ScreenCanvas.Text(select, "Help", new Rect(1120, 168, 740, 100), 30, Cream);
        help.Wrap = true;
        help.HorizontalAlignment = HorizontalAlignment.Left;
        var taskList = select.Owner.AddComponent<SimulationTaskList>(t =>
        {
            t.costText = cost;
            t.taskItems = slots;
        });
        // The number is both the column and the index in side, and the controller assignments
        // below rely on it: 0 is save, 1 load, 2 settings.
        var small = new[] { (ProjectSystemText.Save, 0), (ProjectSystemText.Load, 1), (ProjectSystemText.Settings, 2) };
        var side = new UIButton[3];
        foreach (var (text, i) in small)
            side[i] = MakeButton<UIButton>(frame, text.ToString(), new Rect(560 + i * 164, 48, 150, 80), null, text.ToString(), null, 28);

        // The list order is the navigation order: five actions, then start, then reset. Null
        // selectables are dropped, and the buttons must exist before this point.
        var all = buttons.Select(b => b.Selectable).Append(start.Selectable).Append(reset.Selectable).OfType<Selectable>().ToList();
        // Moving up from the lower row leads to the save button; moving down from the upper row
        // leads to the first entry of the lower one.
        NavigationUtility.NavigationHorizontal(all, up: side[0].Selectable);
        NavigationUtility.NavigationHorizontal([.. side.Select(b => b.Selectable).OfType<Selectable>()], down: all[0]);

        // The effect player over the bottom of the screen.
        var playRoot = frame.CreateChild("ActionMode");
        playRoot.PlaceFromTopLeft(new Vector2(0, 716), new Vector2(1920, 290));
        Panel(playRoot, "Panel", new Rect(28, 0, 1864, 290));
        var lines = playRoot.CreateChild("Lines");
        lines.PlaceFromTopLeft(new Vector2(80, 30), new Vector2(900, 250));
        var template = ScreenCanvas.Text(lines, "LineTemplate", new Rect(0, 0, 900, 60), 44, Cream);
        template.HorizontalAlignment = HorizontalAlignment.Left;
        var announce = ScreenCanvas.Text(playRoot, "ActiveScenario", new Rect(1000, 40, 840, 90), 52, Amber,
            LanguageProjectSystemText.LocalizeText(ProjectSystemText.ActiveScenario));
        // The label already has its text for the current language; the follower is what keeps it
        // right after a switch.
        announce.Owner.AddComponent<KeyTextFollower>(f => (f.label, f.key) = (announce, nameof(ProjectSystemText.ActiveScenario)));
        var next = MakeButton<UIButton>(playRoot, "Next", new Rect(1560, 170, 280, 96), null, nameof(ProjectSystemText.Next), null);
        var mode = playRoot.Owner.AddComponent<SimulationActionMode>(m =>
        {
            m.root = playRoot.Owner;
            m.charaImage = chara;
            m.textBase = template;
            m.textScenarioStart = announce;
            m.buttonNext = next;
        });

        // From here on the controller only receives references. A new scene field on the
        // controller needs its assignment here, since Build is where the parts are known.
        controller.simulationData = data;
        controller.root = canvas.Owner;
        controller.art = art;
        controller.canvasGroup = group;
        controller.dayText = day;
        controller.imageDayIcon = dayIcon;
        controller.morningIcon = S("Morning");
        controller.afternoonIcon = S("Afternoon");
        controller.actionButtons = buttons;
        controller.taskList = taskList;
        controller.buttonActionStart = start;
        controller.buttonReset = reset;
        controller.buttonSave = side[0];
        controller.buttonLoad = side[1];
        controller.buttonConfig = side[2];
        controller.simulationChartController = chart;
        controller.simulationCharaImage = chara;
        controller.simulationActionMode = mode;
        controller.simulationSelectMode = select.Owner;
        controller.textSelectModeHelp = help;
        controller.simulationGoalParam = goals;
    }

    static Image Picture(UiRect parent, string name, Rect place, Sprite? sprite)
    {
        // The picture is not a pointer target, so it takes no clicks. A null sprite is accepted
        // for images whose content is set later, such as the rank and the day digits.
        var rect = parent.CreateChild(name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        var image = rect.Owner.AddComponent<Image>();
        image.PointerTarget = false;
        image.Sprite = sprite;
        return image;
    }

    static void Panel(UiRect parent, string name, Rect place)
    {
        var image = ScreenCanvas.Box(parent, name, place, new Color(0.06f, 0.07f, 0.16f, 0.78f));
        // The same colour goes to the box and to the art call as its fallback; change both
        // together so the panel looks alike with and without art.
        UiArt.Apply(image, Art + "Panel", new Vector4(48), new Color(0.06f, 0.07f, 0.16f, 0.78f));
    }

    static Label SystemText(UiRect parent, string name, Rect place, float size, Color color, ProjectSystemText key)
    {
        // Writes the text at once, so the label is filled before its follower first runs. The
        // follower takes the key as a string, hence ToString.
        var label = ScreenCanvas.Text(parent, name, place, size, color, LanguageProjectSystemText.LocalizeText(key));
        label.Owner.AddComponent<KeyTextFollower>(f => (f.label, f.key) = (label, key.ToString()));
        return label;
    }

    static void LocalText(UiRect parent, string name, Rect place, float size, Color color, string ja, string zh, string tw)
    {
        // The label is created without text; LocalTextFollower fills it on its first late update.
        // The three strings must stay in the order ja, zh, tw.
        var label = ScreenCanvas.Text(parent, name, place, size, color);
        label.Owner.AddComponent<LocalTextFollower>(f => (f.label, f.ja, f.zh, f.tw) = (label, ja, zh, tw));
    }

    static SimulationActionValue Gauge(UiRect parent, int index, ProjectSystemText name, Sprite?[] ranks, Func<string, Sprite?> art)
    {
        var row = parent.CreateChild("Gauge" + index);
        // Rows are 90 high at a pitch of 98. The fifth starts at 20 + 4 * 98 = 412 and ends at
        // 502, inside the panel's 520.
        row.PlaceFromTopLeft(new Vector2(20, 20 + index * 98), new Vector2(600, 90));
        var label = SystemText(row, "Name", new Rect(0, 0, 150, 90), 36, Cream, name);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        var sliderRect = row.CreateChild("Slider");
        sliderRect.PlaceFromTopLeft(new Vector2(150, 30), new Vector2(250, 30));
        var track = sliderRect.Owner.AddComponent<Image>(i => i.PointerTarget = false);
        UiArt.Apply(track, Art + "GaugeFrame", new Vector4(12, 0, 12, 0), new Color(1, 1, 1, 0.12f));
        var fillArea = sliderRect.CreateChild("FillArea");
        // The inset of 4 keeps the fill inside the frame: a 250 x 30 track leaves 242 x 22.
        fillArea.FillParent(4f);
        var fill = fillArea.CreateChild("Fill");
        fill.FillParent();
        var fillImage = fill.Owner.AddComponent<Image>(i => i.PointerTarget = false);
        UiArt.Apply(fillImage, Art + "GaugeFill", new Vector4(8, 0, 8, 0), Amber);
        // The slider serves as a display: the player cannot move it, and it shows its value
        // through the Fill rectangle in whole numbers.
        var slider = sliderRect.Owner.AddComponent<Slider>(s =>
        {
            s.Interactable = false;
            s.FillRect = fill;
            s.WholeNumbers = true;
        });
        // Right-aligned up to 464, while the maximum is left-aligned from 466, so the two numbers
        // stay next to each other whatever their digit count.
        var current = ScreenCanvas.Text(row, "Current", new Rect(384, 0, 80, 90), 44, Cream);
        current.HorizontalAlignment = HorizontalAlignment.Right;
        var max = ScreenCanvas.Text(row, "Max", new Rect(466, 22, 64, 60), 24, new Color(0.78f, 0.76f, 0.86f));
        max.HorizontalAlignment = HorizontalAlignment.Left;
        var rank = Picture(row, "Rank", new Rect(532, 10, 70, 70), null);
        // The rank sprites are matched by position and need all six entries; a shorter array would
        // throw here.
        return row.Owner.AddComponent<SimulationActionValue>(v =>
        {
            (v.max, v.current, v.sliderCurrent, v.imageRank) = (max, current, slider, rank);
            (v.rankSSprite, v.rankASprite, v.rankBSprite, v.rankCSprite, v.rankDSprite, v.rankESprite) = (ranks[0], ranks[1], ranks[2], ranks[3], ranks[4], ranks[5]);
        });
    }

    static SimulationTaskItem Slot(UiRect parent, int index, Func<string, Sprite?> art)
    {
        var rect = parent.CreateChild("Slot" + index);
        // Slots are 96 wide at a pitch of 104. The eighth starts at 270 + 7 * 104 = 998 and ends
        // at 1094, before the help text at 1120; a ninth would end at 1198 and overlap it, so
        // raising SlotCount needs a new layout.
        rect.PlaceFromTopLeft(new Vector2(270 + index * 104, 166), new Vector2(96, 96));
        // Each layer covers the whole slot on an object of its own, because SimulationTaskItem
        // changes the slot's look by switching those objects on and off.
        Image Layer(string name, string file, Color fallback)
        {
            var child = rect.CreateChild(name);
            child.FillParent();
            var image = child.Owner.AddComponent<Image>(i => i.PointerTarget = false);
            UiArt.Apply(image, Art + file, Vector4.Zero, fallback);
            return image;
        }
        var active = Layer("Active", "Slot_Active", new Color(0.95f, 0.9f, 0.8f, 0.5f));
        var disable = Layer("Disable", "Slot_Disabled", new Color(1, 1, 1, 0.1f));
        // The art set here is only a start: SetIcon replaces this layer's sprite with the icon of
        // the queued action.
        var task = Layer("Task", "Slot_Active", Color.White);
        var scenario = Layer("Scenario", "Slot_Scenario", Amber);
        var mark = Layer("Mark", "Slot_Mark", new Color(1, 0.5f, 0.3f, 0.6f));
        return rect.Owner.AddComponent<SimulationTaskItem>(t =>
        {
            (t.imageActive, t.imageDisable, t.imageTask, t.imageMark, t.imageScenario) = (active, disable, task, mark, scenario);
            (t.cleaningIcon, t.yumoriIcon, t.cookingIcon, t.serviceIcon, t.refreshIcon) =
                (art("Task_Cleaning"), art("Task_Yumori"), art("Task_Cooking"), art("Task_Service"), art("Task_Refresh"));
        });
    }

    /// <summary>A button with the dialog button's art, an optional icon, a label from the interface texts and a focus frame.</summary>
    static T MakeButton<T>(UiRect parent, string name, Rect place, Sprite? icon, string textKey, Action<T>? init, float fontSize = 34) where T : UIButton, new()
    {
        // The graphic, focus frame and label are made first because the two components added at
        // the end refer to them.
        var rect = parent.CreateChild(name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        var image = rect.Owner.AddComponent<Image>();
        // False means the normal art was not applied and the plain colour stands in; the state
        // sprites further down depend on this result.
        var hasArt = UiArt.Apply(image, "UI/Dialog/Button_Normal", new Vector4(40), new Color(0.2f, 0.22f, 0.42f));
        var focus = rect.CreateChild("Focus");
        focus.FillParent(-10f);
        var focusImage = focus.Owner.AddComponent<Image>(i => i.PointerTarget = false);
        UiArt.Apply(focusImage, "UI/Focus/Frame", new Vector4(48), Amber.WithAlpha(0.55f));
        // Puts the focus frame ahead of the icon and label among the button's children, so it lies
        // behind them.
        focus.Owner.SetAsFirstSibling();
        if (icon is not null)
        {
            var iconRect = rect.CreateChild("Icon");
            // Centres the 72-high icon vertically: a button 120 high gives (120 - 72) / 2 = 24.
            iconRect.PlaceFromTopLeft(new Vector2(14, (place.Height - 72) / 2), new Vector2(72, 72));
            iconRect.Owner.AddComponent<Image>(i => { i.Sprite = icon; i.PointerTarget = false; });
        }
        var labelRect = rect.CreateChild("Label");
        // The label keeps 8 free on the right and starts at 84 beside an icon, or at 8 without
        // one. On a button 220 wide it spans 84 to 212 or 8 to 212.
        labelRect.PlaceFromTopLeft(new Vector2(icon is null ? 8 : 84, 0), new Vector2(place.Width - (icon is null ? 16 : 92), place.Height));
        var label = labelRect.Owner.AddComponent<Label>(l =>
        {
            l.FontSize = fontSize;
            l.Color = Cream;
            l.HorizontalAlignment = HorizontalAlignment.Center;
            l.VerticalAlignment = VerticalAlignment.Middle;
            l.PointerTarget = false;
            l.Text = LanguageProjectSystemText.LocalizeText(textKey);
        });
        labelRect.Owner.AddComponent<KeyTextFollower>(f => (f.label, f.key) = (label, textKey));
        var world = rect.World;
        var button = rect.Owner.AddComponent<StateArtButton>(b =>
        {
            // Without the normal art, all four state sprites stay null, so a button on the plain
            // colour does not switch to a picture when it is highlighted or pressed.
            b.normal = hasArt ? image.Sprite : null;
            b.highlighted = hasArt ? UiArt.Sprite(world, "UI/Dialog/Button_Highlighted") : null;
            b.pressed = hasArt ? UiArt.Sprite(world, "UI/Dialog/Button_Pressed") : null;
            b.disabled = hasArt ? UiArt.Sprite(world, "UI/Dialog/Button_Disabled") : null;
            b.TargetGraphic = image;
        });
        // The caller's init runs after the shared fields are set, so it can read or override them.
        return rect.Owner.AddComponent<T>(u =>
        {
            u.selectable = button;
            u.text = label;
            u.imageSelected = focusImage;
            init?.Invoke(u);
        });
    }
}

/// <summary>Keeps a label on an interface text of the current language.</summary>
sealed class KeyTextFollower : Component
{
    public Label? label;
    public string key = "";
    /// <summary>
    /// The language last written to the label. It starts as null, so the first late update with a
    /// label writes the text even if the language has not changed.
    /// </summary>
    string? language;

    protected override void OnLateUpdate()
    {
        var now = LanguageProjectSystemText.CurrentLanguage;
        // Polls the language and writes only on a change. A missing label returns before the
        // language is recorded, so a label assigned later still gets its text. A new key on its
        // own is not noticed until the next language change, so set it before the first update.
        if (label is null || now == language) return;
        language = now;
        label.Text = LanguageProjectSystemText.LocalizeText(key);
    }
}

/// <summary>Keeps a label on its text for the current language, for the screen's own headings.</summary>
sealed class LocalTextFollower : Component
{
    public Label? label;
    /// <summary>
    /// The texts are read only when the language changes, so they must be set before the first late
    /// update.
    /// </summary>
    public string ja = "", zh = "", tw = "";
    string? language;

    protected override void OnLateUpdate()
    {
        var now = LanguageProjectSystemText.CurrentLanguage;
        // Follows the same rule as KeyTextFollower: the language is recorded only once there is a
        // label to write to.
        if (label is null || now == language) return;
        language = now;
        // Localize picks one of the three by the current language; the argument order must match
        // the fields.
        label.Text = MobileUI.Localize(ja, zh, tw);
    }
}
