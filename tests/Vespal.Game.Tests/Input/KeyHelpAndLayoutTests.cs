/*
 * Checks the key-help bar and the layout code that fits the design frame to a screen. The bar
 * tests push a toolbar layer through InputRig and inspect the entries InputManager creates, their
 * order, icons and pointer behaviour, then play mouse or touch sequences on them. The layout tests
 * compute scales from plain rectangles or run MobileDesignCanvas on a canvas with a settable
 * screen. A last test covers inline texts chosen by language.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using static Vespal.Game.InputManager;
using static Vespal.Game.Tests.InputRig;

namespace Vespal.Game.Tests;

public sealed class KeyHelpAndLayoutTests
{
    /// <summary>
    /// Titles are taken from the language sheet, because the bar picks icons and special texts by
    /// comparing localised titles.
    /// </summary>
    string Text(InputRig rig, string key) => rig.Language.Localize("ProjectSystemText", key);

    /// <summary>
    /// Keys are pushed in an order unlike the expected one, so the result proves the bar sorts by
    /// display rank instead of keeping push order.
    /// </summary>
    [Fact]
    public void The_bar_lists_the_live_keys_in_display_order_with_icons_chosen_by_title_or_button()
    {
        using var rig = new InputRig();
        rig.Step();
        rig.Manager.PushSettings(Layer(true, KeyInputParam.Block,
            Key(InputType.Cross, KeyInputParam.Override, text: Text(rig, "Ok")),
            Key(InputType.R1, KeyInputParam.Override, text: Text(rig, "NextFolder")),
            Key(InputType.Circle, KeyInputParam.Override, text: Text(rig, "Close")),
            Key(InputType.Triangle, KeyInputParam.Override, text: "no such title"),
            Key(InputType.R2, KeyInputParam.Override, text: Text(rig, "ManualSkip"))));
        var bar = rig.Objects.KeyHelp;

        Assert.True(bar.IsVisible);
        Assert.Equal([InputType.Circle, InputType.R1, InputType.R2, InputType.Triangle, InputType.Cross], bar.Items.Select(i => i.InputType));
        // Four icons follow the title; Triangle has an unknown title and falls back to the picture
        // of its button, MobileAction_log.
        Assert.Equal(["MobileAction_back", "MobileAction_next", "MobileAction_skip", "MobileAction_log", "MobileAction_confirm"],
            bar.Items.Select(i => i.imageIcon!.Sprite?.Name));
        // R2 shows the hold-to-skip text while its icon still follows its own title.
        Assert.Equal("長押しスキップ", bar.Items[2].textTitle!.Text);
        Assert.Equal("autoSkip", MobileActionIcons.IconName(InputType.Start, Text(rig, "AutoSkip")));
        // Lower ranks come first, which puts Cross (10) behind the other four keys above and
        // Select (24) further back still.
        Assert.Equal(10, KeyHelp.DisplayRank(InputType.Cross));
        Assert.Equal(24, KeyHelp.DisplayRank(InputType.Select));

        // A layer without the toolbar hides the bar; an emptied bar lets the pointer through.
        rig.Manager.PushSettings(Layer(false, KeyInputParam.Block, Key(InputType.Circle, KeyInputParam.Override, text: "x")));
        Assert.False(bar.IsVisible);
        rig.Manager.PopSettings();
        Assert.True(bar.IsVisible);
        // ToArray takes a copy, since Remove changes Items while the loop is running.
        foreach (var type in bar.Items.Select(i => i.InputType).ToArray()) bar.Remove(type);
        Assert.False(bar.canvasGroup!.BlocksPointer);
        // Emptying through Clear has to release the pointer just as removing the last entry does,
        // so the bar is filled once more first.
        bar.Add(InputType.Cross, "x");
        bar.Clear();
        Assert.False(bar.canvasGroup.BlocksPointer);
        Assert.Empty(bar.Items);
    }

    /// <summary>
    /// The background must stay a pointer target although its alpha is 0, so clicks between entries
    /// do not reach what lies beneath.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bar_behind_its_strip_catches_the_pointer_but_draws_nothing_in_either_layout(bool mobile)
    {
        // The layout is chosen before the rig is built, so the bar is created under it; disposal
        // runs in reverse, the rig first.
        using var layout = MobileUI.UseLayout(mobile);
        using var rig = new InputRig();
        rig.Step();
        var bar = rig.Objects.KeyHelp;

        Assert.True(bar.background!.PointerTarget);
        Assert.Equal(0f, bar.background.Color.A);
    }

    /// <summary>
    /// For these two titles the Image is disabled and a child graphic draws the shape instead, so
    /// both the disabled picture and the child are checked.
    /// </summary>
    [Fact]
    public void The_auto_skip_and_window_icons_draw_their_vector_shapes_instead_of_the_picture()
    {
        using var rig = new InputRig();
        rig.Step();
        var open = Text(rig, "OpenMessageWindow");
        rig.Manager.PushSettings(Layer(true, KeyInputParam.Block,
            Key(InputType.Start, KeyInputParam.Override, text: Text(rig, "AutoSkip")),
            Key(InputType.Circle, KeyInputParam.Override, text: open)));
        var items = rig.Objects.KeyHelp.Items;
        var window = items.Single(i => i.InputType == InputType.Circle).imageIcon!;
        var skip = items.Single(i => i.InputType == InputType.Start).imageIcon!;

        Assert.False(window.Enabled);
        Assert.True(window.Owner.GetComponentInChildren<DialogueWindowIcon>()!.ShowWindow);
        Assert.False(skip.Enabled);
        Assert.NotNull(skip.Owner.GetComponentInChildren<AutoSkipIcon>());

        var vh = new VertexHelper();
        var balloon = window.Owner.GetComponentInChildren<DialogueWindowIcon>()!;
        Populate(balloon, vh);
        // Populate clears the shared helper before drawing, so the counts stand alone: 36 vertices
        // here and 24 for the skip icon, not 60.
        Assert.Equal(9 * 4, vh.VertexCount);
        Populate(skip.Owner.GetComponentInChildren<AutoSkipIcon>()!, vh);
        Assert.Equal(8 * 3, vh.VertexCount);
    }

    /// <summary>
    /// OnPopulateMesh is not public, so it is called by reflection; the call still reaches the
    /// override of the graphic passed in. Renaming the method would compile but fail here at run
    /// time.
    /// </summary>
    static void Populate(MeshGraphic graphic, VertexHelper vh)
    {
        vh.Clear();
        typeof(MeshGraphic).GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(graphic, [vh]);
    }

    /// <summary>
    /// Words are played in order with a frame after each one. The rows end the hold in different
    /// ways, by release, leaving, a layer change or hiding, and a physical release follows at the
    /// end to prove that "off" is not repeated.
    /// </summary>
    public static TheoryData<string, string> HoldSequences => new()
    {
        { "press check-ring release", "on off" },
        { "press leave release", "on off" },
        { "press layer-change release", "on off" },
        { "press hide release", "on off" },
    };

    /// <summary>
    /// The release action makes R2 a hold entry: "on" comes with the press itself, and whatever
    /// ends the hold first gives the single "off".
    /// </summary>
    [Theory]
    [MemberData(nameof(HoldSequences))]
    public void A_hold_entry_presses_at_once_and_lets_go_exactly_once(string sequence, string expected)
    {
        using var rig = new InputRig();
        rig.Step();
        var calls = new List<string>();
        var layer = Layer(true, KeyInputParam.Block, Key(InputType.R2, KeyInputParam.Override, _ => calls.Add("on"), _ => calls.Add("off"), Text(rig, "ManualSkip")));
        rig.Manager.PushSettings(layer);
        var item = rig.Objects.KeyHelp.Items.Single();
        // The mouse is moved and a frame stepped before the sequence starts, so the press lands on
        // an entry already under the pointer.
        rig.Devices.MoveMouse(rig.WindowPoint(item.Owner.GetComponent<UiRect>()!));
        rig.Step();
        foreach (var step in sequence.Split(' '))
        {
            switch (step)
            {
                case "press": rig.Devices.Press(MouseButton.Left); break;
                case "check-ring": Assert.True(item.holdRing!.Owner.ActiveSelf); break;
                case "release": rig.Devices.Release(MouseButton.Left); break;
                case "leave": rig.Devices.MoveMouse(new Vector2(960, 200)); break;
                case "hide": item.Owner.SetActive(false); break;
                // The new layer has its own R2 key. The running hold must end with the old key's
                // "off", and "other" must not appear, since no new press was made.
                case "layer-change":
                    rig.Manager.PushSettings(Layer(true, KeyInputParam.Block, Key(InputType.R2, KeyInputParam.Override, _ => calls.Add("other"), null, "x")));
                    break;
            }
            rig.Step();
        }
        Assert.Equal(expected, string.Join(' ', calls));
        // However the hold ended, the ring shown during it must be gone.
        Assert.False(item.holdRing!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Without a release action the entry acts as a plain button: finger down and up on it together
    /// count as one click, not one for each edge.
    /// </summary>
    [Fact]
    public void A_tap_on_an_entry_without_a_release_action_clicks_its_key_once()
    {
        using var rig = new InputRig();
        rig.Step();
        var calls = 0;
        rig.Manager.PushSettings(Layer(true, KeyInputParam.Block, Key(InputType.Circle, KeyInputParam.Override, _ => calls++, text: Text(rig, "Close"))));
        var item = rig.Objects.KeyHelp.Items.Single();
        rig.Devices.Touch(1, rig.WindowPoint(item.Owner.GetComponent<UiRect>()!));
        rig.Step();
        rig.Devices.LiftFinger(1);
        rig.Step();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The scale is the smaller of width/1920 and height/1080 of the safe area. An inset of 100 on
    /// 2400 leaves 2200 x 1080, so height limits it to 1; 1440 x 1080 is limited by width to 0.75.
    /// An inset of 960 on 1920 leaves no width, and the result stops at 0.01 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 100f, 1f)]
    [InlineData(1280, 720, 0f, 2 / 3f)]
    [InlineData(1440, 1080, 0f, 0.75f)]
    [InlineData(1920, 1080, 960f, 0.01f)]
    public void The_design_frame_fits_the_safe_area_of_a_canvas(int width, int height, float inset, float scale)
    {
        var safe = new Rect(inset, 0, Math.Max(0, width - 2 * inset), height);
        if (inset >= width / 2f) safe = new Rect(inset, 0, 0, height);
        Assert.Equal(scale, MobileDesignCanvas.ScaleFor(safe), 4);
    }

    [Fact]
    public void A_letterboxed_canvas_is_scaled_once_into_the_safe_area_and_applying_twice_changes_nothing()
    {
        using var rig = new InputRig(2400, 1080);
        // The screen is added as a world system before Apply, so the layout finds this safe area
        // when it first runs.
        var screen = new TestScreen { Width = 2400, Height = 1080, SafeArea = new Rect(100, 0, 2200, 1080) };
        rig.World.AddSystem(screen);
        var canvas = ScreenCanvas.Create(rig.World.CreateObject("Letterboxed"), "Canvas", 10);
        var child = canvas.Rect.CreateChild("Child");
        var layout = MobileDesignCanvas.Apply(canvas)!;
        // Null signals that the canvas already has its layout; a second pass would otherwise wrap
        // the frame in another one.
        Assert.Null(MobileDesignCanvas.Apply(canvas));

        // The backdrop is the first child, hence drawn behind the frame. The existing child has
        // moved into the frame, leaving the canvas with exactly these two children.
        Assert.Equal("MobileBackdrop", canvas.Owner.Children[0].Name);
        Assert.Same(layout.Frame!.Owner, child.Owner.Parent);
        Assert.Equal(2, canvas.Owner.ChildCount);
        Assert.Equal(Vector2.One, layout.Frame.LocalScale);
        Assert.Equal(Vector2.Zero, layout.Frame.AnchoredPosition);

        // On a 1280 x 720 window the canvas scales the design frame; the frame itself stays at 1.
        rig.Ui.SetScreenSize(new Vector2(1280, 720));
        screen.Width = 1280;
        screen.Height = 720;
        screen.SafeArea = new Rect(0, 0, 1280, 720);
        // LayOut is called directly, so the new sizes apply without stepping a frame.
        layout.LayOut();
        Assert.Equal(1f, layout.Frame.LocalScale.X, 4);
        // The two scales multiply: 2/3 from the canvas times 1 from the frame. Scaling in both
        // places would give 4/9.
        Assert.Equal(2 / 3f, canvas.ScaleFactor * layout.Frame.LocalScale.X, 4);

        // The safe area runs from 100 to 2300, and the span lies 164 inside it on both sides: 100
        // + 164 = 264 and 2300 - 164 = 2136.
        var (left, right) = KeyHelp.HorizontalSpan(new Rect(0, 0, 2400, 1080), new Rect(100, 0, 2200, 1080));
        Assert.Equal((264f, 2136f), (left, right));
    }

    /// <summary>
    /// The arguments are ordered Japanese, Chinese, traditional Chinese, so swapping two of them at
    /// a call would show the wrong language without an error.
    /// </summary>
    [Theory]
    [InlineData("Chinese", "b")]
    [InlineData("ChineseTraditional", "c")]
    [InlineData("Japanese", "a")]
    public void Inline_texts_follow_the_text_language(string language, string expected)
    {
        using var rig = new InputRig();
        // Localize is static and takes no world, so the rig's world, which holds the language
        // service, is made current first.
        World.Current = rig.World;
        rig.Language.CurrentLanguage = language;
        Assert.Equal(expected, MobileUI.Localize("a", "b", "c"));
    }

    /// <summary>
    /// Supplies screen size and safe area as settable values, so a test can change the window
    /// between two layout passes.
    /// </summary>
    sealed class TestScreen : IWorldSystem, IScreenInfo
    {
        public int Width { get; set; }
        public int Height { get; set; }
        public Rect SafeArea { get; set; }
    }
}
