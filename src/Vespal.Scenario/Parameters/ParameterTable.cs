using System.Diagnostics.CodeAnalysis;
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The scenario's parameters: declared by the scenario data (name, type, default, scope), then
/// read and written with typed try-operations that refuse undeclared names and wrong types.
/// </summary>
/// <remarks>
/// The system file is read at boot, before the chapters that declare the parameters have loaded.
/// Stored values for names not yet declared are therefore kept aside: a later declaration of the
/// same name, type and scope takes the stored value instead of its default, and writing a block
/// writes the kept values back, so nothing stored is lost by reading early.
/// </remarks>
public sealed class ParameterTable
{
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<Entry> order = [];
    readonly Dictionary<string, ParameterValue>[] pending = [new(StringComparer.Ordinal), new(StringComparer.Ordinal)];

    public ParameterTable()
    {
        SystemScopeBlock = new ParameterBlock(this, ParameterScope.System, SystemScopeKey);
        GameScopeBlock = new ParameterBlock(this, ParameterScope.Game, GameScopeKey);
    }

    public const string SystemScopeKey = "ScenarioParamSystem";
    public const string GameScopeKey = "ScenarioParamGame";

    /// <summary>The system-scope values as a block of the system file.</summary>
    public ISaveBlock SystemScopeBlock { get; }

    /// <summary>The game-scope values (the default data of a play-through) as a block of a save slot.</summary>
    public ISaveBlock GameScopeBlock { get; }

    /// <summary>The declarations, in declaration order.</summary>
    public IEnumerable<ParameterDefinition> Definitions => order.Select(e => e.Definition);

    public int Count => order.Count;

    /// <summary>
    /// Declares a parameter. Declaring a name again with the same type and scope keeps the first
    /// declaration and its value; a conflicting declaration is refused with a logged error.
    /// </summary>
    public bool Declare(ParameterDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (entries.TryGetValue(definition.Name, out var existing))
        {
            if (existing.Definition.Type == definition.Type && existing.Definition.Scope == definition.Scope) return true;
            Log.Error($"Parameter \"{definition.Name}\" is declared again as {definition.Type} ({definition.Scope}); it stays {existing.Definition.Type} ({existing.Definition.Scope}).");
            return false;
        }

        var entry = new Entry(definition);
        var kept = pending[(int)definition.Scope];
        if (kept.Remove(definition.Name, out var stored))
        {
            if (stored.Type == definition.Type) entry.Value = stored;
            else Log.Warning($"Stored parameter \"{definition.Name}\" is {stored.Type} but is declared {definition.Type}; it starts at its default.");
        }
        entries.Add(definition.Name, entry);
        order.Add(entry);
        return true;
    }

    public bool Declare(string name, ParameterValue defaultValue, ParameterScope scope = ParameterScope.Game)
        => Declare(new ParameterDefinition(name, defaultValue, scope));

    /// <summary>True when the scenario data declares the name.</summary>
    public bool Contains(string name) => entries.ContainsKey(name);

    public bool TryGetDefinition(string name, [MaybeNullWhen(false)] out ParameterDefinition definition)
    {
        var found = entries.TryGetValue(name, out var entry);
        definition = entry?.Definition;
        return found;
    }

    public bool TryGetValue(string name, out ParameterValue value)
    {
        var found = entries.TryGetValue(name, out var entry);
        value = found ? entry!.Value : default;
        return found;
    }

    public bool TryGetInt(string name, out int value)
    {
        value = 0;
        return TryGetValue(name, out var v) && v.TryGetInt(out value);
    }

    public bool TryGetFloat(string name, out float value)
    {
        value = 0;
        return TryGetValue(name, out var v) && v.TryGetFloat(out value);
    }

    public bool TryGetBool(string name, out bool value)
    {
        value = false;
        return TryGetValue(name, out var v) && v.TryGetBool(out value);
    }

    public bool TryGetString(string name, out string value)
    {
        value = "";
        return TryGetValue(name, out var v) && v.TryGetString(out value);
    }

    /// <summary>Sets a declared parameter; false (and no change) for an undeclared name or another type.</summary>
    public bool TrySetValue(string name, ParameterValue value)
    {
        if (!entries.TryGetValue(name, out var entry) || entry.Definition.Type != value.Type) return false;
        entry.Value = value;
        return true;
    }

    public bool TrySetInt(string name, int value) => TrySetValue(name, ParameterValue.Of(value));
    public bool TrySetFloat(string name, float value) => TrySetValue(name, ParameterValue.Of(value));
    public bool TrySetBool(string name, bool value) => TrySetValue(name, ParameterValue.Of(value));
    public bool TrySetString(string name, string value) => value is not null && TrySetValue(name, ParameterValue.Of(value));

    /// <summary>Puts every game-scope parameter back to its default. System scope is left alone.</summary>
    public void ResetToDefaults()
    {
        foreach (var entry in order)
            if (entry.Definition.Scope == ParameterScope.Game) entry.Value = entry.Definition.Default;
        pending[(int)ParameterScope.Game].Clear();
    }

    /// <summary>A new table with the same declarations, every value at its default.</summary>
    public ParameterTable CopyDefinitions()
    {
        var copy = new ParameterTable();
        foreach (var entry in order) copy.Declare(entry.Definition);
        return copy;
    }

    /// <summary>The values of a scope as <see cref="ValuesOf"/> lists them: int32 count; per value its name, type byte and value.</summary>
    internal void WriteValuesOf(ParameterScope scope, BinaryWriter writer)
    {
        // Written at every save point, so without an enumerator or a list.
        var kept = pending[(int)scope];
        var count = kept.Count;
        foreach (var entry in order)
            if (entry.Definition.Scope == scope) count++;
        writer.Write(count);
        foreach (var entry in order)
            if (entry.Definition.Scope == scope) Write(entry.Definition.Name, entry.Value);
        foreach (var (name, value) in kept) Write(name, value);

        void Write(string name, ParameterValue value)
        {
            writer.Write(name);
            writer.Write((byte)value.Type);
            value.Write(writer);
        }
    }

    internal IEnumerable<(string Name, ParameterValue Value)> ValuesOf(ParameterScope scope)
    {
        foreach (var entry in order)
            if (entry.Definition.Scope == scope) yield return (entry.Definition.Name, entry.Value);
        foreach (var (name, value) in pending[(int)scope]) yield return (name, value);
    }

    internal void Apply(ParameterScope scope, IReadOnlyList<(string Name, ParameterValue Value)> stored, string blockKey)
    {
        var kept = pending[(int)scope];
        kept.Clear();
        foreach (var (name, value) in stored)
        {
            if (!entries.TryGetValue(name, out var entry))
            {
                kept[name] = value;
                continue;
            }
            if (entry.Definition.Scope != scope)
                Log.Warning($"{blockKey}: \"{name}\" is declared with {entry.Definition.Scope} scope; its stored value is ignored.");
            else if (entry.Definition.Type != value.Type)
                Log.Warning($"{blockKey}: \"{name}\" is stored as {value.Type} but declared {entry.Definition.Type}; its stored value is ignored.");
            else
                entry.Value = value;
        }
    }

    sealed class Entry(ParameterDefinition definition)
    {
        public ParameterDefinition Definition { get; } = definition;
        public ParameterValue Value { get; set; } = definition.Default;
    }
}
