using Vespal.Engine;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Shows the interface text of a free key of the sheet "ProjectSystemText" on its object's label,
/// following the scenario engine's language service of the moment: one made before the engine
/// picks the service up as soon as it exists.
/// </summary>
public class UILocalizeProjectSystemText : Component
{
    string key = "";
    string defaultText = "";
    Label? label;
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

    LocalizedTextBase Base
    {
        get
        {
            var current = LanguageProjectSystemText.LanguageManager;
            if (binding is not null && ReferenceEquals(binding.Language, current)) return binding;
            var wasEnabled = binding?.IsEnabled ?? false;
            binding?.Disable();
            binding = new Binding(this, current);
            if (wasEnabled) binding.Enable();
            return binding;
        }
    }

    protected override void OnEnable() => Base.Enable();

    protected override void OnDisable() => binding?.Disable();

    // Until a language service exists, look for one each frame; then its change events take over.
    protected override void OnUpdate()
    {
        if (binding?.Language is null && LanguageProjectSystemText.LanguageManager is not null) Base.ForceRefresh();
    }

    protected virtual void RefreshSub()
    {
        if (binding?.Language is not { } language) return;
        if (language.IgnoreUiLocalize) return;
        if (LanguageProjectSystemText.TryGetLocalizeText(key, out var text)) SetText(text);
        else if (key.Length > 0) Log.Error(key + " is not found in localize key", this);
    }

    protected virtual void InitDefault() => defaultText = GetText();

    protected virtual void ResetDefault() => SetText(defaultText);

    public virtual void SetText(string text)
    {
        if (Text is { } l) l.Text = text;
    }

    public virtual string GetText() => Text?.Text ?? "";

    Label? Text => label is { IsAlive: true } ? label : label = GetComponent<Label>();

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
