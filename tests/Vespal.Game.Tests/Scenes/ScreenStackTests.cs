/*
 * Covers the screen stack and the page controller that switches tabs inside a screen. The stack
 * tests share a rig with a main camera, a director and one scene root, whose screen templates are
 * built in code with known canvas counts. Screens are added through the rig, which steps frames
 * until the fade-in is over, or directly on the stack when the test must see the states in
 * between. The page controller test needs no director or assets and runs on a bare host.
 */
using Vespal.Engine;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;
using static Vespal.Game.ConstScreenList;

namespace Vespal.Game.Tests;

public sealed class ScreenStackTests
{
    sealed class PlainScreen : ScreenBase;

    sealed class Rig : IDisposable
    {
        public readonly SceneRig Scene = new();
        public readonly Camera Camera;
        public readonly SceneBase Root;

        public Rig()
        {
            // The camera is made first because the director is given it on creation. Screens later
            // take it as the world camera of their canvases.
            Camera = Scene.World.CreateObject("MainCamera").AddComponent<Camera>(c => c.IsMain = true);
            Scene.World.CreateObject("Director").AddComponent<GameDirector>(d => d.mainCamera = Camera);
            // Title screens have one canvas, settings screens two.
            Register(ScreenType.Title, 1);
            Register(ScreenType.Config, 2);
            Root = Scene.World.CreateObject("Root").AddComponent<RecordingScene>();
        }

        /// <summary>
        /// Registers a template under the path the stack loads for this type. The canvases go into
        /// the screen's list in creation order, which is the order their sorting numbers are
        /// checked in.
        /// </summary>
        void Register(ScreenType type, int canvases) =>
            Scene.Assets.RegisterBuiltAsset(ScreenPaths[type], () => new Prefab(type + "Screen", root =>
            {
                var screen = root.AddComponent<PlainScreen>();
                for (var i = 0; i < canvases; i++)
                {
                    var canvas = root.CreateChild("Canvas" + i).AddComponent<Canvas>();
                    canvas.Owner.AddComponent<CanvasGroup>();
                    canvas.Owner.AddComponent<UICanvasGroup>();
                    screen.canvasList.Add(canvas);
                }
            }));

        public ScreenManager Stack => Root.ScreenManager;

        /// <summary>
        /// Opens a screen and returns it once it takes input. The count is compared first, so the
        /// top screen is not read before the new one has arrived; otherwise an unblocked older
        /// screen would end the wait. The limit of 60 frames leaves room for the default
        /// half-second fade, about 30 frames.
        /// </summary>
        public ScreenBase Add(ScreenType type, float duration = 0.5f)
        {
            var before = Stack.Screens.Count;
            Stack.AddScreen(type, null, duration);
            Scene.Host.RunUntil(() => Stack.Screens.Count > before && !Stack.Screens[^1].IsBlocked, 60, "the screen opens");
            return Stack.Screens[^1];
        }

        public void Dispose() => Scene.Dispose();
    }

    static int[] Orders(ScreenBase s) => [.. s.canvasList.Select(c => c.SortOrder)];
    /// <summary>
    /// True only if all of the screen's groups take the pointer, so a settings screen with one of
    /// its two groups blocked counts as blocked. It would also be true for a screen with no groups.
    /// </summary>
    static bool TakesPointer(ScreenBase s) => s.canvasGroupList.All(g => g.canvasGroup!.BlocksPointer);

    [Fact]
    public void Screens_open_on_top_a_hundred_orders_apart_on_the_main_camera_and_block_the_ones_below()
    {
        using var rig = new Rig();
        var first = rig.Add(ScreenType.Title);
        var second = rig.Add(ScreenType.Config);
        var third = rig.Add(ScreenType.Title);

        Assert.Equal([100], Orders(first));
        Assert.Equal([200, 210], Orders(second));
        Assert.Equal([300], Orders(third));
        Assert.All(second.canvasList, c => Assert.Same(rig.Camera, c.WorldCamera));
        // Only the top screen takes the pointer; adding the third has to leave the first blocked
        // as well as the second.
        Assert.Equal((false, false, true), (TakesPointer(first), TakesPointer(second), TakesPointer(third)));
        Assert.Equal(1f, third.canvasGroupList[0].canvasGroup!.Alpha);
        Assert.Same(rig.Stack, third.ScreenManager);
        Assert.Equal(ScreenType.Title, third.ScreenType);
    }

    [Fact]
    public void A_screen_fades_in_over_its_duration_and_with_no_duration_opens_and_closes_within_the_call()
    {
        using var rig = new Rig();
        rig.Stack.AddScreen(ScreenType.Title, null, 0.5f);
        // The screen joins the stack before its fade is over, so the wait looks at the count alone
        // and leaves the fade running.
        rig.Scene.Host.RunUntil(() => rig.Stack.Screens.Count == 1, 10);
        var fading = rig.Stack.Screens[0];
        rig.Scene.Host.Step(15);
        // Fifteen frames at 60 a second are 0.25 of the 0.5 seconds, so alpha is about half. One
        // decimal place allows for the frame in which the screen arrived.
        Assert.Equal(0.5f, fading.canvasGroupList[0].canvasGroup!.Alpha, 1);
        Assert.True(fading.IsBlocked);

        rig.Scene.Host.RunUntil(() => !fading.IsBlocked, 30);
        var instant = rig.Add(ScreenType.Config, duration: 0f);
        Assert.Equal(1f, instant.canvasGroupList[0].canvasGroup!.Alpha);
        // No frame is stepped after this call: with a duration of 0 the screen is destroyed, off
        // the stack, and the one below unblocked when it returns.
        rig.Stack.RemoveScreen(instant, 0f);
        Assert.False(instant.IsAlive);
        Assert.Equal([fading], rig.Stack.Screens);
        Assert.False(fading.IsBlocked);
    }

    [Fact]
    public void Closing_the_only_screen_leaves_the_stack_empty_and_removing_a_stranger_changes_nothing()
    {
        using var rig = new Rig();
        var screen = rig.Add(ScreenType.Title);
        using var log = Log.Capture();

        // A null target is logged and ignored. In particular it must not be taken to mean the top
        // screen.
        rig.Stack.RemoveScreen(null, 0.5f);
        Assert.Contains("empty target:", log.Messages(LogLevel.Info));
        Assert.Single(rig.Stack.Screens);

        rig.Stack.RemoveScreen(screen, 0.5f);
        // The closing screen stops taking input at once, though it stays alive until its fade is
        // done.
        Assert.True(screen.IsBlocked);
        rig.Scene.Host.RunUntil(() => rig.Stack.IsBoot, 40, "the screen closes");
        Assert.False(screen.IsAlive);
        Assert.Empty(log.Messages(LogLevel.Error).Concat(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void After_a_lower_screen_goes_a_new_screen_still_sorts_above_the_top_and_gone_screens_leave_the_stack()
    {
        using var rig = new Rig();
        var bottom = rig.Add(ScreenType.Title);
        var top = rig.Add(ScreenType.Title);
        rig.Stack.RemoveScreen(bottom, 0f);

        var next = rig.Add(ScreenType.Title);
        // The remaining screen keeps 200 and is not renumbered. An order worked out from the count
        // would give the new screen 200 as well, (1 + 1) * 100, and the two would clash; going
        // from the top one gives 300.
        Assert.Equal([200], Orders(top));
        Assert.Equal([300], Orders(next));

        // Screens destroyed by someone else are dropped, so the stack can empty again.
        top.Owner.Destroy();
        next.Owner.Destroy();
        Assert.True(rig.Stack.IsBoot);
        Assert.Equal([100], Orders(rig.Add(ScreenType.Title)));
    }

    [Fact]
    public void A_template_that_fails_to_load_logs_its_address_and_gives_the_screen_below_its_input_back()
    {
        using var rig = new Rig();
        var below = rig.Add(ScreenType.Title);
        // The path is registered but its builder returns null, so the load itself runs and comes
        // back empty.
        rig.Scene.Assets.RegisterBuiltAsset<Prefab>(ScreenPaths[ScreenType.Config], () => null);
        using var log = Log.Capture();

        rig.Stack.AddScreen(ScreenType.Config, null, 0.5f);
        // The screen below is blocked as soon as the request is made, before the load has failed.
        // The failure path therefore has to undo the block, or the player would be left without
        // input.
        Assert.True(below.IsBlocked);
        rig.Scene.Host.RunUntil(() => !below.IsBlocked, 10, "the screen below is unblocked");
        Assert.True(TakesPointer(below));
        Assert.Single(rig.Stack.Screens);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(ScreenPaths[ScreenType.Config]));
    }

    sealed class Page : PageBase
    {
        /// <summary>
        /// Counts activations, so that a page shown twice can be told from one that was never
        /// hidden.
        /// </summary>
        public int Activated;
        public override void OnActive() => Activated++;
    }

    enum Tab { One, Two, Three }

    [Fact]
    public void The_page_controller_shows_one_page_at_a_time_and_leaves_the_pages_alone_for_an_unknown_key()
    {
        using var host = new HeadlessHost();
        var controller = new PageController<Tab>();
        var pages = new Dictionary<Tab, Page>();
        // Three is left out on purpose and serves as the unknown key further down.
        foreach (var key in new[] { Tab.One, Tab.Two })
        {
            var obj = host.World.CreateObject(key.ToString());
            var group = obj.AddComponent<CanvasGroup>();
            var page = obj.AddComponent<Page>(p => p.canvasGroup = obj.AddComponent<UICanvasGroup>(u => u.canvasGroup = group));
            page.Initialize(null, defaultActive: false);
            controller.AddPage(new PageController<Tab>.Data { key = key, page = page });
            pages[key] = page;
        }
        bool Shown(Tab t) => pages[t].Owner.ActiveSelf;

        (Tab? Key, bool One, bool Two)[] steps =
        [
            (Tab.One, true, false),
            (Tab.Two, false, true),
            (Tab.Two, false, true),
            (null, false, false),
            (Tab.One, true, false),
        ];
        // The steps cover a first page, a switch, the same page again, no page, and a return from
        // no page. A null key stands for the overload without arguments, which hides the pages.
        foreach (var (key, one, two) in steps)
        {
            if (key is { } k) controller.ChangePage(k);
            else controller.ChangePage();
            Assert.Equal((one, two), (Shown(Tab.One), Shown(Tab.Two)));
        }
        // One is shown by the first and the last step, and OnActive runs for both.
        Assert.Equal(2, pages[Tab.One].Activated);

        using var log = Log.Capture();
        controller.ChangePage(Tab.Three);
        Assert.Equal((true, false), (Shown(Tab.One), Shown(Tab.Two)));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Three"));
        // The unknown key must pass without an exception and must not keep the next call from
        // working.
        controller.ChangeActive(Tab.Three, true);
        controller.ChangeActive(Tab.Two, true);
        Assert.True(Shown(Tab.Two));

        // One is already registered, so the duplicate key is refused even though this entry has no
        // page.
        Assert.Throws<ArgumentException>(() => controller.AddPage(new PageController<Tab>.Data { key = Tab.One }));
        // Data compares by value: a newly built entry with the same key and page equals the stored
        // one.
        Assert.Equal(new PageController<Tab>.Data { key = Tab.Two, page = pages[Tab.Two] }, controller.Pages[Tab.Two]);

        pages[Tab.One].ChangeFocusEnable(false);
        Assert.False(pages[Tab.One].CanvasGroup!.canvasGroup!.BlocksPointer);
        pages[Tab.One].ChangeFocusEnable(true);
        Assert.True(pages[Tab.One].CanvasGroup!.canvasGroup!.BlocksPointer);
    }
}
