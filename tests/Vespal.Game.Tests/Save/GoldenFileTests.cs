/*
 * Guards the save formats from three sides. The writers in GoldenSamples must reproduce the stored
 * files, a BinaryReader steps through the unencoded payloads field by field, and the real loaders
 * must get the saved values back out of the encoded files. A file is a header of
 * EncodedFileFormat.HeaderSize bytes followed by the payload, so each sample has one fixture for
 * the payload and one for the whole file. A deliberate format change therefore has to update the
 * fixtures, the layout walks and the expected values together.
 */
using System.Text;
using System.Text.Json;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

/// <summary>
/// The slot and system files byte for byte against the committed golden files, and the golden
/// files walked by their layout with a plain reader, so a change of format cannot pass unseen.
/// </summary>
public sealed class GoldenFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no case sees
    /// files written by another.
    /// </summary>
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(nameof(GoldenSamples.WriteSlot), GoldenSamples.SlotPayload, GoldenSamples.SlotFile)]
    [InlineData(nameof(GoldenSamples.WriteFirstRunSystemFile), GoldenSamples.FirstRunPayload, GoldenSamples.FirstRunFile)]
    [InlineData(nameof(GoldenSamples.WritePlayedSystemFile), GoldenSamples.PlayedPayload, GoldenSamples.PlayedFile)]
    public void Files_come_out_as_the_golden_bytes(string sample, string payloadName, string fileName)
    {
        // Attribute arguments must be constants, so the case passes a method name that is mapped
        // to the method here. The last arm takes any other name, so a further sample needs an arm
        // of its own.
        Func<string, string> write = sample switch
        {
            nameof(GoldenSamples.WriteSlot) => GoldenSamples.WriteSlot,
            nameof(GoldenSamples.WriteFirstRunSystemFile) => GoldenSamples.WriteFirstRunSystemFile,
            _ => GoldenSamples.WritePlayedSystemFile,
        };

        var file = File.ReadAllBytes(write(temp.Path));

        var payload = RepoPaths.Fixture(payloadName);
        // The payload is compared first and as hex, so a difference in content shows up readably
        // before the comparison of the whole file.
        Assert.Equal(TestBytes.ToHex(payload), TestBytes.ToHex(file.AsSpan(EncodedFileFormat.HeaderSize)));
        Assert.Equal(RepoPaths.Fixture(fileName), file);
        // Encoding the stored payload again gives the same bytes, so the header depends on nothing
        // but the payload.
        Assert.Equal(EncodedFileFormat.Encode(payload), file);
    }

    [Fact]
    public void The_golden_slot_follows_the_slot_layout()
    {
        using var r = new BinaryReader(new MemoryStream(RepoPaths.Fixture(GoldenSamples.SlotPayload)), Encoding.UTF8);

        // The fixed part takes 4 bytes of tag, 4 of version and 8 of date ticks, which puts the
        // thumbnail's length at offset 16 and its data at 20.
        Assert.Equal("Save"u8.ToArray(), r.ReadBytes(4));
        Assert.Equal(10, r.ReadInt32());
        Assert.Equal(GoldenSamples.SlotDate.Ticks, r.ReadInt64());
        var png = RepoPaths.Fixture(GoldenSamples.Thumbnail);
        Assert.Equal(png.Length, r.ReadInt32());
        Assert.Equal(png, r.ReadBytes(png.Length));

        using (var caption = JsonDocument.Parse(r.ReadString()))
        {
            var entries = caption.RootElement.GetProperty("LocalizedStrings").EnumerateArray()
                .Select(e => (e.GetProperty("LocalizeKey").GetString()!, e.GetProperty("Text").GetString()!)).ToArray();
            Assert.Equal(GoldenSamples.Captions, entries);
        }

        // A block table is a count, then for each block its key, its length in bytes and its data;
        // this one holds a single block.
        Assert.Equal(1, r.ReadInt32());
        Assert.Equal("GameStatusSave", r.ReadString());
        var statusLength = r.ReadInt32();
        var statusStart = r.BaseStream.Position;
        Assert.Equal(0, r.ReadInt32());
        using (var status = JsonDocument.Parse(r.ReadString()))
        {
            Assert.Equal(32, status.RootElement.EnumerateObject().Count());
            Assert.Equal("CurrentGameMode", status.RootElement.EnumerateObject().First().Name);
            Assert.Equal("S02_Day03", status.RootElement.GetProperty("DayId").GetString());
            Assert.Equal(3, status.RootElement.GetProperty("TimeType").GetInt32());
        }
        // The version and the JSON string must fill the announced length exactly, or the reader of
        // the next field would start in the wrong place.
        Assert.Equal(statusStart + statusLength, r.BaseStream.Position);

        // The 0 is the mode number, and because of it a second block table follows, here with the
        // scenario's game parameters.
        Assert.Equal(0, r.ReadInt32());
        Assert.Equal(1, r.ReadInt32());
        Assert.Equal(ParameterTable.GameScopeKey, r.ReadString());
        var engineLength = r.ReadInt32();
        r.ReadBytes(engineLength);
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }

    [Theory]
    [InlineData(GoldenSamples.FirstRunPayload)]
    [InlineData(GoldenSamples.PlayedPayload)]
    public void The_golden_system_files_follow_the_system_layout(string payloadName)
    {
        using var r = new BinaryReader(new MemoryStream(RepoPaths.Fixture(payloadName)), Encoding.UTF8);

        Assert.Equal("Syst"u8.ToArray(), r.ReadBytes(4));
        Assert.Equal(4, r.ReadInt32());
        Assert.Equal(6, r.ReadInt32());
        var keys = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            keys.Add(r.ReadString());
            var length = r.ReadInt32();
            var data = r.ReadBytes(length);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so
            // the length has to be checked.
            Assert.Equal(length, data.Length);
            if (keys[^1] == "ConfigSave")
            {
                // Three ints are checked in place: at the start, 9 bytes in, and where the last
                // ScenarioConfig.BlockSize bytes begin.
                Assert.Equal(1, BitConverter.ToInt32(data, 0));
                Assert.Equal(1, BitConverter.ToInt32(data, 9));
                Assert.Equal(1, BitConverter.ToInt32(data, data.Length - ScenarioConfig.BlockSize));
            }
        }
        // Compares the keys as a sequence, so the order of the blocks is fixed as well as their
        // names.
        Assert.Equal([ReadHistory.Key, ChoiceHistory.Key, "ConfigSave", GalleryStore.Key, ParameterTable.SystemScopeKey, "GameSystemStatusSave"], keys);
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }

    [Fact]
    public void The_golden_slot_reads_back_what_was_saved()
    {
        var files = new SaveSlotFiles(new EncodedFileService(temp.Path));
        var slot = files.CreateSlot(SaveData.SaveDataType.Default, "1");
        Directory.CreateDirectory(files.DirectoryPath);
        // The fixture is put where the slot expects its file, so the read goes through the normal
        // path, decoding included.
        File.WriteAllBytes(slot.Path, RepoPaths.Fixture(GoldenSamples.SlotFile));

        Assert.True(files.ReadSaveData(slot));

        Assert.True(slot.IsSaved);
        Assert.Equal((10, GoldenSamples.SlotDate), (slot.FileVersion, slot.Date));
        Assert.Equal((12, 7), (slot.Texture!.Width, slot.Texture.Height));
        Assert.Equal(GoldenSamples.Captions, slot.LocalizeSaveText.LocalizedStrings.Select(s => (s.LocalizeKey, s.Text)));
        var status = new GameStatusSave();
        Assert.True(slot.LoadGameData(status));
        // Comparing the written form of both statuses covers each stored member without listing
        // them.
        Assert.Equal(TestBytes.Write(GoldenSamples.NightOfDayNine().OnWrite), TestBytes.Write(status.OnWrite));
        var parameters = slot.ReadParam(GoldenSamples.ScenarioParameters())!;
        Assert.True(parameters.TryGetInt("Cooking", out var cooking) && cooking == 21);
    }

    [Fact]
    public void The_golden_system_file_reads_back_what_was_written()
    {
        var parameters = new ParameterTable();
        var overrides = new StoredBindingOverrides();
        var system = new SystemSaveFile(new EncodedFileService(temp.Path), parameters, new ScenarioConfig(), overrides);
        Directory.CreateDirectory(system.DirectoryPath);
        File.WriteAllBytes(system.FilePath, RepoPaths.Fixture(GoldenSamples.PlayedFile));

        // False is the normal result when a file is there: the checks below find its data loaded.
        Assert.False(system.Init());

        Assert.True(system.ReadData.IsRead("S01_Day00_Morning", 3));
        Assert.True(system.SelectionData.WasChosen("S01_Day00_Night:12", "Stay"));
        Assert.True(system.GalleryData.IsUnlocked("CG_Arrival"));
        Assert.Equal(GoldenSamples.KeyboardOverride, overrides.SaveOverridesAsJson());
        Assert.Equal((false, ConfigScreenSave.ScreenSize.HDP), (system.ConfigSave.ConfigScreenSave.IsFullScreen, system.ConfigSave.ConfigScreenSave.ScreenSizeType));
        Assert.Equal((0.7f, 0.6f), (system.AdvConfig!.MessageSpeed, system.AdvConfig.VoiceVolume));
        var status = system.GameSystemData.GameStatusParam;
        Assert.Equal((3, "ChineseTraditional", "Chinese"), (status.LastSaveIndex, status.Language, status.VoiceLanguage));
        // Declared only after Init and with false, the parameter still reads true, so a stored
        // system value waits for its declaration and wins over the start value.
        parameters.Declare("DemoCleared", ParameterValue.Of(false), ParameterScope.System);
        Assert.True(parameters.TryGetBool("DemoCleared", out var cleared) && cleared);
    }
}
