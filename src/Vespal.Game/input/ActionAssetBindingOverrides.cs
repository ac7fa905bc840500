using Vespal.Engine.Input;

namespace Vespal.Game;

/// <summary>
/// The binding overrides of the live action asset: what the settings block stores is what the
/// actions use, from the moment the system file is read.
/// </summary>
public sealed class ActionAssetBindingOverrides(InputActionAsset asset) : IBindingOverrides
{
    public InputActionAsset Asset { get; } = asset ?? throw new ArgumentNullException(nameof(asset));

    public string SaveOverridesAsJson() => Asset.SaveBindingOverridesAsJson();

    /// <summary>A text that cannot be read is logged by the asset and leaves every binding as it was.</summary>
    public void LoadOverridesFromJson(string json) => Asset.LoadBindingOverridesFromJson(json);

    public void RemoveOverrides(string bindingGroup, string devicePath)
    {
        foreach (var action in Asset.Actions)
            for (var i = 0; i < action.Bindings.Count; i++)
                if (BindingOverridesSave.ShouldResetBinding(action.Bindings[i], bindingGroup, devicePath))
                    action.RemoveBindingOverride(i);
    }
}
