/*
 * Covers saved preferences and the file helpers beneath them. Most tests save through one
 * EnginePrefs and read back through a new one on the same path, so the values must really have
 * passed through the disk. The others damage, oversize or interrupt a file and check that old data
 * survives, either in place or under a .bad name, and that no temp file stays behind. Each test
 * that touches files works in a temporary folder of its own.
 */
namespace Vespal.Engine.Tests;

public class PrefsAndFilesTests
{
    [Fact]
    public void Prefs_round_trip_through_the_file_with_types_kept_apart()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var prefs = new EnginePrefs(path);
        prefs.SetString("player-uuid", "abc-ü-湯");
        prefs.SetInt("APPSTART_TIMES", 7);
        prefs.SetFloat("volume", 0.35f);
        // JSON has no literal for NaN, so this value needs special care to survive the round trip.
        prefs.SetFloat("odd", float.NaN);
        Assert.True(prefs.HasUnsavedChanges);
        Assert.True(prefs.Save());
        Assert.False(prefs.HasUnsavedChanges);

        var again = new EnginePrefs(path);
        Assert.Equal("abc-ü-湯", again.GetString("player-uuid"));
        Assert.Equal(7, again.GetInt("APPSTART_TIMES"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(0, again.GetInt("volume"));           // wrong type: the default
        Assert.Equal("x", again.GetString("missing", "x"));

        again.SetString("APPSTART_TIMES", "now text");     // one value per key
        // Storing text under the key dropped its former integer 7, so the integer lookup falls
        // back to the given default of -1.
        Assert.Equal(-1, again.GetInt("APPSTART_TIMES", -1));
        again.DeleteKey("volume");
        Assert.False(again.HasKey("volume"));
        again.Save();
        Assert.False(new EnginePrefs(path).HasKey("volume"));
        // Saving goes through a temp file that must be gone once the save is done.
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    /// <summary>
    /// The cases are broken syntax, an array as the root, text where an integer belongs, a number
    /// above the int limit of 2147483647, and a section that isn't an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("{\"ints\": {\"a\": 99999999999}}")]
    [InlineData("{\"strings\": 5}")]
    public void A_damaged_prefs_file_is_logged_kept_aside_and_the_store_starts_empty(string content)
    {
        using var cap = Log.Capture();
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var prefs = new EnginePrefs(path);
        Assert.False(prefs.HasKey("a"));
        Assert.True(cap.Contains(LogLevel.Error, "damaged"));
        // The damaged file is moved, not copied: its exact content is under the .bad name and the
        // original path is free for the next save.
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.False(File.Exists(path));
        prefs.SetInt("a", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, new EnginePrefs(path).GetInt("a"));
    }

    [Fact]
    public void A_prefs_file_over_64_MB_is_refused_unread_and_kept_aside()
    {
        using var cap = Log.Capture();
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        using (var stream = File.Create(path)) stream.SetLength(BoundedFile.MaxSavedFileBytes + 1); // sparse: no disk used

        var prefs = new EnginePrefs(path);

        Assert.False(prefs.HasKey("a"));
        // The bound is 64 * 1024 * 1024 = 67108864 bytes, and the file is one byte longer.
        Assert.True(cap.Contains(LogLevel.Error, "holds 67108865 bytes, more than the 64 MB"));
        Assert.True(File.Exists(path + ".bad"));
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void A_bounded_read_takes_a_file_up_to_its_bound(int size, bool read)
    {
        using var dir = new TempDir();
        var path = dir.File("f");
        File.WriteAllBytes(path, new byte[size]);

        var bytes = BoundedFile.ReadAllBytes(path, 10, out var length);

        Assert.Equal(size, length);
        // Exactly 10 bytes are still read. At 11 the result is null, but the length is reported
        // all the same, so a caller can log it.
        Assert.Equal(read ? size : null, bytes?.Length);
    }

    [Fact]
    public void A_directory_is_flushed_after_a_rename_into_it_where_the_system_can()
    {
        using var dir = new TempDir();

        // The return value tells whether a flush took place: true on Linux and macOS, false on
        // other systems and for a missing folder.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), AtomicFile.FlushDirectory(dir.Path));
        Assert.False(AtomicFile.FlushDirectory(System.IO.Path.Combine(dir.Path, "missing")));
    }

    [Fact]
    public void Prefs_tolerate_whitespace_comments_and_unknown_sections()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Packs a byte order mark, a tab, a line comment, trailing commas and an unknown section
        // into one file; the value of "a" must still come through.
        File.WriteAllText(path, "\uFEFF\n\t{ // saved by a later version\n \"ints\" : { \"a\" : 3 , } , \"colors\": {\"x\": 1} }  ");
        Assert.Equal(3, new EnginePrefs(path).GetInt("a"));
    }

    [Fact]
    public void World_prefs_live_in_the_data_folder_and_are_saved_at_quit()
    {
        using var dir = new TempDir();
        var app = new AppInfo { PersistentDataPath = dir.Path };
        var host = new HeadlessHost(app);
        host.World.Prefs.SetInt("launches", 2);
        // No Save is called here, so the value can reach the file only through the quit.
        host.Quit();
        Assert.Equal(2, new EnginePrefs(Path.Combine(dir.Path, EnginePrefs.DefaultFileName)).GetInt("launches"));
    }

    [Fact]
    public void An_atomic_write_interrupted_before_the_rename_keeps_the_old_file()
    {
        using var dir = new TempDir();
        var path = dir.File("sub/save1");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));

        // The callback fails after writing five bytes. Its exception reaches the caller, the old
        // three bytes stay because the target is replaced only after a complete write, and the
        // partial temp file is removed.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write([9, 9, 9, 9, 9]);
            throw new IOException("disk full");
        }));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));

        // A crash can leave a stale temp file behind; the next write simply replaces it.
        File.WriteAllBytes(path + AtomicFile.TempSuffix, [7]);
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_failed_prefs_save_is_logged_and_keeps_the_values()
    {
        using var cap = Log.Capture();
        using var dir = new TempDir();
        var blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        // Creating the store must not throw even though this path can never be written; the
        // failure shows up only in Save.
        var prefs = new EnginePrefs(Path.Combine(blocker, "prefs.json")); // its folder is a file
        prefs.SetInt("a", 1);
        Assert.False(prefs.Save());
        // The changes stay marked as unsaved, so a later Save can try again with the value still
        // in memory.
        Assert.True(prefs.HasUnsavedChanges);
        Assert.Equal(1, prefs.GetInt("a"));
        Assert.True(cap.Contains(LogLevel.Error, "Could not save preferences"));
    }
}
