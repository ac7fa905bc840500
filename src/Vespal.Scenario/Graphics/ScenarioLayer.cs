namespace Vespal.Scenario;

/// <summary>A picture layer: its setting and its slots in drawing order (first is furthest back).</summary>
public sealed class ScenarioLayer
{
    readonly List<ScenarioPictureSlot> slots = [];

    internal ScenarioLayer(ScenarioLayerSetting setting) => Setting = setting;

    public ScenarioLayerSetting Setting { get; }
    public string Name => Setting.Name;
    public ScenarioLayerKind Kind => Setting.Kind;
    public int Order => Setting.Order;

    public IReadOnlyList<ScenarioPictureSlot> Slots => slots;

    public ScenarioPictureSlot? Find(string id)
    {
        // Asked at every save point: a loop, not a closure.
        foreach (var slot in slots)
            if (slot.Id == id) return slot;
        return null;
    }

    internal ScenarioPictureSlot GetOrAdd(string id)
    {
        var slot = Find(id);
        if (slot is null) slots.Add(slot = new ScenarioPictureSlot(id));
        return slot;
    }

    internal void Advance(float deltaSeconds)
    {
        foreach (var slot in slots) slot.Advance(deltaSeconds);
        slots.RemoveAll(s => s.IsEmpty);
    }

    internal void Complete()
    {
        foreach (var slot in slots) slot.Complete();
        slots.RemoveAll(s => s.IsEmpty);
    }

    internal void Clear() => slots.Clear();
}
