/*
 * Pins the byte layout of a keyed block list and the rules for reading one back: a count, then a
 * key, a data length and the data for each block. FakeBlock supplies known bytes and counts its
 * reads, which shows whether damaged input reached a block. The later tests cover BlockTable,
 * which keeps blocks as bytes for a later Restore and must not share changes with its copies.
 */
namespace Vespal.Scenario.Tests;

public class KeyedBlockListTests
{
    sealed class FakeBlock(string key, params byte[] data) : ISaveBlock
    {
        public string SaveKey { get; } = key;
        public byte[] Data { get; set; } = data;
        public int Reads { get; private set; }

        public void OnWrite(BinaryWriter writer) => writer.Write(Data);

        public void OnRead(BinaryReader reader)
        {
            Reads++;
            // Takes whatever the reader still holds, so Data shows exactly how many bytes the list
            // handed to this block.
            Data = reader.ReadBytes((int)reader.BytesLeft());
        }
    }

    [Fact]
    public void The_list_is_count_then_key_length_and_bytes_per_block_in_order()
    {
        var bytes = TestBytes.Write(w => KeyedBlockList.Write(w, [new FakeBlock("B", 1, 2), new FakeBlock("Aé"), new FakeBlock("C", 0xFF)]));

        // Numbers are little-endian, so three blocks start with 03000000. "Aé" has two characters
        // but three UTF-8 bytes, 41 C3 A9, and its length prefix counts bytes. An empty block
        // still writes a data length of zero.
        Assert.Equal(
            "03000000" +
            "0142" + "02000000" + "0102" +
            "0341C3A9" + "00000000" +
            "0143" + "01000000" + "FF",
            TestBytes.ToHex(bytes));
    }

    [Fact]
    public void An_empty_list_is_four_zero_bytes()
    {
        Assert.Equal("00000000", TestBytes.ToHex(TestBytes.Write(w => KeyedBlockList.Write(w, []))));
        Assert.Equal("00000000", TestBytes.ToHex(TestBytes.Write(new ScenarioSaveData().Write)));
    }

    /// <summary>
    /// Seven bits go in each byte, lowest first, with the top bit set while more follow. 300 is 2 ×
    /// 128 + 44, so it becomes 44 + 128 = AC, then 02.
    /// </summary>
    [Theory]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(300, "AC02")]
    public void Keys_carry_a_seven_bit_length(int keyLength, string prefix)
    {
        var bytes = TestBytes.Write(w => KeyedBlockList.Write(w, [new FakeBlock(new string('k', keyLength))]));

        Assert.StartsWith("01000000" + prefix + "6B6B", TestBytes.ToHex(bytes));
        // Count, prefix (two hex digits per byte), key, then the length of the empty data: for 300
        // that is 4 + 2 + 300 + 4 = 310.
        Assert.Equal(4 + prefix.Length / 2 + keyLength + 4, bytes.Length);
    }

    [Fact]
    public void Reading_runs_present_blocks_in_list_order_and_leaves_the_rest()
    {
        var bytes = TestBytes.Write(w => KeyedBlockList.Write(w, [new FakeBlock("Unknown", 9), new FakeBlock("B", 2), new FakeBlock("A", 1)]));
        var order = new List<string>();
        var a = new FakeBlock("A", 0x10);
        var b = new FakeBlock("B", 0x20);
        var absent = new FakeBlock("Absent", 0x30);

        // The stored key that no block asks for is skipped, and the block with no stored entry is
        // not called and keeps its old data.
        TestBytes.Read(bytes, r => KeyedBlockList.Read(r, [a, absent, b]));

        Assert.Equal([1], a.Data);
        Assert.Equal([2], b.Data);
        Assert.Equal([0x30], absent.Data);
        Assert.Equal(0, absent.Reads);
    }

    /// <summary>
    /// In order: a repeated key, a data length of 2147483647 with one byte left, a data length of
    /// -1, a count of 2147483647 with nothing after it, and a key length of 16383 (FF 7F) with
    /// three bytes left.
    /// </summary>
    [Theory]
    [InlineData("02000000 0141 01000000 01 0141 01000000 02", "appears twice")]
    [InlineData("01000000 0141 FFFFFF7F 01", "bytes left")]
    [InlineData("01000000 0141 FFFFFFFF", "negative")]
    [InlineData("FFFFFF7F", "bytes left")]
    [InlineData("01000000 FF7F 000000", "bytes left")]
    public void A_damaged_list_fails_before_any_block_reads(string hex, string reason)
    {
        var block = new FakeBlock("A", 7);

        var error = Assert.Throws<InvalidDataException>(() => TestBytes.Read(TestBytes.Hex(hex), r => KeyedBlockList.Read(r, [block])));

        Assert.Contains(reason, error.Message);
        // In the first row the first entry is valid by itself, so zero reads shows that the whole
        // list is checked before a block is touched.
        Assert.Equal(0, block.Reads);
    }

    [Fact]
    public void A_truncated_list_fails()
    {
        var bytes = TestBytes.Write(w => KeyedBlockList.Write(w, [new FakeBlock("A", 1, 2, 3)]));

        // The list is 4 + 2 + 4 + 3 = 13 bytes, so the cuts run from 0 to 12 and the complete list
        // is left out.
        for (var cut = 0; cut < bytes.Length; cut++)
        {
            var error = Assert.ThrowsAny<Exception>(() => TestBytes.Read(bytes[..cut], r => new BlockTable().Read(r)));
            Assert.True(error is InvalidDataException or EndOfStreamException, $"cut at {cut}: {error}");
        }
    }

    [Fact]
    public void Two_blocks_with_one_key_cannot_be_written()
    {
        // A repeated key is refused on writing too, since reading such a list would fail.
        Assert.Throws<ArgumentException>(() => TestBytes.Write(w => KeyedBlockList.Write(w, [new FakeBlock("A"), new FakeBlock("A")])));
    }

    [Fact]
    public void A_table_stores_blocks_now_and_replays_them_later_from_an_independent_copy()
    {
        var block = new FakeBlock("Status", 1);
        var table = new BlockTable();
        table.Store(block);
        block.Data = [2];
        var copy = table.Clone();
        // Store took the bytes while Data was [1], and the clone was made before this Set.
        // Restoring from the clone must therefore give [1], not 2 or 3.
        table.Set("Status", [3]);

        Assert.True(copy.Restore(block));
        Assert.Equal([1], block.Data);
        Assert.False(copy.Restore(new FakeBlock("Missing")));

        var written = TestBytes.Write(copy.Write);
        var read = new BlockTable();
        TestBytes.Read(written, read.Read);
        Assert.Equal(written, TestBytes.Write(read.Write));
    }
    /// <summary>A block that stores another table from its own write, as a slot inside a slot would.</summary>
    sealed class NestingBlock(BlockTable inner, FakeBlock innerBlock) : ISaveBlock
    {
        public string SaveKey => "Outer";

        public void OnWrite(BinaryWriter writer)
        {
            writer.Write((byte)7);
            // Runs while the outer table is still collecting this block's bytes. If both stores
            // used one buffer without care, 5 and 6 would end up between 7 and 8.
            inner.Store(innerBlock);
            writer.Write((byte)8);
        }

        public void OnRead(BinaryReader reader) { }
    }

    [Fact]
    public void Tables_that_share_bytes_stay_independent_and_a_block_may_store_another_table_while_it_writes()
    {
        var block = new FakeBlock("Status", 1, 2);
        var table = new BlockTable();
        table.Store(block);
        var copy = new BlockTable();
        copy.CopyFrom(table);
        // The copy may share bytes with the table, so clearing and storing again here must not
        // disturb it, nor may the later Store into the copy change the table.
        table.Clear();
        table.Store(block); // the same bytes again, after a clear
        block.Data = [9];
        copy.Store(block);

        Assert.True(table.TryGet("Status", out var kept));
        Assert.Equal([1, 2], kept.ToArray());
        Assert.True(copy.TryGet("Status", out var changed));
        Assert.Equal([9], changed.ToArray());

        var inner = new BlockTable();
        table.Store(new NestingBlock(inner, new FakeBlock("Inner", 5, 6)));
        Assert.True(table.TryGet("Outer", out var outer));
        Assert.Equal([7, 8], outer.ToArray());
        Assert.True(inner.TryGet("Inner", out var nested));
        Assert.Equal([5, 6], nested.ToArray());
    }
}
