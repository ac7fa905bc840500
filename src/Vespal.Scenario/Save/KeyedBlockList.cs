namespace Vespal.Scenario;

/// <summary>Writes and reads a list of blocks in the keyed block list format (see <see cref="BlockTable"/>).</summary>
public static class KeyedBlockList
{
    /// <summary>Writes the blocks in list order. Two blocks with one key are a programming error.</summary>
    public static void Write(BinaryWriter writer, IEnumerable<ISaveBlock> list)
    {
        var table = new BlockTable();
        foreach (var block in list)
        {
            if (table.Contains(block.SaveKey)) throw new ArgumentException($"two blocks share the key \"{block.SaveKey}\"", nameof(list));
            table.Store(block);
        }
        table.Write(writer);
    }

    /// <summary>
    /// Reads the whole list into a table, then runs each block's read in list order for the keys
    /// present. Absent keys keep their block as it is; keys no block claims are ignored. A block that
    /// throws stops the read; blocks read before it keep what they read.
    /// </summary>
    public static void Read(BinaryReader reader, IEnumerable<ISaveBlock> list)
    {
        var table = new BlockTable();
        table.Read(reader);
        table.Restore(list);
    }
}
