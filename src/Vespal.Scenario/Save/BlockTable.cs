using System.Text;

namespace Vespal.Scenario;

/// <summary>
/// A keyed block list held as bytes: each block's data stored under its key, in insertion order.
/// It can be written and read as the list format, copied, and replayed into blocks later.
/// </summary>
/// <remarks>
/// Format: int32 count; then per block its key (7-bit-length UTF-8 string), an int32 byte length and
/// the bytes. A file that names one key twice is damaged: reading it fails (we never write one).
/// </remarks>
public sealed class BlockTable
{
    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // Stored arrays are never written to after they are stored, so tables may share them. A save
    // point stores the same blocks every page: bytes equal to what a key holds, or held before the
    // last Clear, keep that array rather than a new copy.
    OrderedDictionary<string, byte[]> blocks = new(StringComparer.Ordinal);
    OrderedDictionary<string, byte[]> beforeClear = new(StringComparer.Ordinal);

    // One stream and writer to write blocks with, taken by one Store at a time (a block storing into
    // a table from its own write gets a pair of its own).
    [ThreadStatic] static Scratch? scratch;

    sealed class Scratch
    {
        public readonly MemoryStream Stream = new();
        public readonly BinaryWriter Writer;
        public Scratch() => Writer = new BinaryWriter(Stream, Utf8, leaveOpen: true);
    }

    public int Count => blocks.Count;
    public bool IsEmpty => blocks.Count == 0;
    public IEnumerable<string> Keys => blocks.Keys;

    public bool Contains(string key) => blocks.ContainsKey(key);

    public bool TryGet(string key, out ReadOnlyMemory<byte> data)
    {
        var found = blocks.TryGetValue(key, out var bytes);
        data = bytes;
        return found;
    }

    /// <summary>Stores a copy of the bytes under the key, replacing what the key held.</summary>
    public void Set(string key, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (blocks.TryGetValue(key, out var held) && held.AsSpan().SequenceEqual(data)) return;
        blocks[key] = beforeClear.TryGetValue(key, out var old) && old.AsSpan().SequenceEqual(data) ? old : data.ToArray();
    }

    public bool Remove(string key) => blocks.Remove(key);

    public void Clear()
    {
        (blocks, beforeClear) = (beforeClear, blocks);
        blocks.Clear();
    }

    /// <summary>Has the block write itself now and stores its bytes under its key.</summary>
    public void Store(ISaveBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var pair = scratch ?? new Scratch();
        scratch = null;
        try
        {
            pair.Stream.SetLength(0);
            block.OnWrite(pair.Writer);
            pair.Writer.Flush();
            Set(block.SaveKey, pair.Stream.GetBuffer().AsSpan(0, (int)pair.Stream.Length));
        }
        finally
        {
            // A stream grown by one huge block is not kept.
            if (pair.Stream.Capacity <= 1 << 20) scratch = pair;
        }
    }

    /// <summary>Stores each block in order.</summary>
    public void Store(IEnumerable<ISaveBlock> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list is IReadOnlyList<ISaveBlock> indexed)
        {
            for (var i = 0; i < indexed.Count; i++) Store(indexed[i]);
            return;
        }
        foreach (var block in list) Store(block);
    }

    /// <summary>Runs the block's read over the bytes stored under its key; false when the key is absent.</summary>
    public bool Restore(ISaveBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (!blocks.TryGetValue(block.SaveKey, out var bytes)) return false;
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, Utf8);
        block.OnRead(reader);
        return true;
    }

    /// <summary>Restores each block of the list, in list order; absent keys keep their block as it is.</summary>
    public void Restore(IEnumerable<ISaveBlock> list)
    {
        foreach (var block in list) Restore(block);
    }

    /// <summary>Makes this table an independent copy of another (changing either leaves the other as it is).</summary>
    public void CopyFrom(BlockTable other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        Clear();
        foreach (var (key, bytes) in other.blocks) blocks.Add(key, bytes);
    }

    public BlockTable Clone()
    {
        var copy = new BlockTable();
        copy.CopyFrom(this);
        return copy;
    }

    public void Write(BinaryWriter writer)
    {
        writer.Write(blocks.Count);
        foreach (var (key, bytes) in blocks)
        {
            writer.Write(key);
            writer.Write(bytes.Length);
            writer.Write(bytes);
        }
    }

    /// <summary>
    /// Replaces the contents with a list read from the reader. Every length is checked against
    /// the bytes left; on damage it throws and the table keeps what it held before.
    /// </summary>
    public void Read(BinaryReader reader)
    {
        // Smallest entry: a one-byte empty key and a four-byte length.
        var count = reader.ReadCheckedCount(minBytesEach: 5);
        var read = new OrderedDictionary<string, byte[]>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadCheckedString();
            var length = reader.ReadInt32();
            var bytes = reader.ReadCheckedBytes(length);
            if (!read.TryAdd(key, bytes)) throw new InvalidDataException($"block key \"{key}\" appears twice");
        }
        Clear();
        foreach (var (key, bytes) in read) blocks.Add(key, bytes);
    }
}
