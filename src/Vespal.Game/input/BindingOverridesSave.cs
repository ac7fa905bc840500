using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The stored binding overrides of one control scheme, a sub-block of "ConfigSave":
/// int32 version 1, then the overrides of the whole action asset as JSON text (no length of its own).
/// The text holds every scheme, so only the keyboard owner writes and reads it.
/// </summary>
public abstract class BindingOverridesSave
{
    public const int VERSION = 1;

    protected BindingOverridesSave(IBindingOverrides overrides, string bindingGroup, string devicePath)
    {
        Overrides = overrides ?? throw new ArgumentNullException(nameof(overrides));
        BindingGroup = bindingGroup;
        DevicePath = devicePath;
    }

    /// <summary>The overrides of the whole asset.</summary>
    public IBindingOverrides Overrides { get; }

    /// <summary>The binding group of the scheme, for example "Keyboard&amp;Mouse".</summary>
    public string BindingGroup { get; }

    /// <summary>The control paths of the scheme's devices start with this, for example "&lt;Keyboard&gt;".</summary>
    public string DevicePath { get; }

    public void Write(BinaryWriter writer)
    {
        writer.Write(VERSION);
        writer.Write(Overrides.SaveOverridesAsJson());
    }

    /// <summary>
    /// Reads the sub-block and applies its overrides (every override present is removed first).
    /// A version of 2 or more is logged, nothing more is read and no override is applied: it
    /// returns false, because the end of the sub-block cannot be found.
    /// </summary>
    public bool Read(BinaryReader reader)
    {
        var version = reader.ReadInt32();
        if (version >= 2)
        {
            Log.Error($"{GetType().Name}: {EngineTexts.UnsupportedVersion(version)}");
            return false;
        }
        Overrides.LoadOverridesFromJson(reader.ReadCheckedString());
        return true;
    }

    /// <summary>Removes the overrides of this scheme.</summary>
    public void Reset() => Overrides.RemoveOverrides(BindingGroup, DevicePath);
}
