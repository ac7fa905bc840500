namespace Vespal.Game;

/// <summary>The sample title scene: opens the title screen at its first frame.</summary>
public sealed class TitleScene : SceneBase
{
    protected override void OnStart() => ScreenManager.AddScreen(ConstScreenList.ScreenType.Title, null, 0.5f);
}

/// <summary>The sample title screen: its settings button opens the settings screen on top.</summary>
public sealed class TitleScreen : ScreenBase
{
    public UIButton? config;

    protected override void OnStart() =>
        config?.OnClick.AddListener(() => ScreenManager?.AddScreen(ConstScreenList.ScreenType.Config, null, 0.5f));
}

/// <summary>The sample settings screen: a tab bar of three pages and a back button.</summary>
public sealed class ConfigScreen : ScreenBase
{
    public enum Page
    {
        Tab1 = 0,
        Tab2 = 1,
        Tab3 = 2,
    }

    public UICanvasGroup? mainCanvas;
    public UIButton? back, buttonTab1, buttonTab2, buttonTab3;
    public PageController<Page>.Data[] data = [];
    readonly PageController<Page> pageController = new();

    public PageController<Page> Pages => pageController;

    protected override void OnStart()
    {
        back?.OnClick.AddListener(() => ScreenManager?.RemoveScreen(this, 0.5f));
        var param = new ConfigPage.Param
        {
            onBack = () =>
            {
                if (mainCanvas?.canvasGroup is { } group) group.BlocksPointer = true;
                pageController.ChangePage();
                mainCanvas?.RestoreFocus();
            },
        };
        foreach (var entry in data)
        {
            entry.page?.OnInitialize(param);
            entry.page?.ChangeActive(false);
            pageController.AddPage(entry);
        }
        buttonTab1?.OnClick.AddListener(() => ChangeTab(Page.Tab1));
        buttonTab2?.OnClick.AddListener(() => ChangeTab(Page.Tab2));
        buttonTab3?.OnClick.AddListener(() => ChangeTab(Page.Tab3));
    }

    public void ChangeTab(Page page)
    {
        if (mainCanvas?.canvasGroup is { } group) group.BlocksPointer = false;
        pageController.ChangePage(page);
    }
}

/// <summary>A sample settings page: its back button hands control back to the tab bar.</summary>
public sealed class ConfigPage : PageBase
{
    public sealed class Param
    {
        public Action? onBack;
    }

    public UIButton? back;
    Param? param;

    public override void OnInitialize(object? param) => this.param = param as Param;

    protected override void OnStart() => back?.OnClick.AddListener(() => param?.onBack?.Invoke());

    public override void OnActive() => CanvasGroup?.RestoreFocus();
}
