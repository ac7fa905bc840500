/*
 * Builds a grid of 100 cards and times the UI's layout and drawing alone, without a whole world
 * step. Setup draws the screen once with text A, checks the counts the benchmarks' names promise,
 * then draws it with text B. Both benchmarks go through Frame; one leaves the labels as they are
 * and the other swaps their text between A and B first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vespal.Benchmarks.Text;
using Vespal.Engine;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Benchmarks.UI;

/// <summary>
/// The UI's part of a frame (layout pass, then the draw list of every canvas) for a screen of 500
/// widgets: 100 cards in a grid, each a background, an icon, a gauge track and fill (images) and a label
/// of 20 Japanese characters, so 2,000 glyphs. Once with nothing changed, once with every text changed.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    /// <summary>
    /// A and B must each stay 20 characters long, as 100 labels of 20 give the 2,000 glyphs that
    /// Setup checks.
    /// </summary>
    const string A = "湯けむりの向こうに小さな旅館の灯りが見え";
    const string B = "温泉旅館の女将さんが笑顔で迎えてくれるよ";

    World world = null!;
    FrameDrawList frame = null!;
    UiSystem ui = null!;
    readonly List<Label> labels = [];
    bool flip;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new AppInfo { Platform = AppPlatform.Linux });
        frame = new FrameDrawList(1920, 1080);
        world.AddSystem(frame);
        ui = UiSystem.Install(world, frame, BenchFonts.Provider());
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var grid = canvas.Rect.CreateChild("Grid");
        grid.FillParent(20);
        var layout = grid.Owner.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(180, 96);
        layout.Spacing = new Vector2(8, 8);
        layout.Constraint = GridConstraint.FixedColumnCount;
        // Ten columns take 10 x 180 + 9 x 8 = 1872 units and ten rows 10 x 96 + 9 x 8 = 1032,
        // which fits 1920 x 1080 with a margin of 20 on each side.
        layout.ConstraintCount = 10;
        for (var i = 0; i < 100; i++)
        {
            var card = grid.CreateChild($"Card {i}");
            card.Owner.AddComponent<Image>().Color = new Color(0.2f, 0.25f, 0.35f);
            var icon = card.CreateChild("Icon");
            icon.PlaceFromTopLeft(new Vector2(8, 8), new Vector2(24, 24));
            icon.Owner.AddComponent<Image>().Color = new Color(0.95f, 0.65f, 0.35f);
            var track = card.CreateChild("Track");
            track.PlaceFromTopLeft(new Vector2(8, 80), new Vector2(164, 8));
            track.Owner.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.18f);
            var fill = track.CreateChild("Fill");
            fill.FillParent();
            var gauge = fill.Owner.AddComponent<Image>();
            gauge.Type = ImageType.Filled;
            // Runs from 0 on the first card to 0.99 on the last.
            gauge.FillAmount = i / 100f;
            var text = card.CreateChild("Text");
            text.PlaceFromTopLeft(new Vector2(8, 36), new Vector2(164, 40));
            var label = text.Owner.AddComponent<Label>();
            label.FontSize = 15;
            label.Text = A;
            labels.Add(label);
        }
        Frame(); // lays everything out and puts every glyph in the atlas
        // 100 cards of four images and one label; a widget that is not drawn would make the result
        // measure a smaller screen, so the setup stops instead.
        if (ui.DrawnGraphics != 500) throw new InvalidOperationException($"{ui.DrawnGraphics} graphics drawn, not 500");
        var glyphs = frame.List.Commands.Where(c => c.Kind == DrawCommandKind.Glyphs).Sum(c => c.QuadCount);
        if (glyphs != 2000) throw new InvalidOperationException($"{glyphs} glyphs drawn, not 2000");
        // Brings the glyphs of B into the atlas too, and leaves the labels on B.
        foreach (var l in labels) l.Text = B;
        Frame();
    }

    [Benchmark(Description = "500 widgets, 2000 glyphs: nothing changed")]
    public int Unchanged() => Frame();

    [Benchmark(Description = "500 widgets, 2000 glyphs: every text changed")]
    public int EveryTextChanged()
    {
        // The flag starts false, so the first call picks A, which differs from the B left by
        // Setup; later calls alternate, so each one is a real change.
        flip = !flip;
        var text = flip ? A : B;
        foreach (var l in labels) l.Text = text;
        return Frame();
    }

    int Frame()
    {
        // The passes are called through the system interface in a fixed order: the frame list's
        // layout, the UI's layout, then drawing, which needs the finished layout.
        IWorldSystem f = frame, u = ui;
        f.Layout(world);
        u.Layout(world);
        u.Draw(world);
        return frame.List.Commands.Count;
    }
}
