/*
 * Checks the byte layout and the tolerant reading of two save blocks: the system status, a version
 * number followed by length-prefixed JSON, and the settings, a screen sub-block, a binding
 * overrides sub-block and the engine settings laid end to end. Tests write a block to bytes
 * through TestBytes, often patch those bytes or build them by hand, then read them into a fresh
 * object and compare. Where a value is refused or replaced, the captured log is checked as well.
 * RecordingBindingOverrides stands in for the input system and lists the calls it receives.
 */
using System.Text;
using Vespal.Engine;
using Vespal.Scenario;
using ScreenSize = Vespal.Game.ConfigScreenSave.ScreenSize;

namespace Vespal.Game.Tests;

/// <summary>The system status block and the settings block with its sub-blocks.</summary>
public sealed class SettingsBlockTests
{
    /// <summary>
    /// The 108 bytes hold only if this source is saved with LF line ends: the literal has five line
    /// breaks, so CRLF would make it 113 and the next test would fail.
    /// </summary>
    const string DefaultSystemStatusJson = """
        {
            "IsClear": false,
            "LastSaveIndex": 0,
            "Language": "Chinese",
            "VoiceLanguage": "Japanese"
        }
        """;

    [Fact]
    public void The_default_system_status_is_version_0_and_108_bytes_of_json()
    {
        var bytes = TestBytes.Write(new GameSystemStatusSave().OnWrite);

        Assert.Equal(108, Encoding.UTF8.GetByteCount(DefaultSystemStatusJson));
        // Four bytes of version 0, then 6C, which is 108 as a one-byte length, then the JSON
        // itself.
        Assert.Equal("00000000" + "6C" + TestBytes.HexOf(DefaultSystemStatusJson), TestBytes.ToHex(bytes));
    }

    /// <summary>
    /// Builds the block by hand, so a test can supply a version or JSON that OnWrite would not
    /// produce. Writing the string through the writer adds the length prefix that OnRead expects.
    /// </summary>
    static GameSystemStatusSave.Param ReadSystemStatus(int version, string json)
    {
        var block = new GameSystemStatusSave();
        TestBytes.Read(TestBytes.Write(w => { w.Write(version); w.Write(json); }), block.OnRead);
        return block.GameStatusParam;
    }

    /// <summary>
    /// The replacement is 0, not the absolute value, and it is logged. The smallest int is included
    /// because it has no positive counterpart, so code that negated it would overflow.
    /// </summary>
    [Theory]
    [InlineData("""{"LastSaveIndex":13}""", 13, false)]
    [InlineData("""{"LastSaveIndex":-4}""", 0, true)]
    [InlineData("""{"LastSaveIndex":-2147483648}""", 0, true)]
    public void A_negative_last_save_index_is_taken_as_0(string json, int expected, bool warned)
    {
        using var log = Log.Capture();

        Assert.Equal(expected, ReadSystemStatus(0, json).LastSaveIndex);
        Assert.Equal(warned, log.Contains(LogLevel.Warning, "LastSaveIndex"));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("""{"Language":null,"VoiceLanguage":null,"Extra":true}""")]
    public void Missing_or_null_system_status_members_take_their_defaults(string json)
    {
        var read = ReadSystemStatus(0, json);

        Assert.Equal((false, 0, "Chinese", "Japanese"), (read.IsClear, read.LastSaveIndex, read.Language, read.VoiceLanguage));
    }

    /// <summary>
    /// The values in the played text all differ from the defaults, so falling back to defaults for
    /// the whole object would be noticed. VoiceLanguage is not nulled in these cases, which is why
    /// its expected value is the constant "Chinese".
    /// </summary>
    [Theory]
    [InlineData("IsClear")] // bool
    [InlineData("LastSaveIndex")] // int
    [InlineData("Language")] // string
    public void A_null_system_status_member_takes_its_default_and_keeps_the_others(string member)
    {
        var played = """{"IsClear":true,"LastSaveIndex":7,"Language":"Japanese","VoiceLanguage":"Chinese"}""";
        var node = System.Text.Json.Nodes.JsonNode.Parse(played)!.AsObject();
        node[member] = null;
        var defaults = System.Text.Json.Nodes.JsonNode.Parse(DefaultSystemStatusJson)!.AsObject();
        var expected = System.Text.Json.Nodes.JsonNode.Parse(played)!.AsObject();
        // A JsonNode can have only one parent, so the default must be cloned before it is put into
        // another object.
        expected[member] = defaults[member]!.DeepClone();

        var read = ReadSystemStatus(0, node.ToJsonString());

        Assert.Equal((expected["IsClear"]!.GetValue<bool>(), expected["LastSaveIndex"]!.GetValue<int>(), expected["Language"]!.GetValue<string>(), "Chinese"),
            (read.IsClear, read.LastSaveIndex, read.Language, read.VoiceLanguage));
    }

    /// <summary>
    /// A version other than 0 is an error in the log but does not stop the read: the JSON is still
    /// parsed and applied. The settings sub-blocks behave differently, because they cannot be
    /// skipped.
    /// </summary>
    [Fact]
    public void An_unknown_system_status_version_is_logged_and_read()
    {
        using var log = Log.Capture();

        Assert.Equal("Japanese", ReadSystemStatus(1, """{"Language":"Japanese"}""").Language);
        Assert.True(log.Contains(LogLevel.Error, "GameSystemStatusSave: Unsupported version 1"));
    }

    /// <summary>Strings are prefixed with their UTF-8 byte count as a 7-bit variable-length number.</summary>
    [Theory]
    [InlineData(6, 1, 127, "7F")]
    [InlineData(6, 2, 128, "8001")]
    [InlineData(64, 0, 300, "AC02")]
    public void String_lengths_cross_the_7_bit_boundaries_by_bytes_not_characters(int ideographs, int letters, int jsonBytes, string prefix)
    {
        // The default JSON is 108 bytes; each ideograph adds 3 bytes to the language, each letter 1.
        var block = new GameSystemStatusSave();
        block.GameStatusParam.Language = new string('語', ideographs) + new string('x', letters) + "Chinese";

        var bytes = TestBytes.Write(block.OnWrite);

        var prefixLength = prefix.Length / 2;
        // The prefix starts at offset 4, after the version; two hex digits make one byte.
        Assert.Equal(prefix, TestBytes.ToHex(bytes.AsSpan(4, prefixLength)));
        Assert.Equal(4 + prefixLength + jsonBytes, bytes.Length);
        var read = new GameSystemStatusSave();
        TestBytes.Read(bytes, read.OnRead);
        Assert.Equal(block.GameStatusParam.Language, read.GameStatusParam.Language);
    }

    /// <summary>
    /// Expected settings block: screen version 1, full screen on, size 2 (FHD), overrides version
    /// 1, the length 0F for the 15 bytes of the empty overrides text, then whatever the given
    /// engine settings write. The engine part comes from the config's own writer, so this pins its
    /// position and not its inner layout.
    /// </summary>
    static string DefaultConfigHex(ScenarioConfig config) =>
        "01000000" + "01" + "02000000"
        + "01000000" + "0F" + TestBytes.HexOf(StoredBindingOverrides.Empty)
        + TestBytes.ToHex(TestBytes.Write(config.Write));

    [Fact]
    public void The_default_settings_block_is_the_screen_the_overrides_and_the_engine_settings_in_a_row()
    {
        var config = new ScenarioConfig();
        var block = new ConfigSave();
        block.SetAdvConfig(config);

        var bytes = TestBytes.Write(block.OnWrite);

        Assert.Equal(DefaultConfigHex(config), TestBytes.ToHex(bytes));
        // The 16 is one length byte plus 15 bytes of text.
        Assert.Equal(4 + 1 + 4 + 4 + 16 + ScenarioConfig.BlockSize, bytes.Length);
    }

    [Fact]
    public void The_settings_block_reads_back_every_part()
    {
        // The values chosen here and below differ from the defaults, so a part that was skipped on
        // reading would show up.
        var overrides = new RecordingBindingOverrides { Json = """{"bindings":[{"action":"UI/Cross","id":"c1","path":"<Keyboard>/x","interactions":"","processors":""}]}""" };
        var source = new ConfigSave(overrides) { AdvConfig = new ScenarioConfig { VoiceVolume = 0.25f, SkipUnread = true } };
        source.ConfigScreenSave.IsFullScreen = false;
        source.ConfigScreenSave.ScreenSizeType = ScreenSize.HDP;
        var bytes = TestBytes.Write(source.OnWrite);

        var target = new RecordingBindingOverrides();
        var read = new ConfigSave(target) { AdvConfig = new ScenarioConfig() };
        TestBytes.Read(bytes, read.OnRead);

        Assert.Equal((false, ScreenSize.HDP), (read.ConfigScreenSave.IsFullScreen, read.ConfigScreenSave.ScreenSizeType));
        // The overrides must arrive as the unchanged text, in a single load call and with no
        // removal before it.
        Assert.Equal(["load " + overrides.Json], target.Calls);
        Assert.Equal((0.25f, true), (read.AdvConfig!.VoiceVolume, read.AdvConfig.SkipUnread));
    }

    [Theory]
    [InlineData("00", false)]
    [InlineData("01", true)]
    [InlineData("02", true)]
    [InlineData("FF", true)]
    public void Any_non_zero_full_screen_byte_reads_as_true(string flag, bool expected)
    {
        // Starts from the opposite value, so the case passes only if the read really sets the
        // flag. The size starts as FHD and must become HD, which is stored as 0.
        var screen = new ConfigScreenSave { IsFullScreen = !expected };

        TestBytes.Read(TestBytes.Hex("01000000" + flag + "00000000"), r => Assert.True(screen.Read(r)));

        Assert.Equal((expected, ScreenSize.HD), (screen.IsFullScreen, screen.ScreenSizeType));
    }

    [Fact]
    public void An_unknown_window_size_keeps_the_size()
    {
        var screen = new ConfigScreenSave { ScreenSizeType = ScreenSize.HDP };
        using var log = Log.Capture();

        // Read still returns true, because a bad size value does not shift the bytes that follow.
        // The flag before it is applied, going from the default true to false, while the size
        // stays at HDP.
        TestBytes.Read(TestBytes.Hex("01000000" + "00" + "07000000"), r => Assert.True(screen.Read(r)));

        Assert.Equal((false, ScreenSize.HDP), (screen.IsFullScreen, screen.ScreenSizeType));
        Assert.True(log.Contains(LogLevel.Warning, "unknown window size 7"));
    }

    /// <summary>
    /// The sub-blocks have no length: after an unknown version the rest cannot be found, so nothing
    /// after it may be applied, and the settings that follow keep their values.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(2, 1, false, false)]
    [InlineData(1, 2, true, false)]
    [InlineData(1, 0, true, true)]
    public void An_unknown_sub_block_version_ends_the_settings_read_there(int screenVersion, int overridesVersion, bool screenRead, bool restRead)
    {
        var source = new ConfigSave(new RecordingBindingOverrides { Json = """{"bindings":[]} """ }) { AdvConfig = new ScenarioConfig { MasterVolume = 0.5f } };
        source.ConfigScreenSave.IsFullScreen = false;
        var bytes = TestBytes.Write(source.OnWrite);
        // The screen version is at offset 0. The overrides version is at 9, after the 4-byte
        // version, 1-byte flag and 4-byte size. Versions 0 and 1 are accepted in both places and 2
        // is refused.
        BitConverter.GetBytes(screenVersion).CopyTo(bytes, 0);
        BitConverter.GetBytes(overridesVersion).CopyTo(bytes, 9);
        var overrides = new RecordingBindingOverrides();
        var read = new ConfigSave(overrides) { AdvConfig = new ScenarioConfig() };
        using var log = Log.Capture();

        TestBytes.Read(bytes, read.OnRead);

        // The source holds false and a new block holds true, so the flag remains true exactly when
        // the screen sub-block was refused. A refused overrides version comes too late to undo the
        // screen values: with versions 1 and 2, the screen is applied and the rest is not.
        Assert.Equal(!screenRead, read.ConfigScreenSave.IsFullScreen);
        Assert.Equal(restRead, overrides.Calls.Count == 1);
        Assert.Equal(restRead ? 0.5f : ScenarioConfig.DefaultMasterVolume, read.AdvConfig!.MasterVolume);
        Assert.Equal(!restRead, log.Contains(LogLevel.Error, "Unsupported version 2"));
    }

    /// <summary>
    /// A newer screen sub-block whose bytes, read on at the wrong place, would parse: its full-screen
    /// and size bytes pass for an overrides version of 1 and an empty text, and the engine settings
    /// would then be read from the overrides sub-block.
    /// </summary>
    [Fact]
    public void After_an_unknown_screen_version_nothing_is_read_even_where_the_bytes_would_parse()
    {
        var source = new ConfigSave(new RecordingBindingOverrides { Json = """{"bindings":[]}""" }) { AdvConfig = new ScenarioConfig { MasterVolume = 0.5f } };
        var bytes = TestBytes.Write(source.OnWrite);
        // These nine bytes exactly cover the old screen sub-block. A reader that went on at offset
        // 4 would take 01 00 00 00 as overrides version 1 and the 00 at offset 8 as an empty text,
        // then start the engine settings at offset 9, where the overrides sub-block begins.
        var newer = TestBytes.Hex("02000000" + "01" + "00000000");
        newer.CopyTo(bytes, 0);
        var overrides = new RecordingBindingOverrides();
        var read = new ConfigSave(overrides) { AdvConfig = new ScenarioConfig() };
        // Comparing the written bytes covers the whole of the engine settings, so a single value
        // read from the wrong place is caught.
        var defaults = TestBytes.Write(new ScenarioConfig().Write);
        using var log = Log.Capture();

        TestBytes.Read(bytes, read.OnRead);

        Assert.Empty(overrides.Calls);
        Assert.Equal(defaults, TestBytes.Write(read.AdvConfig!.Write));
        Assert.Equal((true, ScreenSize.FHD), (read.ConfigScreenSave.IsFullScreen, read.ConfigScreenSave.ScreenSizeType));
        Assert.True(log.Contains(LogLevel.Error, "ConfigScreenSave: Unsupported version 2"));
    }

    [Fact]
    public void Reset_removes_keyboard_and_gamepad_overrides_and_engine_settings_but_keeps_the_screen()
    {
        var overrides = new RecordingBindingOverrides();
        var block = new ConfigSave(overrides) { AdvConfig = new ScenarioConfig { BgmVolume = 0.1f } };
        block.ConfigScreenSave.IsFullScreen = false;
        block.ConfigScreenSave.ScreenSizeType = ScreenSize.HD;

        block.Reset();

        // The comparison includes the order: keyboard first, then gamepad, each with its group
        // name and device path.
        Assert.Equal(["remove Keyboard&Mouse <Keyboard>", "remove Gamepad <Gamepad>"], overrides.Calls);
        Assert.Equal(ScenarioConfig.DefaultBgmVolume, block.AdvConfig!.BgmVolume);
        Assert.Equal((false, ScreenSize.HD), (block.ConfigScreenSave.IsFullScreen, block.ConfigScreenSave.ScreenSizeType));
    }

    [Fact]
    public void Without_engine_settings_the_block_still_writes_whole_and_reads_the_rest()
    {
        using var log = Log.Capture();
        // With no AdvConfig set, the writer fills the engine part with default settings, so the
        // block keeps its full length and stays readable for a game that has them.
        var bytes = TestBytes.Write(new ConfigSave().OnWrite);
        Assert.Equal(DefaultConfigHex(new ScenarioConfig()), TestBytes.ToHex(bytes));

        // Offset 4 is the full-screen byte. Clearing it makes the value differ from the default,
        // which proves that the screen was read even though there is nowhere to put the engine
        // settings.
        bytes[4] = 0;
        var read = new ConfigSave();
        TestBytes.Read(bytes, read.OnRead);

        Assert.False(read.ConfigScreenSave.IsFullScreen);
        // Counts the warnings of the write and the read together, since one capture spans both.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }
}
