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

    readonly OrderedDictionary<string, byte[]> blocks = new(StringComparer.Ordinal);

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
        blocks[key] = data.ToArray();
    }

    public bool Remove(string key) => blocks.Remove(key);

    public void Clear() => blocks.Clear();

    /// <summary>Has the block write itself now and stores its bytes under its key.</summary>
    public void Store(ISaveBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Utf8, leaveOpen: true))
        {
            block.OnWrite(writer);
        }
        blocks[block.SaveKey] = stream.ToArray();
    }

    /// <summary>Stores each block in order.</summary>
    public void Store(IEnumerable<ISaveBlock> list)
    {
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

    /// <summary>Makes this table an independent copy of another.</summary>
    public void CopyFrom(BlockTable other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        blocks.Clear();
        foreach (var (key, bytes) in other.blocks) blocks.Add(key, (byte[])bytes.Clone());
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
        blocks.Clear();
        foreach (var (key, bytes) in read) blocks.Add(key, bytes);
    }
}
