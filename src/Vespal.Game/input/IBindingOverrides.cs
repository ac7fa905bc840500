namespace Vespal.Game;

/// <summary>
/// The binding overrides of the game's input action asset, as the settings block stores them.
/// The input layer implements it over the live asset; <see cref="StoredBindingOverrides"/> keeps
/// the text alone until then.
/// </summary>
public interface IBindingOverrides
{
    /// <summary>
    /// The overrides of the whole asset as the input system's JSON text:
    /// <c>{"bindings":[{"action":…,"id":…,"path":…,"interactions":…,"processors":…}]}</c>.
    /// </summary>
    string SaveOverridesAsJson();

    /// <summary>Removes every override, then applies those of the text.</summary>
    void LoadOverridesFromJson(string json);

    /// <summary>
    /// Removes the override of every binding whose binding groups contain <paramref name="bindingGroup"/>
    /// or whose effective path contains <paramref name="devicePath"/> (for example "Keyboard&amp;Mouse"
    /// and "&lt;Keyboard&gt;").
    /// </summary>
    void RemoveOverrides(string bindingGroup, string devicePath);
}
