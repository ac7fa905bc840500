namespace Vespal.Scenario;

/// <summary>
/// The scenario engine's part of one save slot: its blocks (position, game-scope parameters,
/// pictures and sound) as a keyed block list of their own, written inside the slot's file.
/// </summary>
public sealed class ScenarioSaveData
{
    readonly Action<IDictionary<string, string>>? setUpCaptions;

    /// <param name="setUpCaptions">
    /// Called by the engine with captions (language name to text) for the slot that owns this data.
    /// </param>
    public ScenarioSaveData(Action<IDictionary<string, string>>? setUpCaptions = null)
    {
        this.setUpCaptions = setUpCaptions;
    }

    /// <summary>The engine's blocks by key.</summary>
    public BlockTable Blocks { get; } = new();

    /// <summary>True when the engine has stored anything (a story position).</summary>
    public bool HasData => !Blocks.IsEmpty;

    public void Clear() => Blocks.Clear();

    /// <summary>Makes this an independent copy of another's blocks. The set-up callback stays this object's own.</summary>
    public void CopyFrom(ScenarioSaveData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Blocks.CopyFrom(other.Blocks);
    }

    /// <summary>Hands captions to the owner's set-up callback, when it has one.</summary>
    public void SetUpCaptions(IDictionary<string, string> captions)
    {
        ArgumentNullException.ThrowIfNull(captions);
        setUpCaptions?.Invoke(captions);
    }

    /// <summary>Replaces the stored blocks with the engine's blocks as they are now; a block that throws leaves the old ones.</summary>
    public void Store(IEnumerable<ISaveBlock> engineBlocks)
    {
        // Written aside first so that a block that throws changes nothing; the table kept for it
        // shares unchanged blocks' bytes from one save point to the next.
        fresh.Clear();
        fresh.Store(engineBlocks);
        Blocks.CopyFrom(fresh);
    }

    readonly BlockTable fresh = new();

    /// <summary>Runs each block's read from the stored bytes, in list order; absent keys are skipped.</summary>
    public void Restore(IEnumerable<ISaveBlock> engineBlocks) => Blocks.Restore(engineBlocks);

    /// <summary>Writes the keyed block list; an empty table is the four bytes 00 00 00 00.</summary>
    public void Write(BinaryWriter writer) => Blocks.Write(writer);

    /// <summary>Reads the keyed block list; throws on damage, keeping what it held.</summary>
    public void Read(BinaryReader reader) => Blocks.Read(reader);
}
