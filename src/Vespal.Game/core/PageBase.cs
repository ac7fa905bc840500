using Vespal.Engine;

namespace Vespal.Game;

/// <summary>A tab page of a screen: shown or hidden by its page controller.</summary>
public class PageBase : Component
{
    public UICanvasGroup? canvasGroup;

    public UICanvasGroup? CanvasGroup => canvasGroup;

    public void Initialize(object? param, bool defaultActive)
    {
        OnInitialize(param);
        ChangeActive(defaultActive);
    }

    public void ChangeActive(bool isActive)
    {
        Owner.SetActive(isActive);
        if (isActive) OnActive();
    }

    /// <summary>The page's group takes pointer input exactly when <paramref name="isFocus"/> is true, and then gets its remembered focus back.</summary>
    public void ChangeFocusEnable(bool isFocus)
    {
        if (canvasGroup?.canvasGroup is { IsAlive: true } g) g.BlocksPointer = isFocus;
        if (isFocus) canvasGroup?.RestoreFocus();
    }

    public virtual void OnInitialize(object? param) => Log.Info("OnInitialize :" + param);

    public virtual void OnActive() { }
}

/// <summary>Switches the tab pages of a screen by key.</summary>
public sealed class PageController<EnumType> where EnumType : struct, Enum
{
    /// <summary>One page and its key.</summary>
    public sealed record Data
    {
        public EnumType key;
        public PageBase? page;
    }

    readonly Dictionary<EnumType, Data> pageDataList = [];

    public IReadOnlyDictionary<EnumType, Data> Pages => pageDataList;

    /// <summary>Adds a page; a key that is there already throws.</summary>
    public void AddPage(Data data)
    {
        ArgumentNullException.ThrowIfNull(data);
        pageDataList.Add(data.key, data);
    }

    /// <summary>Hides every other page and shows the page of <paramref name="key"/>; an unknown key is logged and changes nothing.</summary>
    public void ChangePage(EnumType key)
    {
        if (!pageDataList.TryGetValue(key, out var shown))
        {
            Log.Warning($"There is no page {key}; the pages stay as they are.");
            return;
        }
        foreach (var (k, data) in pageDataList)
            if (!EqualityComparer<EnumType>.Default.Equals(k, key)) data.page?.ChangeActive(false);
        shown.page?.ChangeActive(true);
    }

    /// <summary>Hides every page.</summary>
    public void ChangePage()
    {
        foreach (var data in pageDataList.Values) data.page?.ChangeActive(false);
    }

    public void ChangeActive(EnumType key, bool isActive)
    {
        if (pageDataList.TryGetValue(key, out var data)) data.page?.ChangeActive(isActive);
    }
}
