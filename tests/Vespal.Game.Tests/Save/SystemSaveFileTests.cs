/*
 * Checks the system save file as a whole: how Init, Write and AutoSave treat the file on disk and
 * the objects it fills. Most tests place a file first, either a golden payload with some bytes or
 * blocks changed or raw bytes, then call Init and look at its result, the loaded values, the log
 * and the bad-file copy. Init returns true for a first run, which includes a file that had to be
 * rejected, and false when the file was read. Init must run before anything can be written.
 */
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class SystemSaveFileTests : IDisposable
{
    readonly TempDirectory temp = new();
    readonly ParameterTable parameters = new();
    readonly ScenarioConfig config = new();
    readonly StoredBindingOverrides overrides = new();
    readonly SystemSaveFile system;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own directory and a system
    /// that has not run Init. The parameters, config and overrides are handed over and filled in
    /// place, which lets tests check them through these fields.
    /// </summary>
    public SystemSaveFileTests()
    {
        system = new SystemSaveFile(new EncodedFileService(temp.Path), parameters, config, overrides);
    }

    public void Dispose() => temp.Dispose();

    string BadPath => system.FilePath + SystemSaveFile.BadFileSuffix;

    /// <summary>
    /// Encodes the payload properly, so the container is valid and only the payload's content is
    /// under test. The directory is created here because Init, which otherwise does so, has not run
    /// yet.
    /// </summary>
    void PlacePayload(byte[] payload)
    {
        Directory.CreateDirectory(system.DirectoryPath);
        File.WriteAllBytes(system.FilePath, EncodedFileFormat.Encode(payload));
    }

    /// <summary>The played golden payload with its blocks changed.</summary>
    static byte[] PlayedWith(Action<BlockTable> change)
    {
        // The payload opens with 4 bytes of magic and a 4-byte version; the block table starts at
        // offset 8. The header is copied unchanged around the edited table.
        var payload = RepoPaths.Fixture(GoldenSamples.PlayedPayload);
        var table = new BlockTable();
        TestBytes.Read(payload[8..], table.Read);
        change(table);
        return [.. payload[..8], .. TestBytes.Write(table.Write)];
    }

    /// <summary>
    /// Settings, status and system parameters are compared as written bytes against new objects, so
    /// a single leftover value fails the check.
    /// </summary>
    void AssertAllDefaults()
    {
        Assert.Equal(0, system.ReadData.Count);
        Assert.Equal(0, system.SelectionData.Count);
        Assert.Empty(system.GalleryData.Items);
        Assert.Equal(StoredBindingOverrides.Empty, overrides.SaveOverridesAsJson());
        Assert.Equal((true, ConfigScreenSave.ScreenSize.FHD), (system.ConfigSave.ConfigScreenSave.IsFullScreen, system.ConfigSave.ConfigScreenSave.ScreenSizeType));
        Assert.Equal(TestBytes.Write(new ScenarioConfig().Write), TestBytes.Write(config.Write));
        Assert.Equal(TestBytes.Write(new GameSystemStatusSave().OnWrite), TestBytes.Write(system.GameSystemData.OnWrite));
        Assert.Equal(TestBytes.Write(new ParameterTable().SystemScopeBlock.OnWrite), TestBytes.Write(parameters.SystemScopeBlock.OnWrite));
    }

    [Fact]
    public void Without_a_file_it_is_a_first_run_with_default_engine_settings()
    {
        // Set to something other than the default, to show that Init resets the config even when
        // there is no file to read.
        config.VoiceVolume = 0.3f;

        Assert.True(system.Init());

        Assert.True(Directory.Exists(system.DirectoryPath));
        Assert.Equal(ScenarioConfig.DefaultVoiceVolume, config.VoiceVolume);
        Assert.Same(config, system.AdvConfig);
        Assert.False(File.Exists(BadPath));
        // Init makes the directory but not the file; that appears with the first write.
        Assert.False(File.Exists(system.FilePath));
    }

    /// <summary>
    /// Before Init the objects hold only defaults, and writing them would replace a player's
    /// existing file. Having no file is no obstacle once Init has run.
    /// </summary>
    [Fact]
    public void Nothing_is_written_before_the_file_was_read()
    {
        Assert.False(system.Write());
        Assert.False(system.AutoSave());
        Assert.False(File.Exists(system.FilePath));

        system.Init();
        Assert.True(system.Write());
        Assert.True(File.Exists(system.FilePath));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Only_version_4_is_read_and_any_other_file_is_kept_as_bad(int version, bool read)
    {
        var payload = RepoPaths.Fixture(GoldenSamples.PlayedPayload);
        // The version sits at offset 4, after the magic.
        BitConverter.GetBytes(version).CopyTo(payload, 4);
        PlacePayload(payload);
        // Taken before Init, which moves a rejected file away; the bad copy must match it byte for
        // byte.
        var original = File.ReadAllBytes(system.FilePath);
        using var log = Log.Capture();

        Assert.Equal(!read, system.Init());

        // The golden payload holds a last save index of 3, while 0 is the default, so this shows
        // whether its values were applied.
        Assert.Equal(read ? 3 : 0, system.GameSystemData.GameStatusParam.LastSaveIndex);
        Assert.Equal(!read, File.Exists(BadPath));
        if (read) return;
        Assert.Equal(original, File.ReadAllBytes(BadPath));
        Assert.False(File.Exists(system.FilePath));
        Assert.True(log.Contains(LogLevel.Error, $"Unsupported version {version}"));
        AssertAllDefaults();
    }

    [Fact]
    public void A_wrong_magic_or_a_damaged_file_counts_as_a_first_run()
    {
        var payload = RepoPaths.Fixture(GoldenSamples.PlayedPayload);
        "Save"u8.CopyTo(payload);
        PlacePayload(payload);
        using var log = Log.Capture();

        Assert.True(system.Init());
        Assert.True(log.Contains(LogLevel.Error, "Read File Id Error"));

        // Removes the copy left by the first half, so the later check of the bad file can only see
        // the damaged one.
        File.Delete(BadPath);
        var file = RepoPaths.Fixture(GoldenSamples.PlayedFile);
        // Flips one bit near the end of the encoded file, without recomputing the checksum.
        file[^3] ^= 0x20;
        File.WriteAllBytes(system.FilePath, file);
        Assert.True(system.Init());
        Assert.True(log.Contains(LogLevel.Error, "CRC-32"));
        Assert.Equal(file, File.ReadAllBytes(BadPath));
        AssertAllDefaults();
    }

    [Fact]
    public void A_file_that_fails_in_its_last_block_leaves_no_block_half_read()
    {
        // The JSON is cut off after a colon and cannot be parsed. The golden payload's other
        // blocks are sound, so values already taken from them must be put back to defaults as
        // well.
        PlacePayload(PlayedWith(t => t.Set(GameSystemStatusSave.Key, TestBytes.Write(w => { w.Write(0); w.Write("{\"LastSaveIndex\":"); }))));

        Assert.True(system.Init());

        AssertAllDefaults();
        Assert.True(File.Exists(BadPath));
    }

    [Fact]
    public void A_file_without_the_system_status_reads_the_other_blocks_and_keeps_the_default_languages()
    {
        // A missing block is not an error: Init returns false, the file counts as read, and only
        // this block's values are defaults.
        PlacePayload(PlayedWith(t => t.Remove(GameSystemStatusSave.Key)));

        Assert.False(system.Init());

        Assert.True(system.ReadData.IsRead("S01_Day00_Morning", 0));
        Assert.Equal(0.6f, config.VoiceVolume);
        var status = system.GameSystemData.GameStatusParam;
        Assert.Equal((0, "Chinese", "Japanese"), (status.LastSaveIndex, status.Language, status.VoiceLanguage));
    }

    [Fact]
    public void A_null_in_the_system_status_keeps_the_file_and_every_other_value()
    {
        // Unlike cut-off JSON, nulls here are readable: they fall back one by one, and the file is
        // not rejected.
        PlacePayload(PlayedWith(t => t.Set(GameSystemStatusSave.Key, TestBytes.Write(w => { w.Write(0); w.Write("""{"IsClear":null,"LastSaveIndex":null,"Language":"Japanese"}"""); }))));

        Assert.False(system.Init());

        Assert.False(File.Exists(BadPath));
        Assert.True(system.ReadData.IsRead("S01_Day00_Morning", 0));
        Assert.True(system.GalleryData.IsUnlocked("CG_Arrival"));
        Assert.Equal(0.6f, config.VoiceVolume);
        var status = system.GameSystemData.GameStatusParam;
        Assert.Equal((false, 0, "Japanese"), (status.IsClear, status.LastSaveIndex, status.Language));
    }

    [Fact]
    public void Overrides_text_with_a_repeated_member_is_logged_and_the_rest_of_the_file_is_kept()
    {
        var settings = new ConfigSave(new StoredBindingOverrides()) { AdvConfig = new ScenarioConfig { VoiceVolume = 0.3f } };
        settings.ConfigKeyboardSave.Overrides.LoadOverridesFromJson("""{"bindings":[]}""");
        var bytes = TestBytes.Write(settings.OnWrite);
        var text = System.Text.Encoding.UTF8.GetBytes("""{"bindings":[],"bindings":[]}""");
        // The text is spliced in by hand because loading it into the overrides would be refused.
        // Offset 13 is the length byte, after 4 + 1 + 4 bytes of screen and 4 of overrides
        // version; it and the 15 old bytes are replaced by the new length, 29, and the new text.
        // One length byte is enough below 128.
        bytes = [.. bytes[..13], (byte)text.Length, .. text, .. bytes[(13 + 1 + 15)..]];
        PlacePayload(PlayedWith(t => t.Set(ConfigSave.Key, bytes)));
        using var log = Log.Capture();

        Assert.False(system.Init());

        Assert.True(log.Contains(LogLevel.Error, "not readable"));
        Assert.False(File.Exists(BadPath));
        Assert.True(system.ReadData.IsRead("S01_Day00_Morning", 0));
        Assert.True(system.GalleryData.IsUnlocked("CG_Arrival"));
        // The length prefix still tells where the bad text ends, so the engine settings after it
        // are read.
        Assert.Equal(0.3f, config.VoiceVolume);
        Assert.Equal(StoredBindingOverrides.Empty, overrides.SaveOverridesAsJson());
        // Must not throw: resetting works on the overrides that were kept, not on the refused
        // text.
        system.ConfigSave.Reset();
    }

    [Fact]
    public void Unknown_blocks_are_ignored()
    {
        PlacePayload(PlayedWith(t => t.Set("SomethingNewer", [1, 2, 3])));

        Assert.False(system.Init());

        Assert.Equal(3, system.GameSystemData.GameStatusParam.LastSaveIndex);
    }

    [Fact]
    public void A_settings_sub_block_of_an_unknown_version_spoils_only_the_settings()
    {
        // Sets the version at the start of the settings block to 2. The block table gives the
        // extent of each block, so the others can still be found, unlike the sub-blocks inside
        // this one.
        PlacePayload(PlayedWith(t =>
        {
            t.TryGet(ConfigSave.Key, out var data);
            var bytes = data.ToArray();
            BitConverter.GetBytes(2).CopyTo(bytes, 0);
            t.Set(ConfigSave.Key, bytes);
        }));
        using var log = Log.Capture();

        Assert.False(system.Init());

        Assert.True(log.Contains(LogLevel.Error, "ConfigScreenSave: Unsupported version 2"));
        Assert.True(system.ConfigSave.ConfigScreenSave.IsFullScreen);
        Assert.Equal(StoredBindingOverrides.Empty, overrides.SaveOverridesAsJson());
        // The golden payload has 0.6 here, so the default shows that the engine settings were not
        // applied.
        Assert.Equal(ScenarioConfig.DefaultVoiceVolume, config.VoiceVolume);
        Assert.Equal(3, system.GameSystemData.GameStatusParam.LastSaveIndex);
        Assert.True(system.GalleryData.IsUnlocked("CG_Arrival"));
    }

    [Fact]
    public void A_failed_write_is_reported()
    {
        system.Init();
        // A directory with the temporary file's name makes that file impossible to create, so the
        // write fails before the real file is touched.
        Directory.CreateDirectory(system.FilePath + EncodedFileService.TemporarySuffix);
        using var log = Log.Capture();

        Assert.False(system.Write());

        Assert.True(log.Contains(LogLevel.Error, "savesystem"));
        Assert.False(File.Exists(system.FilePath));
    }

    [Fact]
    public void Auto_save_follows_its_switch_and_delete_all_turns_it_off()
    {
        system.Init();
        system.IsAutoSaveOnQuit = false;
        Assert.False(system.AutoSave());
        Assert.False(File.Exists(system.FilePath));

        system.IsAutoSaveOnQuit = true;
        Assert.True(system.AutoSave());
        Assert.True(File.Exists(system.FilePath));

        // Deletes the file and also switches auto-save off; otherwise the save made on quitting
        // would bring the deleted data back.
        system.OnDeleteAllSaveDataAndQuit();
        Assert.False(File.Exists(system.FilePath));
        Assert.False(system.AutoSave());
        Assert.False(File.Exists(system.FilePath));
    }

    [Fact]
    public void Values_written_are_read_by_the_next_boot()
    {
        system.Init();
        parameters.Declare("DemoCleared", ParameterValue.Of(false), ParameterScope.System);
        GoldenSamples.FillPlayed(system, parameters, overrides);
        Assert.True(system.Write());

        // Nothing is declared in this table, so system-scope values in the file must survive the
        // read undeclared for the bytes to match below.
        var nextParameters = new ParameterTable();
        var nextConfig = new ScenarioConfig();
        var nextOverrides = new StoredBindingOverrides();
        var next = new SystemSaveFile(new EncodedFileService(temp.Path), nextParameters, nextConfig, nextOverrides);

        Assert.False(next.Init());
        var rewritten = EncodedFileFormat.Encode(TestBytes.Write(next.WriteBinary));
        // Encoding what the second boot holds must give the very bytes on disk, so a value that
        // was lost, altered or reordered on reading is caught without naming it.
        Assert.Equal(File.ReadAllBytes(system.FilePath), rewritten);
    }
}
