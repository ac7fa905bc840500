/*
 * Builds a small set of scenes and UI screens entirely in code and makes them loadable by address.
 * Register ties each address to a builder callback, and Start calls it, sets up the objects that
 * outlive scene loads, then requests the title scene. Scene builders go through BuildScene, while
 * the title and settings screens have builders of their own; these paths share the canvas, panel
 * and button helpers at the end. Captions depend on the static Language property, which is read
 * while a builder runs.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The scene framework's samples: the scenes of <see cref="ConstSceneList"/> and the screen templates
/// of <see cref="ConstScreenList"/>, built in code and served by address, and a start that loads the
/// sample title scene through a transition. The title screen also offers a scene transition to the
/// inn scene, which leads back.
/// </summary>
public static class ScreenSamples
{
    static readonly Color Ink = new(0.96f, 0.93f, 0.86f);

    /// <summary>Which of the three texts the samples show: "Japanese", "Chinese" or "ChineseTraditional".</summary>
    public static string Language { get; set; } = Scenario.LanguageNames.Japanese;

    /// <summary>
    /// An unrecognised language falls through to the Japanese text. The result is a plain string
    /// handed to the label, so changing Language affects what is built afterwards and not captions
    /// already on screen.
    /// </summary>
    static string Text(string japanese, string chinese, string traditional) => Language switch
    {
        Scenario.LanguageNames.Chinese => chinese,
        Scenario.LanguageNames.ChineseTraditional => traditional,
        _ => japanese,
    };

    /// <summary>Serves the sample scenes and templates by their addresses.</summary>
    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var paths = ConstSceneList.ScenePaths;
        // The caption is chosen inside the callback, so it follows the language at the time the
        // scene is built, not at registration.
        assets.RegisterScene(paths[ConstSceneList.SceneType.Boot], _ => BuildScene<SceneBase>("BootScene", Text("起動", "启动", "啟動"), new Color(0.1f, 0.1f, 0.12f), null));
        assets.RegisterScene(paths[ConstSceneList.SceneType.Title], _ => BuildScene<TitleScene>("TitleScene",
            Text("シーンとスクリーンのサンプル", "场景与画面示例", "場景與畫面示例"), new Color(0.08f, 0.16f, 0.2f), null));
        assets.RegisterScene(paths[ConstSceneList.SceneType.Orbelin], _ => BuildScene<SceneBase>("OrbelinScene",
            Text("宿のシーン", "旅馆场景", "旅館場景"), new Color(0.22f, 0.12f, 0.1f),
            (frame, group) =>
            {
                var toTitle = SampleButton(frame, "To Title", Text("タイトルへ", "返回标题", "返回標題"), new Vector2(960, 700));
                group.defaultButton = toTitle.Owner;
                // The director is looked up at click time, because the callback can be registered
                // before one exists. Without a director or transition manager the click does
                // nothing.
                toTitle.OnClick.AddListener(() => GameDirector.Instance?.TransitionManager?.TransitionScene(ConstSceneList.SceneType.Title, "from the inn"));
            }));
        var screens = ConstScreenList.ScreenPaths;
        // The prefab receives the builder method itself, which fills whatever root object it is
        // given.
        assets.RegisterBuiltAsset(screens[ConstScreenList.ScreenType.Title], () => new Prefab("TitleScreen", BuildTitleScreen));
        assets.RegisterBuiltAsset(screens[ConstScreenList.ScreenType.Config], () => new Prefab("ConfigScreen", BuildConfigScreen));
        // This runs after all registrations and only warns, so an address missing from the catalog
        // does not stop the samples from starting.
        foreach (var address in paths.Values.Concat(screens.Values))
            if (!assets.Catalog.IsBuilt(address)) Log.Warning($"The asset catalog does not list the built address \"{address}\".");
    }

    /// <summary>
    /// Starts the samples: the director with the main camera, a lasting event system reading
    /// <paramref name="input"/>, the addresses, then a transition into the sample title scene.
    /// </summary>
    public static GameDirector Start(World world, IUiInput? input)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The loader must already be in the world. Checking first means a failure leaves no
        // half-built objects behind.
        var assets = world.GetSystem<AssetLoader>() ?? throw new InvalidOperationException("The samples need an asset loader in the world.");
        // Registration has to precede the transition requested below, which asks for one of these
        // addresses.
        Register(assets);
        var keep = world.CreateObject("Samples");
        // The event system, camera and director are children of this object, so keeping it carries
        // them through scene changes.
        world.KeepAcrossLoads(keep);
        var events = keep.CreateChild("EventSystem").AddComponent<EventSystem>();
        events.Input = input;
        var camera = keep.CreateChild("MainCamera").AddComponent<Camera>(c => c.IsMain = true);
        var director = keep.CreateChild("GameDirector").AddComponent<GameDirector>(d => d.mainCamera = camera);
        // The transition manager is used straight after the director is added, so it must exist by
        // the time AddComponent returns.
        director.TransitionManager!.TransitionScene(ConstSceneList.SceneType.Title, null);
        return director;
    }

    // ----- scenes -----

    static void BuildScene<T>(string name, string caption, Color background, Action<UiRect, UICanvasGroup>? extra) where T : SceneBase, new()
    {
        // Builders take no world argument and rely on a current world being set when they run.
        var world = World.Current!;
        var root = world.CreateObject(name);
        var (canvas, group) = SampleCanvas(root, "Scene Canvas");
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        // The background is created after the design frame, so it is moved to the front of the
        // sibling order to lie behind the caption and buttons. It fills the whole canvas, not just
        // the design frame.
        ScreenCanvas.Fill(canvas.Rect, "Background", background).Owner.SetAsFirstSibling();
        ScreenCanvas.Text(frame, "Caption", new Rect(0, 60, 1920, 120), 64, Ink, caption);
        // Scene-specific content goes in before the scene component is added; only the inn scene
        // supplies any.
        extra?.Invoke(frame, group);
        var screens = root.CreateChild("Screens");
        screens.AddComponent<UiRect>().FillParent();
        root.AddComponent<T>(s =>
        {
            s.canvasList.Add(canvas);
            s.screenParent = screens;
        });
    }

    // ----- screen templates -----

    static void BuildTitleScreen(SceneObject root)
    {
        var (canvas, group) = SampleCanvas(root, "Title Screen Canvas");
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        // The panel is created before the heading and buttons so that they appear on top of it.
        Panel(frame, new Rect(560, 260, 800, 600));
        ScreenCanvas.Text(frame, "Heading", new Rect(560, 300, 800, 110), 72, Ink, Text("タイトル画面", "标题画面", "標題畫面"));
        var config = SampleButton(frame, "Config", Text("設定", "设置", "設定"), new Vector2(960, 520));
        var inn = SampleButton(frame, "To Inn", Text("宿のシーンへ", "前往旅馆场景", "前往旅館場景"), new Vector2(960, 660));
        NavigationUtility.NavigationVertical([config.Selectable!, inn.Selectable!]);
        inn.OnClick.AddListener(() => GameDirector.Instance?.TransitionManager?.TransitionScene(ConstSceneList.SceneType.Orbelin, "from the title"));
        group.defaultButton = config.Owner;
        // TitleScreen attaches the click handler for config in its OnStart and skips it silently
        // when the field is null. The inn button needs no field because its handler is attached
        // above.
        root.AddComponent<TitleScreen>(s =>
        {
            s.canvasList.Add(canvas);
            s.defaultCanvas = group;
            s.config = config;
        });
    }

    static void BuildConfigScreen(SceneObject root)
    {
        // Tabs and pages sit on separate canvases with separate groups. ConfigScreen.ChangeTab can
        // then turn off pointer blocking on the tab bar while a page is in use, and the page's
        // back action turns it on again.
        var (tabCanvas, tabGroup) = SampleCanvas(root, "Tab Bar Canvas");
        var tabs = ScreenCanvas.DesignFrame(tabCanvas.Rect);
        Panel(tabs, new Rect(160, 40, 1600, 1000));
        ScreenCanvas.Text(tabs, "Heading", new Rect(160, 140, 1600, 100), 60, Ink, Text("設定", "设置", "設定"));
        var tab1 = SampleButton(tabs, "Tab1", Text("画面", "画面", "畫面"), new Vector2(520, 300));
        var tab2 = SampleButton(tabs, "Tab2", Text("サウンド", "声音", "聲音"), new Vector2(960, 300));
        var tab3 = SampleButton(tabs, "Tab3", Text("操作", "操作", "操作"), new Vector2(1400, 300));
        var back = SampleButton(tabs, "Back", Text("もどる", "返回", "返回"), new Vector2(960, 860));
        NavigationUtility.NavigationHorizontal([tab1.Selectable!, tab2.Selectable!, tab3.Selectable!], down: back.Selectable);
        // Tab2 is the only neighbour given to Back, so moving off it leads to the middle tab even
        // after arriving from Tab1 or Tab3.
        SelectableExtensions.SetNavigation(back.Selectable, tab2.Selectable, null, null, null);
        tabGroup.defaultButton = tab1.Owner;

        // The group is discarded because each page brings its own from SamplePage.
        var (pageCanvas, _) = SampleCanvas(root, "Pages Canvas");
        var pageFrame = ScreenCanvas.DesignFrame(pageCanvas.Rect);
        var pages = new List<PageController<ConfigScreen.Page>.Data>();
        string[] titles = [Text("画面の設定", "画面设置", "畫面設定"), Text("サウンドの設定", "声音设置", "聲音設定"), Text("操作の設定", "操作设置", "操作設定")];
        // The index is cast to the page key, so titles must stay in enum order: 1 becomes Tab2 and
        // takes the sound title.
        for (var i = 0; i < 3; i++) pages.Add(new() { key = (ConfigScreen.Page)i, page = SamplePage(pageFrame, i, titles[i]) });

        root.AddComponent<ConfigScreen>(s =>
        {
            s.canvasList.Add(tabCanvas);
            s.canvasList.Add(pageCanvas);
            s.defaultCanvas = tabGroup;
            // The page's back action restores focus through mainCanvas, which is why it is the tab
            // bar's group.
            s.mainCanvas = tabGroup;
            s.back = back;
            s.buttonTab1 = tab1;
            s.buttonTab2 = tab2;
            s.buttonTab3 = tab3;
            s.data = [.. pages];
        });
    }

    static ConfigPage SamplePage(UiRect parent, int index, string title)
    {
        var rect = parent.CreateChild($"Page{index + 1}");
        // The pages all fill the same area; ConfigScreen.OnStart deactivates each one before any
        // tab is chosen.
        rect.FillParent();
        var group = rect.Owner.AddComponent<CanvasGroup>();
        var ui = rect.Owner.AddComponent<UICanvasGroup>(u => u.canvasGroup = group);
        Panel(rect, new Rect(360, 400, 1200, 380), new Color(0.2f, 0.24f, 0.34f));
        ScreenCanvas.Text(rect, "Title", new Rect(360, 450, 1200, 100), 56, Ink, title);
        var back = SampleButton(rect, "Back", Text("タブへもどる", "返回标签", "返回標籤"), new Vector2(960, 680));
        // ConfigPage.OnActive restores focus through this group, and this button is its default
        // target.
        ui.defaultButton = back.Owner;
        return rect.Owner.AddComponent<ConfigPage>(p =>
        {
            p.canvasGroup = ui;
            p.back = back;
        });
    }

    // ----- parts -----

    static (Canvas Canvas, UICanvasGroup Group) SampleCanvas(SceneObject parent, string name)
    {
        var canvas = parent.CreateChild(name).AddComponent<Canvas>();
        var group = canvas.Owner.AddComponent<CanvasGroup>();
        var ui = canvas.Owner.AddComponent<UICanvasGroup>(u => u.canvasGroup = group);
        return (canvas, ui);
    }

    /// <summary>
    /// The colour is nullable because a constructed struct cannot be a default parameter value;
    /// null selects the dark blue.
    /// </summary>
    static void Panel(UiRect frame, Rect place, Color? color = null) =>
        ScreenCanvas.Box(frame, "Panel", place, color ?? new Color(0.12f, 0.14f, 0.22f));

    /// <summary>A button centred on a design point; it plays no interface sound (the samples have no sound manager).</summary>
    static UIButton SampleButton(UiRect frame, string name, string caption, Vector2 centre)
    {
        var rect = frame.CreateChild(name);
        var size = new Vector2(380, 100);
        // Placement needs the top-left corner, so half the size is subtracted: a centre of (960,
        // 520) gives (770, 470).
        rect.PlaceFromTopLeft(centre - size / 2, size);
        var image = rect.Owner.AddComponent<Image>();
        var hasArt = UiArt.Apply(image, "UI/Dialog/Button_Normal", new Vector4(40), new Color(0.2f, 0.22f, 0.42f));
        var focus = rect.CreateChild("Focus");
        focus.FillParent(-10f);
        var focusImage = focus.Owner.AddComponent<Image>();
        // The focus frame must not take pointer input meant for the button.
        focusImage.PointerTarget = false;
        UiArt.Apply(focusImage, "UI/Focus/Frame", new Vector4(48), new Color(0.98f, 0.74f, 0.32f, 0.55f));
        focus.Owner.SetAsFirstSibling();
        var label = ScreenCanvas.Text(rect, "Label", new Rect(0, 0, size.X, size.Y), 40, Ink, caption);
        label.Rect.FillParent();
        var button = rect.Owner.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.Colors = new ColorBlock(Color.White, new Color(1.2f, 1.15f, 1f), new Color(0.8f, 0.8f, 0.85f), new Color(1.2f, 1.15f, 1f),
                new Color(0.6f, 0.6f, 0.6f, 0.6f));
        });
        _ = hasArt;
        // Added last because it refers to the button, label and focus image made above.
        return rect.Owner.AddComponent<UIButton>(u =>
        {
            u.selectable = button;
            u.text = label;
            u.imageSelected = focusImage;
            u.selectSound = SoundSystemManager.SystemSEType.None;
            u.clickSound = SoundSystemManager.SystemSEType.None;
        });
    }
}
