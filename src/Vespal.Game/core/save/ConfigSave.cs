using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The player's settings: display, key-binding overrides and the scenario engine's settings.
/// Layout, each part with a version and no length of its own: the display sub-block, the
/// overrides sub-block, then the engine's settings block.
/// </summary>
public sealed class ConfigSave : ISaveBlock
{
    public const string Key = "ConfigSave";

    /// <param name="bindingOverrides">The input asset's overrides; without one the stored text is kept as it is.</param>
    public ConfigSave(IBindingOverrides? bindingOverrides = null)
    {
        var overrides = bindingOverrides ?? new StoredBindingOverrides();
        ConfigKeyboardSave = new ConfigKeyboardSave(overrides);
        ConfigGamepadSave = new ConfigGamepadSave(overrides);
    }

    public string SaveKey => Key;

    public ConfigScreenSave ConfigScreenSave { get; set; } = new();
    public ConfigKeyboardSave ConfigKeyboardSave { get; set; }

    /// <summary>Reset with the others; it has no place in the block.</summary>
    public ConfigGamepadSave ConfigGamepadSave { get; set; }

    /// <summary>The scenario engine's settings, which the system file's owner binds in.</summary>
    public ScenarioConfig? AdvConfig { get; set; }

    public void SetAdvConfig(ScenarioConfig? advConfig) => AdvConfig = advConfig;

    public void OnWrite(BinaryWriter writer)
    {
        ConfigScreenSave.Write(writer);
        ConfigKeyboardSave.Write(writer);
        if (AdvConfig is null)
        {
            // Keep the block whole: a reader expects the engine's part here.
            Log.Warning("ConfigSave: no scenario settings are bound; their defaults are written.");
            new ScenarioConfig().Write(writer);
        }
        else
        {
            AdvConfig.Write(writer);
        }
    }

    /// <summary>
    /// Reads the three parts in order. A part of an unknown version ends the read there: its end
    /// cannot be found, so the parts after it keep their values (the defaults, at boot).
    /// </summary>
    public void OnRead(BinaryReader reader)
    {
        if (!ConfigScreenSave.Read(reader)) return;
        if (!ConfigKeyboardSave.Read(reader)) return;
        if (AdvConfig is null)
        {
            Log.Warning("ConfigSave: no scenario settings are bound; the stored ones are not read.");
            return;
        }
        AdvConfig.Read(reader);
    }

    /// <summary>The settings screen's reset: binding overrides removed and engine settings at their defaults; the display stays.</summary>
    public void Reset()
    {
        ConfigKeyboardSave.Reset();
        ConfigGamepadSave.Reset();
        AdvConfig?.Reset();
    }
}
