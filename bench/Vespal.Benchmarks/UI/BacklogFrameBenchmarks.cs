/*
 * Builds a backlog screen from a canvas, a scroll view and one row per entry, then times single
 * world steps over it. Setup does the building and runs a few steps, so the benchmark meets a
 * screen that has already been laid out. Step changes nothing in the tree, so its cost is that of
 * keeping a still screen going.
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
/// A world step with an open backlog screen of many entries, built as the scenario engine's plain
/// backlog builds it: a clipped vertical list of rows, each a layout column with a name, a text and a
/// voice button. Nothing changes between frames, as while a player reads. Goals: 1,000 entries below
/// 0.5 ms, 10,000 below 5 ms.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class BacklogFrameBenchmarks
{
    World world = null!;

    /// <summary>
    /// Setup runs anew for each value. A row is five objects (row, name, text, voice, icon), so
    /// 10,000 entries make 50,000 objects.
    /// </summary>
    [Params(1000, 10000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new AppInfo { Platform = AppPlatform.Linux });
        var frame = new FrameDrawList(1920, 1080);
        world.AddSystem(frame);
        UiSystem.Install(world, frame, BenchFonts.Provider());
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var screen = canvas.Rect.CreateChild("Backlog");
        screen.FillParent();
        screen.Owner.AddComponent<Image>().Color = new Color(0, 0, 0, 0.8f);
        var box = screen.CreateChild("List");
        box.PlaceFromTopLeft(new Vector2(200, 120), new Vector2(1520, 900));
        box.Owner.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
        var scroll = box.Owner.AddComponent<ScrollView>();
        var viewport = box.CreateChild("Viewport");
        viewport.FillParent();
        var content = scroll.MakeVerticalList(viewport, spacing: 14);
        for (var i = 0; i < Entries; i++)
        {
            var row = content.CreateChild($"Entry {i}");
            var column = row.Owner.AddComponent<VerticalLayoutGroup>();
            column.Padding = new RectPadding(30, 110, 16, 18);
            column.Spacing = 6;
            column.ControlChildWidth = column.ControlChildHeight = column.ForceExpandWidth = true;
            row.Owner.AddComponent<Image>().Color = new Color(1, 1, 1, 0.08f);
            Text(row, "Name", "ディーバ", 26, bold: true);
            // The entry number makes each row's text different, so no two rows share the same
            // string.
            Text(row, "Text", $"いらっしゃいませ、湯けむりの宿へようこそ。{i}番目のお話です。", 28, bold: false);
            var voice = row.CreateChild("Voice");
            // The button is a child of the row but must stay out of its column, which would
            // otherwise place it as a third item below the text.
            voice.Owner.AddComponent<LayoutElement>().IgnoreLayout = true;
            voice.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
            voice.Pivot = new Vector2(1, 0.5f);
            // Anchor and pivot are both at the middle of the right edge, so the 64-wide button
            // spans from 88 to 24 units left of the row's right edge.
            voice.AnchoredPosition = new Vector2(-24, 0);
            voice.SizeDelta = new Vector2(64, 64);
            voice.Owner.AddComponent<Image>();
            voice.Owner.AddComponent<Button>();
            var icon = voice.CreateChild("Icon");
            icon.FillParent();
            var label = icon.Owner.AddComponent<Label>();
            label.Text = "▶";
            label.FontSize = 28;
            label.HorizontalAlignment = HorizontalAlignment.Center;
        }
        scroll.VerticalNormalizedPosition = 1f;
        // First layouts and first use of glyphs happen in these steps and stay out of the
        // measurement.
        for (var i = 0; i < 5; i++) world.Step(1f / 60f);
    }

    static void Text(UiRect row, string name, string text, float size, bool bold)
    {
        var label = row.CreateChild(name).Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Language = FontLanguage.Japanese;
        label.LineSpacing = 1.15f;
        label.PointerTarget = false;
    }

    [Benchmark(Description = "backlog open: one frame")]
    public long Step()
    {
        world.Step(1f / 60f);
        // Returning a value gives the benchmark runner a result to consume.
        return world.Time.FrameCount;
    }
}
