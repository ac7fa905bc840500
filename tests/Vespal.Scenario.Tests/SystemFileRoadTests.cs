/*
 * Writes a system file through EncodedFileService and KeyedBlockList, checks its bytes, then reads
 * it into fresh objects. The payload is a four-byte tag, a version, a block count and the keyed
 * blocks, each with its key, byte length and content. The two nested blocks supply settings and
 * status content, so the layout can be checked from the first block to the last. Both directions
 * build their list with the same local function, which keeps the block order equal.
 */
using System.Text;

namespace Vespal.Scenario.Tests;

/// <summary>The road the game takes to write and read its system file through these services.</summary>
public sealed class SystemFileRoadTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Stands in for the game's settings block: a screen sub-block, a key-binding sub-block, then the engine settings inline.</summary>
    sealed class SettingsBlock(ScenarioConfig config) : ISaveBlock
    {
        public string SaveKey => "ConfigSave";
        public bool IsFullScreen { get; set; } = true;

        public void OnWrite(BinaryWriter writer)
        {
            // OnRead must take the same fields in the same order, since nothing in the stream
            // names them: number, flag, two numbers, string, then the config's own bytes.
            writer.Write(1);
            writer.Write(IsFullScreen);
            writer.Write(2);
            writer.Write(1);
            writer.Write("{\"bindings\":[]}");
            config.Write(writer);
        }

        public void OnRead(BinaryReader reader)
        {
            reader.ReadInt32();
            IsFullScreen = reader.ReadBoolean();
            reader.ReadInt32();
            reader.ReadInt32();
            reader.ReadString();
            config.Read(reader);
        }
    }

    [Fact]
    public void The_six_blocks_come_out_in_list_order_and_read_back()
    {
        var files = new EncodedFileService(temp.Path);
        var path = Path.Combine(files.PersistentDataDirectory, "Save") + "/" + "savesystem";
        var parameters = new ParameterTable();
        parameters.Declare("Cleared", ParameterValue.Of(true), ParameterScope.System);
        var config = new ScenarioConfig { VoiceVolume = 0.5f };
        var read = new ReadHistory();
        read.MarkRead("Start", 0);
        ISaveBlock[] List(ScenarioConfig c, ReadHistory r, ParameterTable p) =>
            [r, new ChoiceHistory(), new SettingsBlock(c), new GalleryStore(), p.SystemScopeBlock, new StatusBlock()];

        Assert.True(files.WriteEncoded(path, w =>
        {
            w.Write(0x74737953);
            w.Write(4);
            KeyedBlockList.Write(w, List(config, read, parameters));
        }));

        // The header is cut off, so the offsets below count from the first byte the callback
        // wrote.
        var payload = File.ReadAllBytes(path)[EncodedFileFormat.HeaderSize..];
        var hex = TestBytes.ToHex(payload);
        // BinaryWriter stores integers low byte first, so 0x74737953 appears as 53 79 73 74. After
        // the version 4 and the count 6 comes 13, the hexadecimal length (19 bytes) of the first
        // key.
        Assert.StartsWith("53797374" + "04000000" + "06000000" + "13" + TestBytes.ToHex(Encoding.UTF8.GetBytes(ReadHistory.Key)), hex);
        var settings = TestBytes.ToHex(TestBytes.Write(new SettingsBlock(config).OnWrite));
        // Two hex digits stand for one byte, so half the string's length is the block's byte
        // count. The leading 0A is the ten-byte length of the key.
        Assert.Contains("0A" + TestBytes.ToHex("ConfigSave"u8.ToArray()) + TestBytes.ToHex(BitConverter.GetBytes(settings.Length / 2)) + settings, hex);
        Assert.EndsWith("14" + TestBytes.ToHex("GameSystemStatusSave"u8.ToArray()) + "04000000" + "00000000", hex);

        var config2 = new ScenarioConfig();
        var read2 = new ReadHistory();
        var parameters2 = new ParameterTable();
        Assert.True(files.ReadDecoded(path, r =>
        {
            Assert.Equal(0x74737953, r.ReadInt32());
            Assert.Equal(4, r.ReadInt32());
            KeyedBlockList.Read(r, List(config2, read2, parameters2));
        }));
        Assert.Equal(0.5f, config2.VoiceVolume);
        Assert.True(read2.IsRead("Start", 0));
        // Declared only after the file is read, and with the opposite default: the loaded true
        // must win over false.
        parameters2.Declare("Cleared", ParameterValue.Of(false), ParameterScope.System);
        Assert.True(parameters2.TryGetBool("Cleared", out var cleared) && cleared);
    }

    sealed class StatusBlock : ISaveBlock
    {
        public string SaveKey => "GameSystemStatusSave";
        public void OnWrite(BinaryWriter writer) => writer.Write(0);
        public void OnRead(BinaryReader reader) => Assert.Equal(0, reader.ReadInt32());
    }
}
