using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>Shows the interface text of a free key of the sheet "ProjectSystemText" on its object's text component.</summary>
public class UILocalizeProjectSystemText : Component
{
    string key = "";
    string defaultText = "";
    IPlainText? cachedText;
    IRichText? cachedTmp;
    bool looked;
    Binding? binding;

    /// <summary>The free key; setting it refreshes the text at once.</summary>
    public string Key
    {
        get => key;
        set
        {
            key = value ?? "";
            Base.ForceRefresh();
        }
    }

    LocalizedTextBase Base => binding ??= new Binding(this, LanguageProjectSystemText.LanguageManager);

    protected override void OnEnable() => Base.Enable();

    protected override void OnDisable() => Base.Disable();

    protected virtual void RefreshSub()
    {
        if (Base.Language?.IgnoreUiLocalize == true) return;
        if (LanguageProjectSystemText.TryGetLocalizeText(key, out var text)) SetText(text);
        else Log.Error(key + " is not found in localize key", this);
    }

    protected virtual void InitDefault() => defaultText = GetText();

    protected virtual void ResetDefault() => SetText(defaultText);

    public virtual void SetText(string text)
    {
        LookUp();
        if (cachedText is not null) cachedText.Text = text;
        else if (cachedTmp is not null) cachedTmp.Text = text;
    }

    public virtual string GetText()
    {
        LookUp();
        return cachedText?.Text ?? cachedTmp?.Text ?? "";
    }

    void LookUp()
    {
        if (looked) return;
        looked = true;
        cachedText = GetComponent<IPlainText>();
        cachedTmp = GetComponent<IRichText>();
    }

    /// <summary>The engine's localised-text base, with its slots filled by this component.</summary>
    sealed class Binding(UILocalizeProjectSystemText owner, ILanguageService? language) : LocalizedTextBase(language)
    {
        protected override void RefreshSub() => owner.RefreshSub();
        protected override void InitDefault() => owner.InitDefault();
        protected override void ResetDefault() => owner.ResetDefault();
        public override void SetText(string text) => owner.SetText(text);
        public override string GetText() => owner.GetText();
    }
}
