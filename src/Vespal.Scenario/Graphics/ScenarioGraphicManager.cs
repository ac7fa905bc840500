using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The stage as state: background and character layers, what each shows and how far its fades
/// have come. The renderer (with the UI toolkit) draws it under the message window; this class
/// only keeps and saves it.
/// </summary>
public sealed class ScenarioGraphicManager
{
    public const string BackgroundSlot = "bg";

    readonly Func<ScenarioLayerKind, string, string> addressOf;
    readonly List<ScenarioLayer> layers = [];

    /// <param name="addressOf">Turns a script file name of a layer kind into its address.</param>
    public ScenarioGraphicManager(Func<ScenarioLayerKind, string, string> addressOf, IEnumerable<ScenarioLayerSetting>? layerSettings = null)
    {
        this.addressOf = addressOf ?? throw new ArgumentNullException(nameof(addressOf));
        RebuildLayers(layerSettings ?? new ScenarioSettingData().LayerSettings);
        SaveBlock = new GraphicsBlock(this);
    }

    /// <summary>Layers in drawing order.</summary>
    public IReadOnlyList<ScenarioLayer> Layers => layers;

    /// <summary>The block that saves the stage inside the engine's save data.</summary>
    public ISaveBlock SaveBlock { get; }

    public ScenarioLayer? BackgroundLayer => layers.Find(l => l.Kind == ScenarioLayerKind.Background);
    public ScenarioLayer? CharacterLayer => layers.Find(l => l.Kind == ScenarioLayerKind.Character);

    /// <summary>The background shown (or fading in); null for none.</summary>
    public ScenarioPicture? Background => BackgroundLayer?.Find(BackgroundSlot)?.Current;

    public ScenarioPictureSlot? Character(string id) => CharacterLayer?.Find(id);

    /// <summary>The characters on stage (shown or fading), in drawing order.</summary>
    public IEnumerable<ScenarioPictureSlot> Characters => CharacterLayer?.Slots ?? [];

    public bool IsFading => layers.Exists(l => l.Slots.Any(s => s.IsFading));

    /// <summary>Replaces the layers by the settings, in order; what they showed is dropped.</summary>
    public void RebuildLayers(IEnumerable<ScenarioLayerSetting> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        layers.Clear();
        foreach (var setting in settings.OrderBy(s => s.Order))
        {
            if (layers.Exists(l => l.Name == setting.Name))
            {
                Log.Warning($"The picture layer \"{setting.Name}\" is set twice; the first is kept.");
                continue;
            }
            layers.Add(new ScenarioLayer(setting));
        }
    }

    public void ShowBackground(string file, float fade = 0f)
    {
        if (Layer(ScenarioLayerKind.Background) is { } layer)
            layer.GetOrAdd(BackgroundSlot).Show(file, addressOf(ScenarioLayerKind.Background, file), CharacterPosition.Center, fade);
    }

    public void ClearBackground(float fade = 0f) => BackgroundLayer?.Find(BackgroundSlot)?.Hide(fade);

    public void ShowCharacter(string id, string file, CharacterPosition position = CharacterPosition.Center, float fade = 0f)
    {
        if (Layer(ScenarioLayerKind.Character) is { } layer)
            layer.GetOrAdd(id).Show(file, addressOf(ScenarioLayerKind.Character, file), position, fade);
    }

    public void HideCharacter(string id, float fade = 0f) => Character(id)?.Hide(fade);

    /// <summary>Advances every fade; pictures that faded out leave their layer.</summary>
    public void Update(float deltaSeconds)
    {
        foreach (var layer in layers) layer.Advance(deltaSeconds);
    }

    /// <summary>Ends every fade at its target at once (skip).</summary>
    public void CompleteFades()
    {
        foreach (var layer in layers) layer.Complete();
    }

    /// <summary>Empties every layer at once.</summary>
    public void Clear()
    {
        foreach (var layer in layers) layer.Clear();
    }

    ScenarioLayer? Layer(ScenarioLayerKind kind)
    {
        var layer = layers.Find(l => l.Kind == kind);
        if (layer is null) Log.Warning($"There is no {kind.ToString().ToLowerInvariant()} picture layer; the picture is not shown.");
        return layer;
    }

    /// <summary>
    /// The stage as its fades will end: int32 version 1; string background file ("" for none);
    /// int32 character count; per character: string id, string file, byte position.
    /// </summary>
    sealed class GraphicsBlock(ScenarioGraphicManager owner) : ISaveBlock
    {
        const int Version = 1;

        public string SaveKey => "ScenarioGraphics";

        public void OnWrite(BinaryWriter writer)
        {
            writer.Write(Version);
            writer.Write(owner.Background?.File ?? "");
            // Written at every save point: the layer's own list is walked, twice, rather than copied.
            var slots = owner.CharacterLayer?.Slots;
            var count = 0;
            if (slots is not null)
                for (var i = 0; i < slots.Count; i++)
                    if (slots[i].Current is not null) count++;
            writer.Write(count);
            if (slots is null) return;
            for (var i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                if (slot.Current is not { } current) continue;
                writer.Write(slot.Id);
                writer.Write(current.File);
                writer.Write((byte)current.Position);
            }
        }

        public void OnRead(BinaryReader reader)
        {
            var version = reader.ReadInt32();
            if (version != Version)
            {
                Log.Error($"{SaveKey}: {EngineTexts.UnsupportedVersion(version)}");
                return;
            }
            var background = reader.ReadCheckedString();
            var count = reader.ReadCheckedCount(minBytesEach: 3);
            var characters = new List<(string Id, string File, CharacterPosition Position)>(count);
            for (var i = 0; i < count; i++)
            {
                var id = reader.ReadCheckedString();
                var file = reader.ReadCheckedString();
                var position = (CharacterPosition)reader.ReadByte();
                if (!Enum.IsDefined(position)) position = CharacterPosition.Center;
                characters.Add((id, file, position));
            }

            owner.Clear();
            if (background.Length > 0) Restore(ScenarioLayerKind.Background, BackgroundSlot, background, CharacterPosition.Center);
            foreach (var (id, file, position) in characters) Restore(ScenarioLayerKind.Character, id, file, position);
        }

        void Restore(ScenarioLayerKind kind, string id, string file, CharacterPosition position)
        {
            if (!AssetPaths.IsSafeRelative(file))
            {
                Log.Error($"{SaveKey}: the picture \"{file}\" is no file name; it is left out.");
                return;
            }
            var layer = owner.layers.Find(l => l.Kind == kind);
            layer?.GetOrAdd(id).Set(new ScenarioPicture(file, owner.addressOf(kind, file), position, alpha: 1f));
        }
    }
}
