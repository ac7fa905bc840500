/*
 * Exercises the stores a save is built from: the read, choice and gallery histories, and the save
 * data and manager that gather ISaveBlock objects into a slot. The store tests push bytes from
 * OnWrite into OnRead of a second instance, then check what arrived and that damaged or newer data
 * leaves the target alone. The manager tests follow one path: SavePoint runs the registered
 * refresh, stores the blocks into the current data, CopyFrom moves that to a slot, and Restore
 * feeds it back into new blocks. PositionBlock and BrokenBlock are small blocks with known bytes
 * and a known failure.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public class SaveStoreTests
{
    /// <summary>
    /// Source and target must be separate instances, or the asserts would pass on state that never
    /// went through the bytes. Returning the target lets a caller build and read it in one
    /// expression.
    /// </summary>
    static T RoundTrip<T>(T source, T target) where T : ISaveBlock
    {
        TestBytes.Read(TestBytes.Write(source.OnWrite), target.OnRead);
        return target;
    }

    [Fact]
    public void Read_history_round_trips_and_reading_replaces_what_was_there()
    {
        // MarkRead returns true only for a page not yet marked, so the repeated page 3 adds
        // nothing. Page 0 is marked after page 3 to show that pages need not arrive in order.
        var history = new ReadHistory();
        Assert.True(history.MarkRead("S01_Day00_Morning", 3));
        Assert.False(history.MarkRead("S01_Day00_Morning", 3));
        history.MarkRead("S01_Day00_Morning", 0);
        history.MarkRead("湯守", 12);
        var target = new ReadHistory();
        // This mark must vanish on reading. If OnRead merged instead of replacing, Count below
        // would be 4 rather than 3 (two pages of one label, one of the other).
        target.MarkRead("Stale", 1);

        RoundTrip(history, target);

        Assert.True(target.IsRead("S01_Day00_Morning", 0));
        Assert.True(target.IsRead("S01_Day00_Morning", 3));
        Assert.True(target.IsRead("湯守", 12));
        Assert.False(target.IsRead("S01_Day00_Morning", 1));
        Assert.False(target.IsRead("Stale", 1));
        Assert.Equal(3, target.Count);
    }

    [Fact]
    public void Choice_history_and_gallery_round_trip()
    {
        var choices = new ChoiceHistory();
        Assert.True(choices.Record("S01_Day02:14", "GoToBath"));
        Assert.False(choices.Record("S01_Day02:14", "GoToBath"));
        choices.Record("S01_Day02:14", "StayInRoom");
        var gallery = new GalleryStore();
        Assert.True(gallery.Unlock("CG_01"));
        Assert.False(gallery.Unlock("CG_01"));
        gallery.Unlock("CG_03");

        var readChoices = RoundTrip(choices, new ChoiceHistory());
        var readGallery = RoundTrip(gallery, new GalleryStore());

        Assert.Equal(["GoToBath", "StayInRoom"], readChoices.ChosenOptions("S01_Day02:14"));
        Assert.True(readChoices.WasChosen("S01_Day02:14", "StayInRoom"));
        Assert.False(readChoices.HasChosen("S01_Day03:2"));
        Assert.Equal(["CG_01", "CG_03"], readGallery.Items);
        Assert.True(readGallery.IsUnlocked("CG_03"));
    }

    /// <summary>
    /// A store added here must also write version 1 and a four-byte count for the expected hex to
    /// hold.
    /// </summary>
    public static TheoryData<ISaveBlock> EmptyStores => new() { new ReadHistory(), new ChoiceHistory(), new GalleryStore() };

    [Theory]
    [MemberData(nameof(EmptyStores))]
    public void An_empty_store_is_a_version_and_a_zero_count(ISaveBlock store)
    {
        // Both ints are little-endian: 01000000 is version 1 and 00000000 the count, eight bytes
        // in all.
        Assert.Equal("0100000000000000", TestBytes.ToHex(TestBytes.Write(store.OnWrite)));
    }

    [Fact]
    public void Damaged_store_bytes_throw_and_keep_the_store_as_it_was()
    {
        var history = new ReadHistory();
        history.MarkRead("A", 1);
        var bytes = TestBytes.Write(history.OnWrite);
        // The clone keeps the intact bytes for the truncation case. Only the int eight bytes from
        // the end changes, to int.MaxValue, so the length stays the same and the stored number
        // itself must be refused.
        var huge = (byte[])bytes.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(huge, bytes.Length - 8);
        var target = new ReadHistory();
        target.MarkRead("Kept", 0);

        Assert.Throws<InvalidDataException>(() => TestBytes.Read(huge, target.OnRead));
        Assert.Throws<InvalidDataException>(() => TestBytes.Read(bytes[..^2], target.OnRead));

        // Both failed reads hit the same target. A Count of 1 shows that neither cleared it nor
        // left a part of label A behind.
        Assert.True(target.IsRead("Kept", 0));
        Assert.Equal(1, target.Count);
    }

    [Fact]
    public void A_newer_store_version_is_logged_and_leaves_the_store()
    {
        var gallery = new GalleryStore();
        gallery.Unlock("CG_01");
        using var log = Log.Capture();

        // Version 2 comes first, and more bytes follow it. The store has to stop at the version,
        // so CG_01 stays and nothing is thrown. The log capture must already be open at this point
        // to see the error.
        TestBytes.Read(TestBytes.Hex("02000000 01000000 00"), gallery.OnRead);

        Assert.Equal(["CG_01"], gallery.Items);
        Assert.True(log.Contains(LogLevel.Error, "ScenarioGallery: Unsupported version 2"));
    }

    /// <summary>
    /// OnRead has to take the fields in the order OnWrite puts them: the string, then the int.
    /// Label starts as an empty string because BinaryWriter refuses a null one.
    /// </summary>
    sealed class PositionBlock : ISaveBlock
    {
        public string SaveKey => "Position";
        public string Label { get; set; } = "";
        public int Page { get; set; }
        public void OnWrite(BinaryWriter writer) { writer.Write(Label); writer.Write(Page); }
        public void OnRead(BinaryReader reader) { Label = reader.ReadString(); Page = reader.ReadInt32(); }
    }

    [Fact]
    public void A_save_point_calls_the_refresh_first_and_then_stores_the_engine_blocks()
    {
        var position = new PositionBlock { Label = "S01_Day00_Morning", Page = 4 };
        var manager = new ScenarioSaveManager(() => [position]);
        var captionsSeen = new List<IDictionary<string, string>>();
        var current = new ScenarioSaveData(captionsSeen.Add);
        var events = new List<string>();
        // Before Register there is no data to store into, and SavePoint reports that with false
        // instead of throwing.
        Assert.False(manager.SavePoint(new Dictionary<string, string>()));

        manager.Register(new ScenarioSaveData(), current, new ScenarioSaveData(), captions =>
        {
            // The game's refresh clears its slot, engine part included, before the engine refills it.
            events.Add($"refresh:{captions["Japanese"]}:{current.HasData}");
            current.Clear();
        });
        // The stale entry makes HasData true when the refresh runs. Were the blocks stored before
        // the refresh, its Clear would wipe Position too, so finding just Position afterwards
        // proves the order.
        current.Blocks.Set("Stale", [1]);
        Assert.True(manager.SavePoint(new Dictionary<string, string> { ["Japanese"] = "プロローグ", ["Chinese"] = "序章" }));

        Assert.Equal(["refresh:プロローグ:True"], events);
        Assert.Equal(["Position"], current.Blocks.Keys);
        Assert.Equal("序章", manager.CurrentCaptions["Chinese"]);
        Assert.True(manager.SavePoint(manager.CurrentCaptions)); // its own captions given back keep them
        // Clearing the stored captions before copying the argument would lose this entry if both
        // are the same dictionary.
        Assert.Equal("序章", manager.CurrentCaptions["Chinese"]);
        // The second refresh sees True as well, because the first save point left Position in the
        // current data.
        Assert.Equal(["refresh:プロローグ:True", "refresh:プロローグ:True"], events);
        events.RemoveAt(1);

        // Clearing the current data after the copy shows that the slot holds its own blocks. The
        // restoring manager is a new one, so Restore works without a Register call.
        var slot = new ScenarioSaveData();
        slot.CopyFrom(current);
        current.Clear();
        var restored = new PositionBlock();
        new ScenarioSaveManager(() => [restored]).Restore(slot);
        Assert.Equal(("S01_Day00_Morning", 4), (restored.Label, restored.Page));
    }

    [Fact]
    public void Engine_save_data_writes_its_own_list_and_copies_independently()
    {
        var position = new PositionBlock { Label = "L", Page = 1 };
        var data = new ScenarioSaveData();
        data.Store([position]);
        var copy = new ScenarioSaveData();
        copy.CopyFrom(data);
        data.Clear();

        var bytes = TestBytes.Write(copy.Write);
        // One block (01000000), its key as a length byte 08 and "Position", then a data length of
        // 6: two bytes for "L" with its length prefix and four for page 1.
        Assert.Equal("01000000" + "08506F736974696F6E" + "06000000" + "014C" + "01000000", TestBytes.ToHex(bytes));

        var read = new ScenarioSaveData();
        TestBytes.Read(bytes, read.Read);
        Assert.True(read.HasData);
        Assert.False(data.HasData);
    }

    sealed class BrokenBlock : ISaveBlock
    {
        public string SaveKey => "Broken";
        public void OnWrite(BinaryWriter writer) => throw new InvalidOperationException("broken");
        public void OnRead(BinaryReader reader) { }
    }

    [Fact]
    public void Storing_blocks_that_throw_keeps_what_was_stored()
    {
        var data = new ScenarioSaveData();
        data.Store([new PositionBlock { Label = "Kept" }]);

        // The good block comes first on purpose. Storing each block as it is written would replace
        // "Kept" with an empty label before BrokenBlock throws, so all of them must be written
        // before the old data is given up.
        Assert.Throws<InvalidOperationException>(() => data.Store([new PositionBlock(), new BrokenBlock()]));

        var restored = new PositionBlock();
        data.Restore([restored]);
        Assert.Equal("Kept", restored.Label);
        Assert.Equal(["Position"], data.Blocks.Keys);
    }

    [Fact]
    public void Captions_reach_the_set_up_callback()
    {
        IDictionary<string, string>? seen = null;
        // The constructor's callback is the route by which captions reach the caller; it runs
        // inside SetUpCaptions, so the result can be checked straight after.
        var data = new ScenarioSaveData(c => seen = c);

        data.SetUpCaptions(new Dictionary<string, string> { ["Japanese"] = "一日目" });

        Assert.Equal("一日目", seen!["Japanese"]);
    }
}
