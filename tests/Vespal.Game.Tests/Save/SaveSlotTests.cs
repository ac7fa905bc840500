/*
 * Follows save slots through their whole life: filling, writing, reading, cloning, clearing and
 * deleting, with damaged files and failed writes in between. CurrentAuto builds the running save,
 * SavedSlot writes it to a slot file, and Payload and WritePayload take the decoded bytes out and
 * put altered ones back under a matching header. Reread then loads that file into a new slot, so
 * what the assertions see comes from disk and not from memory. The temporary directory, the fixed
 * clock and the SaveSlotFiles built on them are shared by the helpers within one test.
 */
using Vespal.Engine;
using Vespal.Scenario;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game.Tests;

public sealed class SaveSlotTests : IDisposable
{
    readonly TempDirectory temp = new();
    /// <summary>
    /// Dates come from this clock, so a test can name the exact date and move time on by setting
    /// Local.
    /// </summary>
    readonly FixedClock clock = new(new DateTime(2025, 5, 6, 7, 8, 9));
    readonly SaveSlotFiles files;

    public SaveSlotTests()
    {
        files = new SaveSlotFiles(new EncodedFileService(temp.Path), clock);
        // The directory must exist before the helpers write to it, and some tests place their own
        // entries there.
        files.CreateDirectory();
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Plays the part of the running game's auto slot. Only in Adv mode does it get an engine
    /// block, so a simulation save has an empty engine table.
    /// </summary>
    SaveData CurrentAuto(GameMode mode = GameMode.Adv, string dayId = "S01_Day02")
    {
        var status = new GameStatusSave();
        status.GameStatusParam.CurrentGameMode = mode;
        status.GameStatusParam.DayId = dayId;
        var current = files.CreateSlot(SaveData.SaveDataType.Auto, SaveSlotFiles.AutoSaveId);
        current.UpdateAutoSaveData(new Dictionary<string, string> { ["Japanese"] = "プロローグ　3 日目　午前" }, null, status);
        if (mode == GameMode.Adv) current.AdvSaveData.Store([GoldenSamples.ScenarioParameters().GameScopeBlock]);
        return current;
    }

    SaveData SavedSlot(string id = "1", SaveThumbnail? thumbnail = null)
    {
        var slot = files.CreateSlot(SaveData.SaveDataType.Default, id);
        // Asserted here so that a failed set-up is not mistaken for a failure of the behaviour
        // under test.
        Assert.True(files.WriteSaveData(slot, CurrentAuto(), thumbnail));
        return slot;
    }

    byte[] Payload(SaveData slot) => File.ReadAllBytes(slot.Path)[EncodedFileFormat.HeaderSize..];

    /// <summary>
    /// Encoding again gives the altered payload a matching header, so the slot reader meets the
    /// damage and the decoder has no reason to reject the file.
    /// </summary>
    void WritePayload(SaveData slot, byte[] payload) => File.WriteAllBytes(slot.Path, EncodedFileFormat.Encode(payload));

    SaveData Reread(SaveData slot, out bool read)
    {
        var fresh = files.CreateSlot(slot.Type, "1");
        // The path is taken over from the given slot, which makes the id passed above irrelevant
        // and lets the auto file be read the same way.
        fresh.Path = slot.Path;
        read = files.ReadSaveData(fresh);
        return fresh;
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, true)]
    [InlineData(int.MaxValue, true)]
    public void Versions_from_10_up_are_read_and_older_ones_rejected(int version, bool accepted)
    {
        var slot = SavedSlot();
        var payload = Payload(slot);
        // Offset 4 is the version, right behind the four-byte tag.
        BitConverter.GetBytes(version).CopyTo(payload, 4);
        WritePayload(slot, payload);
        using var log = Log.Capture();

        var read = Reread(slot, out var ok);

        Assert.Equal(accepted, ok);
        Assert.Equal(accepted, read.IsSaved);
        // A rejected file leaves the version at -1, the value of an empty slot. There is no upper
        // limit: even int.MaxValue is accepted and kept.
        Assert.Equal(accepted ? version : -1, read.FileVersion);
        Assert.Equal(!accepted, log.Contains(LogLevel.Error, $"Unsupported version {version}"));
    }

    [Fact]
    public void A_wrong_magic_is_an_unreadable_slot()
    {
        var slot = SavedSlot();
        // The rest of the payload stays valid, so the tag alone, here the one of the system file,
        // makes the slot unreadable.
        var payload = Payload(slot);
        "Syst"u8.CopyTo(payload);
        WritePayload(slot, payload);
        using var log = Log.Capture();

        var read = Reread(slot, out var ok);

        Assert.False(ok);
        Assert.False(read.IsSaved);
        Assert.True(log.Contains(LogLevel.Error, "Read File Id Error"));
    }

    [Fact]
    public void A_slot_saved_without_a_capture_writes_a_thumbnail_length_of_0_and_reads_back_without_one()
    {
        var slot = SavedSlot();

        // Tag, version and date take 4 + 4 + 8 = 16 bytes, so the thumbnail's length is at offset
        // 16.
        Assert.Equal("00000000", TestBytes.ToHex(Payload(slot).AsSpan(16, 4)));
        var read = Reread(slot, out var ok);
        Assert.True(ok);
        Assert.Null(read.Texture);
        Assert.True(read.IsSaved);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void A_thumbnail_length_of_0_or_less_means_no_thumbnail(int length)
    {
        var slot = SavedSlot();
        var payload = Payload(slot);
        // This slot has no thumbnail bytes, so the caption follows directly and the rest still
        // reads, even with -5 as the length.
        BitConverter.GetBytes(length).CopyTo(payload, 16);
        WritePayload(slot, payload);

        var read = Reread(slot, out var ok);

        Assert.True(ok);
        Assert.Null(read.Texture);
    }

    /// <summary>Each length taken from the file is checked against the bytes left before anything is allocated.</summary>
    [Theory]
    [InlineData("thumbnail")]
    [InlineData("caption")]
    [InlineData("block")]
    public void A_length_beyond_the_end_fails_the_read_and_leaves_the_slot_empty(string which)
    {
        var slot = SavedSlot(thumbnail: SaveThumbnail.FromEncoded(RepoPaths.Fixture(GoldenSamples.Thumbnail)));
        var payload = Payload(slot);
        var png = RepoPaths.Fixture(GoldenSamples.Thumbnail).Length;
        // The caption starts after the 20 fixed bytes and the image, so the thumbnail is needed
        // for all these offsets to be the ones of a full slot.
        var captionAt = 20 + png;
        switch (which)
        {
            case "thumbnail":
                BitConverter.GetBytes(int.MaxValue).CopyTo(payload, 16);
                break;
            // The splice skips exactly two bytes, which fits because the caption JSON is longer
            // than 127 bytes; a much shorter caption would need another offset.
            case "caption":
                // A five-byte 7-bit length of about 2 GiB in place of the real one (which is 2 bytes long).
                payload = [.. payload[..captionAt], 0xFE, 0xFF, 0xFF, 0xFF, 0x07, .. payload[(captionAt + 2)..]];
                break;
            default:
                // The block's length field comes straight after the text of its key, so the end of
                // the key is the place to overwrite.
                var blockLength = IndexOf(payload, "GameStatusSave"u8.ToArray()) + "GameStatusSave".Length;
                BitConverter.GetBytes(0x7FFF0000).CopyTo(payload, blockLength);
                break;
        }
        WritePayload(slot, payload);
        using var log = Log.Capture();

        var read = Reread(slot, out var ok);

        Assert.False(ok);
        Assert.False(read.IsSaved);
        // The block case fails only after a valid thumbnail has been passed, and still no picture
        // may remain in the slot.
        Assert.Null(read.Texture);
        Assert.True(log.Contains(LogLevel.Error, "bytes left"));
    }

    [Theory]
    [InlineData("""{"Day":"nine"}""")]
    [InlineData("""{"Day":""")]
    public void A_slot_whose_status_does_not_parse_is_an_unreadable_slot(string json)
    {
        var slot = SavedSlot();
        // Opens the same file as a second slot, swaps its status block and writes it back, so that
        // only the JSON is broken and the lengths around it are right.
        var stored = files.CreateSlot(SaveData.SaveDataType.Default, "1");
        Assert.True(files.ReadSaveData(stored));
        var broken = new BlockTable();
        broken.Set(GameStatusSave.Key, TestBytes.Write(w => { w.Write(0); w.Write(json); }));
        stored.Buffer.CopyFrom(broken);
        Assert.True(files.WriteFile(stored));
        using var log = Log.Capture();

        var read = Reread(slot, out var ok);

        // The status is parsed while the slot is being read, so the slot already counts as
        // unreadable before anyone loads it.
        Assert.False(ok);
        Assert.False(read.IsSaved);
        Assert.True(log.Contains(LogLevel.Error, "the game status does not parse"));
    }

    /// <summary>Rewrites the stored slot's status block as this JSON.</summary>
    void StoreStatusJson(string json)
    {
        // Works on slot "1", so a test has to save that slot before calling this.
        var stored = files.CreateSlot(SaveData.SaveDataType.Default, "1");
        Assert.True(files.ReadSaveData(stored));
        var changed = new BlockTable();
        changed.Set(GameStatusSave.Key, TestBytes.Write(w => { w.Write(0); w.Write(json); }));
        // The new table takes the place of the old one, so the status is the only block left in
        // it.
        stored.Buffer.CopyFrom(changed);
        // WriteFile stores the slot as it stands, whereas WriteSaveData would first fill it from
        // the running save and undo the change.
        Assert.True(files.WriteFile(stored));
    }

    [Fact]
    public void A_slot_whose_status_holds_nulls_reads_and_loads_with_start_values()
    {
        var slot = SavedSlot();
        StoreStatusJson("""{"Day":null,"DayId":"S01_Day02","Chapter":null,"ActionRefresh":null,"ScenarioLabels":null,"ChapterCookingCount":null}""");

        var read = Reread(slot, out var ok);

        Assert.True(ok);
        Assert.True(read.IsSaved);
        var status = new GameStatusSave();
        Assert.True(read.LoadGameData(status));
        // Null members fall back to 0 and Initialize, while DayId, which had a value, is kept.
        Assert.Equal(("S01_Day02", 0, ScenarioChapter.Initialize), (status.GameStatusParam.DayId, status.GameStatusParam.Day, status.GameStatusParam.Chapter));
    }

    [Theory]
    [InlineData("Chapter", 99)]
    [InlineData("TimeType", 99)]
    [InlineData("CurrentGameMode", 7)]
    [InlineData("Chapter", -1)]
    public void A_status_with_a_value_outside_its_set_is_an_unreadable_slot(string member, int value)
    {
        var slot = SavedSlot();
        // With two dollar signs, double braces insert values and single braces are plain JSON.
        StoreStatusJson($$"""{"DayId":"S01_Day02","{{member}}":{{value}}}""");
        using var log = Log.Capture();

        var read = Reread(slot, out var ok);

        Assert.False(ok);
        Assert.False(read.IsSaved);
        // A null is replaced by a start value, but a number that the enum does not define fails
        // the read, with one log entry naming the member and the number.
        var line = Assert.Single(log.Entries);
        Assert.Contains($"{member} holds {value}", line.Message);
    }

    [Fact]
    public void Slots_saved_in_either_mode_carry_mode_0_and_an_engine_list_but_the_auto_file_of_the_simulation_has_neither()
    {
        // The same simulation save goes to a normal slot and to the auto file, so the two endings
        // can be compared.
        var simulation = CurrentAuto(GameMode.Simulation);
        var slot = files.CreateSlot(SaveData.SaveDataType.Default, "2");

        Assert.True(files.WriteSaveData(slot, simulation, null));
        Assert.True(files.AutoSave(simulation, isAutoSave: true));

        // The last eight bytes are mode 0 and an engine table with a count of 0, as the simulation
        // stored no engine blocks.
        Assert.Equal("00000000" + "00000000", TestBytes.ToHex(Payload(slot).AsSpan(^8)));
        // Here the little-endian mode 1 is the very end of the file; no engine table follows it.
        Assert.Equal("01000000", TestBytes.ToHex(Payload(simulation).AsSpan(^4)));
        var read = Reread(simulation, out var ok);
        Assert.True(ok);
        // The slot's own mode reads as Adv although the file ends in 1; the Simulation mode comes
        // back from the status block once it is loaded.
        Assert.Equal(GameMode.Adv, read.CurrentGameMode);
        var status = new GameStatusSave();
        read.LoadGameData(status);
        Assert.Equal(GameMode.Simulation, status.GameStatusParam.CurrentGameMode);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Auto_save_writes_only_when_on_and_holding_a_save(bool empty, bool isAutoSave)
    {
        var current = empty ? files.CreateSlot(SaveData.SaveDataType.Auto, SaveSlotFiles.AutoSaveId) : CurrentAuto();

        // The return value and the existence of the file must agree, so a skipped save is reported
        // as false and leaves no file.
        Assert.Equal(!empty && isAutoSave, files.AutoSave(current, isAutoSave));
        Assert.Equal(!empty && isAutoSave, File.Exists(current.Path));
        Assert.False(files.AutoSave(null, true));
    }

    [Fact]
    public void Saving_before_any_save_point_writes_nothing()
    {
        var slot = files.CreateSlot(SaveData.SaveDataType.Default, "1");
        using var log = Log.Capture();

        // The source slot was never filled. The call stops before it touches the target, so
        // neither a file nor a saved state appears.
        Assert.False(files.WriteSaveData(slot, files.CreateSlot(SaveData.SaveDataType.Auto, "Auto"), null));

        Assert.Equal(["SaveData is Disabled"], log.Messages(LogLevel.Error));
        Assert.False(File.Exists(slot.Path));
        Assert.False(slot.IsSaved);
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_slot_shows_what_the_old_file_holds()
    {
        var slot = SavedSlot();
        var before = File.ReadAllBytes(slot.Path);
        // A directory with the temporary file's name blocks the first stage of the write, so the
        // old file is not touched.
        Directory.CreateDirectory(slot.Path + EncodedFileService.TemporarySuffix);
        // Moving the clock makes the date of the failed attempt differ from the stored one.
        clock.Local = clock.Local.AddHours(1);

        Assert.False(files.WriteSaveData(slot, CurrentAuto(dayId: "S02_Day05"), null));

        Assert.Equal(before, File.ReadAllBytes(slot.Path));
        var status = new GameStatusSave();
        // After the failure the slot shows the old day and the old date again, not the values it
        // was about to store.
        Assert.True(slot.LoadGameData(status));
        Assert.Equal("S01_Day02", status.GameStatusParam.DayId);
        Assert.Equal(new DateTime(2025, 5, 6, 7, 8, 9), slot.Date);
    }

    [Fact]
    public void A_failed_first_write_leaves_an_empty_slot()
    {
        var slot = files.CreateSlot(SaveData.SaveDataType.Default, "3");
        // Here the directory takes the slot file's own name, so there is neither a place to write
        // to nor an old file to fall back on, and the slot ends up empty.
        Directory.CreateDirectory(slot.Path);

        Assert.False(files.WriteSaveData(slot, CurrentAuto(), null));

        Assert.False(slot.IsSaved);
    }

    [Fact]
    public void Saving_twice_rewrites_the_whole_file_with_a_new_date()
    {
        var slot = SavedSlot(thumbnail: SaveThumbnail.FromEncoded(RepoPaths.Fixture(GoldenSamples.Thumbnail)));
        clock.Local = clock.Local.AddMinutes(5);

        // The second save passes no thumbnail, so the picture of the first must be gone from the
        // file, not carried over.
        Assert.True(files.WriteSaveData(slot, CurrentAuto(dayId: "S01_Day03"), null));

        var read = Reread(slot, out _);
        Assert.Equal(clock.Local, read.Date);
        Assert.Null(read.Texture);
        var status = new GameStatusSave();
        read.LoadGameData(status);
        Assert.Equal("S01_Day03", status.GameStatusParam.DayId);
    }

    [Fact]
    public void A_missing_file_leaves_the_slot_as_it_is_and_deleting_one_still_empties_the_slot()
    {
        var slot = files.CreateSlot(SaveData.SaveDataType.Default, "7");
        // Fills the slot in memory only; no file is written.
        slot.SaveGameData(CurrentAuto(), null);

        Assert.False(files.ReadSaveData(slot));
        // Reading a missing file returns false but does not clear the slot, so callers cannot take
        // false to mean an empty slot.
        Assert.True(slot.IsSaved);

        // Deleting succeeds without a file, because the wanted end state is reached, and it clears
        // the slot in memory.
        Assert.True(files.DeleteSaveData(slot));
        Assert.False(slot.IsSaved);
    }

    [Fact]
    public void Deleting_removes_the_file_and_empties_the_slot()
    {
        var slot = SavedSlot();

        Assert.True(files.DeleteSaveData(slot));

        Assert.False(File.Exists(slot.Path));
        Assert.False(slot.IsSaved);
        // An emptied slot is recognised by version -1 and the default date.
        Assert.Equal((-1, default(DateTime)), (slot.FileVersion, slot.Date));
    }

    [Fact]
    public void Filling_a_slot_copies_the_tables_and_shares_the_caption()
    {
        var current = CurrentAuto();
        current.FileVersion = 12;
        var slot = files.CreateSlot(SaveData.SaveDataType.Default, "1");
        // Three bytes that are no image are enough, since filling a slot only passes the thumbnail
        // on.
        var thumbnail = SaveThumbnail.FromEncoded([1, 2, 3]);

        slot.SaveGameData(current, thumbnail);
        // Emptying the source shows whether the slot has tables of its own; if it shared them, its
        // data would vanish as well.
        current.Buffer.Clear();
        current.AdvSaveData.Clear();

        Assert.True(slot.IsSaved);
        Assert.True(slot.AdvSaveData.HasData);
        // The caption object is the same one in both slots, so a later change to the running
        // save's caption also shows in this slot.
        Assert.Same(current.LocalizeSaveText, slot.LocalizeSaveText);
        Assert.Same(thumbnail, slot.Texture);
        Assert.Equal((12, clock.Local, GameMode.Adv), (slot.FileVersion, slot.Date, slot.CurrentGameMode));
    }

    [Fact]
    public void A_clone_has_its_own_tables_and_captions_and_no_thumbnail()
    {
        var slot = Reread(SavedSlot(thumbnail: SaveThumbnail.FromEncoded(RepoPaths.Fixture(GoldenSamples.Thumbnail))), out _);
        Assert.NotNull(slot.Texture);
        // A second caption is added so that the clone must carry over more than the one read from
        // the file.
        slot.LocalizeSaveText.SetText("Chinese", "序章　第 3 天　上午");

        var clone = slot.Clone();
        // Clearing the source before the checks proves that the clone keeps its own tables and
        // captions.
        slot.Clear();

        Assert.Equal((SaveData.SaveDataType.Default, files.ToFilePath("1"), 10, new DateTime(2025, 5, 6, 7, 8, 9)), (clone.Type, clone.Path, clone.FileVersion, clone.Date));
        Assert.Null(clone.Texture);
        Assert.True(clone.IsSaved);
        Assert.True(clone.AdvSaveData.HasData);
        Assert.Equal(["プロローグ　3 日目　午前", "序章　第 3 天　上午"], clone.LocalizeSaveText.LocalizedStrings.Select(s => s.Text));
    }

    [Fact]
    public void The_engine_set_up_callback_fills_the_slot_caption()
    {
        var slot = files.CreateSlot(SaveData.SaveDataType.Auto, "Auto");

        slot.AdvSaveData.SetUpCaptions(new Dictionary<string, string> { ["Japanese"] = "一", ["Chinese"] = "一" });
        // The second call names only Japanese: that text is replaced and the Chinese one stays, so
        // captions are merged and not rebuilt.
        slot.AdvSaveData.SetUpCaptions(new Dictionary<string, string> { ["Japanese"] = "二" });

        Assert.Equal([("Japanese", "二"), ("Chinese", "一")], slot.LocalizeSaveText.LocalizedStrings.Select(s => (s.LocalizeKey, s.Text)));
    }

    [Fact]
    public void ReadParam_starts_from_the_declarations_and_takes_the_slot_values()
    {
        var declared = GoldenSamples.ScenarioParameters();
        // This current value must not leak into the result: the table returned starts from the
        // declared 10, not from 99.
        declared.TrySetInt("Clean", 99);
        var saved = GoldenSamples.ScenarioParameters();
        saved.TrySetInt("Stain", 4);
        var slot = files.CreateSlot(SaveData.SaveDataType.Default, "1");

        Assert.True(slot.ReadParam(declared)!.TryGetInt("Clean", out var clean) && clean == 10);
        // Before this the slot held no engine blocks, and ReadParam still returned a table with
        // the start values.
        slot.AdvSaveData.Store([saved.GameScopeBlock]);
        var read = slot.ReadParam(declared)!;
        Assert.True(read.TryGetInt("Stain", out var stain) && stain == 4);
        // The result is a new table, so reading a slot's parameters leaves the running game's
        // table alone.
        Assert.NotSame(declared, read);
    }

    [Theory]
    [InlineData("01000000 01000000")] // one parameter, then the end
    [InlineData("01000000 01000000 05 436C65616E 09 00000000")] // a type that does not exist
    [InlineData("01000000 01000000 FFFFFFFFFF 00")] // a text length of more than five bytes
    [InlineData("01000000 01000000 05 436C65616E 00 0000")] // an int cut short
    public void ReadParam_of_a_damaged_engine_block_reports_failure(string hex)
    {
        var declared = GoldenSamples.ScenarioParameters();
        // The slot is read intact and damaged only in memory, so the failure must come from
        // ReadParam.
        var slot = Reread(SavedSlot(), out var ok);
        Assert.True(ok);
        var damaged = new BlockTable();
        damaged.Set(declared.GameScopeBlock.SaveKey, TestBytes.Hex(hex));
        slot.AdvSaveData.Blocks.CopyFrom(damaged);
        using var log = Log.Capture();

        // Failure is a null and a logged error, not an exception or a half-filled table.
        Assert.Null(slot.ReadParam(declared));
        Assert.True(log.Contains(LogLevel.Error, "do not read"));
    }

    [Fact]
    public void A_slot_without_its_status_block_is_unreadable_and_loads_nothing()
    {
        var slot = SavedSlot();
        var stored = files.CreateSlot(SaveData.SaveDataType.Default, "1");
        Assert.True(files.ReadSaveData(stored));
        var other = new BlockTable();
        // The table is valid and not empty, so what makes the slot unreadable is the missing
        // status key alone.
        other.Set("SomeOtherBlock", [1, 2, 3]);
        stored.Buffer.CopyFrom(other);
        Assert.True(files.WriteFile(stored));
        using var log = Log.Capture();

        var read = Reread(slot, out var ok);

        Assert.False(ok);
        Assert.False(read.IsSaved);
        Assert.True(log.Contains(LogLevel.Error, "holds no \"GameStatusSave\" block"));
        var status = new GameStatusSave();
        status.GameStatusParam.Day = 4;
        Assert.False(stored.LoadGameData(status));
        // A failed load returns false and leaves the status it was given as it was, here at day 4.
        Assert.Equal(4, status.GameStatusParam.Day);
    }

    /// <summary>
    /// Gives the first match, or -1 when there is none, so the bytes searched for must be present
    /// for an offset built on it to make sense.
    /// </summary>
    static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    public static TheoryData<string, byte[], bool> Thumbnails()
    {
        // PNG numbers are big-endian, and 8 bytes of signature plus the 25 of the header chunk put
        // the field at 33. The image stays small, so the claimed length is the only thing wrong
        // with its size.
        var claimsHugeChunk = new Vespal.Engine.Images.Texture2D(32, 18).EncodeToPNG();
        // The data chunk's length field, after the signature and the 25-byte header chunk.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(claimsHugeChunk.AsSpan(33), 200_000_000);
        // The first two rows stand on either side of the limit: a side of exactly MaxSide is kept,
        // one pixel more is not. The text names the case in the test's messages.
        return new()
        {
            { "a thumbnail of 2048 x 1", new Vespal.Engine.Images.Texture2D(SaveThumbnail.MaxSide, 1).EncodeToPNG(), true },
            { "a thumbnail of 1 x 2049", new Vespal.Engine.Images.Texture2D(1, SaveThumbnail.MaxSide + 1).EncodeToPNG(), false },
            { "a thumbnail whose data chunk claims 200,000,000 bytes", claimsHugeChunk, false },
        };
    }

    [Theory]
    [MemberData(nameof(Thumbnails))]
    public void A_thumbnail_that_is_too_large_or_damaged_is_left_out_and_the_slot_still_reads(string what, byte[] png, bool kept)
    {
        // The bytes are written as they are even when unusable; the check comes when the slot is
        // read.
        var slot = SavedSlot(thumbnail: SaveThumbnail.FromEncoded(png));
        using var log = Log.Capture();

        var read = Reread(slot, out var ok);

        Assert.True(ok, what);
        Assert.True(read.IsSaved, what);
        Assert.Equal(kept, read.Texture is not null);
        // A rejected picture costs one warning and nothing else, and an accepted one logs no such
        // warning.
        Assert.Equal(kept ? 0 : 1, log.Messages(LogLevel.Warning).Count(m => m.Contains("thumbnail", StringComparison.Ordinal) && m.Contains("left out", StringComparison.Ordinal)));
    }
}
