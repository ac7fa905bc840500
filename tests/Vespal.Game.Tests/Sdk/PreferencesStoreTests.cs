/*
 * Checks the preferences store through its static calls, from the checksum routines up to the file
 * on disk. A setter changes memory only; Save then builds an image of a 16-byte header and a JSON
 * payload, writes it to the folder the Java side names, and keeps a Base64 copy in the world's own
 * preferences. The store has no instance to pass around, so a test opens its SdkRig before the
 * first XPlayerPrefs call. Tests that need a later run dispose one rig and open another on the
 * same TempDirectory.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Vespal.Engine;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class PreferencesStoreTests
{
    /// <summary>
    /// Logged at Info level by a Save that had a change to handle, even when the bytes turn out
    /// equal and no file is written.
    /// </summary>
    const string Saved = "XPlayerPref Data saved.";
    /// <summary>
    /// Key in the world's preferences, not in the store itself, that holds the Base64 backup.
    /// </summary>
    const string BackupKey = "xplayerprefs.sav_bkdata";

    static string FilePath(SdkRig rig) => Path.Combine(rig.DataPath, XPlayerPrefs.SaveFileName);

    /// <summary>
    /// Skips the 16 header bytes: 8 of magic, 4 of CRC and 4 of payload length.
    /// </summary>
    static string Payload(SdkRig rig) => Encoding.UTF8.GetString(File.ReadAllBytes(FilePath(rig))[16..]);

    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Crc32_matches_the_standard_vectors(string text, uint expected)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        Assert.Equal(expected, CRC32.GetCrc32(bytes));
        // The instance method answers a signed int, so the expected value is reinterpreted:
        // 0xCBF43926 becomes -873187034 with the same bits.
        var running = new CRC32();
        using var copy = new MemoryStream();
        Assert.Equal(unchecked((int)expected), running.GetCrc32AndCopy(new MemoryStream(bytes), copy));
        Assert.Equal(bytes, copy.ToArray());
        Assert.Equal(bytes.Length, running.TotalBytesRead);
    }

    [Fact]
    public void Crc32_over_blocks_equals_the_whole_and_the_crc_stream_stops_at_its_limit()
    {
        var data = new byte[20_000];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(data);
        var expected = unchecked((int)CRC32.GetCrc32(data));
        // A null output stream asks for the checksum alone, without a copy.
        Assert.Equal(expected, new CRC32().GetCrc32AndCopy(new MemoryStream(data), null));

        using var limited = new CrcCalculatorStream(new MemoryStream(data), 10_000);
        // The buffer has room for all 20,000 bytes, so only the stream's own limit can end the
        // loop at 10,000.
        var read = new byte[data.Length];
        var total = 0;
        int n;
        while ((n = limited.Read(read, total, read.Length - total)) > 0) total += n;
        Assert.Equal(10_000, total);
        Assert.Equal(unchecked((int)CRC32.GetCrc32(data[..10_000])), limited.Crc32);
        Assert.Throws<NotImplementedException>(() => limited.Seek(0, SeekOrigin.Begin));
    }

    [Fact]
    public void The_first_launch_writes_the_golden_file_and_its_whole_image_as_the_backup()
    {
        using var rig = new SdkRig();
        using var log = Log.Capture();
        // Nothing has been stored yet, so the read answers the default 0.
        Assert.Equal(0, XPlayerPrefs.GetInt("APPSTART_TIMES"));
        XPlayerPrefs.SetInt("APPSTART_TIMES", 1);
        XPlayerPrefs.Save();

        var golden = RepoPaths.Fixture("xplayerprefs-launch1.sav");
        // Compares raw bytes, which pins the header, the JSON member order and the number format
        // together. A change to any of them shows up here.
        Assert.Equal(golden, File.ReadAllBytes(FilePath(rig)));
        // The backup is the complete image with its header, so it can go through the same checks
        // as the file.
        Assert.Equal(Convert.ToBase64String(golden), rig.World.Prefs.GetString(BackupKey));
        Assert.Contains(Saved, log.Messages(LogLevel.Info));
        Assert.Equal(1, XPlayerPrefs.GetInt("appstart_times")); // keys ignore case
    }

    [Fact]
    public void A_save_without_change_does_nothing_and_the_same_value_again_logs_but_writes_nothing()
    {
        using var rig = new SdkRig();
        XPlayerPrefs.SetString("name", "湯");
        XPlayerPrefs.Save();
        // With the file gone, any later write would show by bringing it back.
        File.Delete(FilePath(rig));

        using (var log = Log.Capture())
        {
            // No setter ran since the last Save, so this one returns before the log message.
            XPlayerPrefs.Save();
            Assert.DoesNotContain(Saved, log.Messages(LogLevel.Info));
        }
        using (var log = Log.Capture())
        {
            // Setting marks the store changed even for an equal value. The pool keeps the first
            // spelling, "name", so the payload and its CRC come out the same as before.
            XPlayerPrefs.SetString("NAME", "湯");
            XPlayerPrefs.Save();
            Assert.Contains(Saved, log.Messages(LogLevel.Info));
            Assert.False(File.Exists(FilePath(rig))); // same CRC: no I/O
        }
    }

    [Fact]
    public void The_payload_keeps_member_order_the_first_spelling_of_plain_keys_and_the_last_of_vector_keys()
    {
        using var rig = new SdkRig();
        // The calls run bool, int, float, vector on purpose: the payload must follow the fixed
        // order of the pools and not the order of the calls.
        XPlayerPrefs.SetBool("flag", true);
        XPlayerPrefs.SetInt("count", 1);
        XPlayerPrefs.SetInt("COUNT", 2);
        XPlayerPrefs.SetFloat("ratio", 0.1f);
        XPlayerPrefs.SetVector2("pos", new Vector2(1, 2));
        // The pool entry stays under "pos", but its inner Key becomes "POS". For the int above,
        // both stay "count" and only the value changes.
        XPlayerPrefs.SetVector2("POS", new Vector2(3, 4));
        XPlayerPrefs.SetVector3("dir", new Vector3(1, 2.5f, -3));
        XPlayerPrefs.Save();

        // IsLoaded is false because this store found no file to load; a store that was loaded
        // writes true.
        Assert.Equal(
            "{\"strPool\":{},\"floatPool\":{\"ratio\":{\"Key\":\"ratio\",\"Value\":0.1}},\"intPool\":{\"count\":{\"Key\":\"count\",\"Value\":2}}," +
            "\"boolPool\":{\"flag\":{\"Key\":\"flag\",\"Value\":true}},\"vector2Pool\":{\"pos\":{\"Key\":\"POS\",\"ValueX\":3,\"ValueY\":4}}," +
            "\"vector3Pool\":{\"dir\":{\"Key\":\"dir\",\"ValueX\":1,\"ValueY\":2.5,\"ValueZ\":-3}},\"IsLoaded\":false}",
            Payload(rig));
        Assert.Equal(new Vector2(3, 4), XPlayerPrefs.GetVector2("pos"));
        Assert.Equal(new Vector3(1, 2.5f, -3), XPlayerPrefs.GetVector3("dir"));
        // An unknown key answers the caller's fallback.
        Assert.Equal(new Vector3(9, 9, 9), XPlayerPrefs.GetVector3("none", new Vector3(9, 9, 9)));
        Assert.True(XPlayerPrefs.HasKey("FLAG")); // a bool has no getter, but it is a key
    }

    [Fact]
    public void A_later_run_reads_every_pool_back()
    {
        // Declared before the rigs so that it is deleted after them; both runs share it.
        using var dir = new TempDirectory();
        using (var first = new SdkRig(dataDir: dir.Path))
        {
            XPlayerPrefs.SetString("s", "テキスト");
            XPlayerPrefs.SetFloat("f", 1.5f);
            XPlayerPrefs.SetInt("i", -4);
            XPlayerPrefs.SetBool("b", true);
            XPlayerPrefs.SetVector2("v2", new Vector2(0.25f, 8));
            XPlayerPrefs.SetVector3("v3", new Vector3(1, 2, 3));
            XPlayerPrefs.Save();
        }
        // The first rig is already disposed, so the values have to come from what it left in the
        // folder.
        using var second = new SdkRig(dataDir: dir.Path);
        Assert.Equal("テキスト", XPlayerPrefs.GetString("S"));
        Assert.Equal(1.5f, XPlayerPrefs.GetFloat("f"));
        Assert.Equal(-4, XPlayerPrefs.GetInt("i"));
        Assert.True(XPlayerPrefs.HasKey("b"));
        Assert.Equal(new Vector2(0.25f, 8), XPlayerPrefs.GetVector2("v2"));
        Assert.Equal(new Vector3(1, 2, 3), XPlayerPrefs.GetVector3("v3"));
    }

    /// <summary>
    /// Each row gives a name, a function that damages a good image, and whether the load logs an
    /// error. Magic fills bytes 0 to 7, the CRC 8 to 11 and the little-endian length 12 to 15, so
    /// 0x80 in byte 15 sets the sign bit and 0x40 in byte 13 adds 16384 to a short length. The last
    /// two rows pass the header checks and fail only when the payload is parsed as JSON, which is
    /// why they alone log.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, bool> Damages => new()
    {
        { "crc altered", b => { b[8] ^= 0xFF; return b; }, false },
        { "first magic wrong", b => { b[0] = (byte)'X'; return b; }, false },
        { "second magic wrong", b => { b[5] = (byte)'X'; return b; }, false },
        { "15 bytes", b => b[..15], false },
        { "length negative", b => { b[15] = 0x80; return b; }, false },
        { "length past the end", b => { b[13] = 0x40; return b; }, false },
        { "payload cut short", b => b[..^10], false },
        { "16 bytes, n = 0, crc 0", _ => TestBytes.Hex("53415645 44415441 00000000 00000000"), true },
        { "crc-valid payload that is not JSON", _ => XPlayerPrefsSaveModel.BuildImage("nope"u8.ToArray(), unchecked((int)CRC32.GetCrc32("nope"u8.ToArray()))), true },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_read_from_the_backup_and_the_next_save_rewrites_it(string damage, Func<byte[], byte[]> spoil, bool logsError)
    {
        using var dir = new TempDirectory();
        byte[] good;
        using (var first = new SdkRig(dataDir: dir.Path))
        {
            XPlayerPrefs.SetInt("APPSTART_TIMES", 7);
            XPlayerPrefs.Save();
            good = File.ReadAllBytes(FilePath(first));
        }
        var file = Path.Combine(dir.Path, XPlayerPrefs.SaveFileName);
        // Spoil functions may change the array they are given, so they get a copy and "good" stays
        // intact for the comparison below.
        File.WriteAllBytes(file, spoil(good.ToArray()));

        using var second = new SdkRig(dataDir: dir.Path);
        using var log = Log.Capture();
        // Assert.True is used because it takes a message, which names the damage in a failure.
        Assert.True(7 == XPlayerPrefs.GetInt("APPSTART_TIMES"), damage);
        // Checked before the save, so the errors counted come from the load.
        Assert.Equal(logsError, log.Messages(LogLevel.Error).Any());
        XPlayerPrefs.Save(); // every load marks the store changed
        // The payload must match the undamaged one except for IsLoaded, which the load turned to
        // true. The header is left out because that change alters the CRC.
        Assert.Equal(Encoding.UTF8.GetString(good[16..]).Replace("\"IsLoaded\":false", "\"IsLoaded\":true"),
            Encoding.UTF8.GetString(File.ReadAllBytes(file)[16..]));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_starts_empty()
    {
        using var rig = new SdkRig();
        Directory.CreateDirectory(rig.DataPath);
        // Eight bytes of magic and eight zeros make a consistent header for an empty payload, so
        // the load gets as far as parsing, fails there and finds no backup.
        File.WriteAllBytes(FilePath(rig), "SAVEDATA\0\0\0\0\0\0\0\0"u8.ToArray());
        Assert.Equal(0, XPlayerPrefs.GetInt("APPSTART_TIMES"));
        Assert.False(XPlayerPrefs.HasKey("anything"));
    }

    [Fact]
    public void A_failed_write_is_logged_never_reported_as_saved_and_retried_by_the_next_save()
    {
        using var rig = new SdkRig();
        var blocked = Path.Combine(rig.DataPath, "blocked");
        Directory.CreateDirectory(rig.DataPath);
        // A plain file with the folder's name makes it impossible to create "blocked/files" below
        // it.
        File.WriteAllText(blocked, "a file where the folder should be");
        // The store asks Java for its folder, so scripting this answer moves the save path away
        // from rig.DataPath.
        rig.Java.Script("filesDir", "getCanonicalPath", _ => Path.Combine(blocked, "files"));

        using (var log = Log.Capture())
        {
            XPlayerPrefs.SetInt("APPSTART_TIMES", 3);
            XPlayerPrefs.Save();
            Assert.NotEmpty(log.Messages(LogLevel.Error));
            Assert.DoesNotContain(Saved, log.Messages(LogLevel.Info));
        }
        // Clears the way without touching the store. The next Save can only do something if the
        // failed one left the change pending.
        File.Delete(blocked);
        using (var log = Log.Capture())
        {
            XPlayerPrefs.Save();
            Assert.Contains(Saved, log.Messages(LogLevel.Info));
        }
        // The test never creates these folders, so the save has to make them itself.
        Assert.True(File.Exists(Path.Combine(blocked, "files", XPlayerPrefs.SaveFileName)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_numbers_are_refused_and_the_store_still_saves(float bad)
    {
        using var rig = new SdkRig();
        using var log = Log.Capture();
        // JSON has no literal for NaN or the infinities, so such a value must be stopped at the
        // setter or it would spoil every later save. One bad component is enough to refuse a whole
        // vector.
        Assert.False(XPlayerPrefs.TrySetFloat("f", bad));
        Assert.False(XPlayerPrefs.TrySetVector2("v", new Vector2(1, bad)));
        Assert.False(XPlayerPrefs.TrySetVector3("w", new Vector3(bad, 0, 0)));
        Assert.Equal(3, log.Messages(LogLevel.Error).Count());
        Assert.False(XPlayerPrefs.HasKey("f") || XPlayerPrefs.HasKey("v") || XPlayerPrefs.HasKey("w"));
        // A refused key is not blocked: a finite value is accepted under it afterwards.
        Assert.True(XPlayerPrefs.TrySetFloat("f", 2f));
        XPlayerPrefs.Save();
        using var doc = JsonDocument.Parse(Payload(rig));
        Assert.Equal(2f, doc.RootElement.GetProperty("floatPool").GetProperty("f").GetProperty("Value").GetSingle());
    }

    [Fact]
    public void A_setter_failure_is_logged_and_answers_false()
    {
        using var rig = new SdkRig();
        using var log = Log.Capture();
        // The null key makes the setter fail inside; the Try form turns that into one logged error
        // and false instead of an exception.
        Assert.False(XPlayerPrefs.TrySetInt(null!, 1));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Deleting_a_key_or_everything_rewrites_the_file_without_it()
    {
        using var rig = new SdkRig();
        XPlayerPrefs.SetInt("a", 1);
        // The same key now sits in two pools, and DeleteKey("A") has to clear both, whatever the
        // case.
        XPlayerPrefs.SetString("a", "x");
        XPlayerPrefs.SetInt("b", 2);
        XPlayerPrefs.Save();
        XPlayerPrefs.DeleteKey("A");
        XPlayerPrefs.Save();
        Assert.DoesNotContain("\"a\"", Payload(rig));
        Assert.Contains("\"b\"", Payload(rig));

        XPlayerPrefs.DeleteAll(); // saves too
        Assert.Equal("{\"strPool\":{},\"floatPool\":{},\"intPool\":{},\"boolPool\":{},\"vector2Pool\":{},\"vector3Pool\":{},\"IsLoaded\":false}", Payload(rig));
    }

    [Fact]
    public void The_save_directory_comes_from_the_activity_whose_objects_are_released_and_a_Java_failure_reaches_the_caller()
    {
        using var rig = new SdkRig();
        // Taken before the call, so an equal count afterwards shows that the Java objects obtained
        // on the way were released.
        var live = rig.Java.LiveReferences;
        Assert.Equal(Path.GetFullPath(rig.DataPath), XPlayerPrefs.GetSaveDirectory());
        Assert.Equal(live, rig.Java.LiveReferences);
        // The order matters: the path is asked of the object that getFilesDir returned.
        Assert.Equal(["getFilesDir", "getCanonicalPath"], rig.Java.Calls.Select(c => c.Method));

        rig.Java.Throw("activity", "getFilesDir");
        // The first read in a world has to load, and so asks for the folder again and meets the
        // scripted failure. The exception is passed on, not turned into a default value.
        Assert.Throws<Vespal.Engine.Interop.JavaException>(() => XPlayerPrefs.GetInt("x"));
    }

    [Fact]
    public void The_listener_saves_when_focus_goes_while_paused_and_at_quit()
    {
        using var rig = new SdkRig();
        XPlayerPrefs.Init();
        var listener = rig.World.FindFirst<XPlayerPrefsAppListener>()!;
        Assert.Equal("[Singleton]XPlayerPrefsAppListener", listener.Owner.Name);
        rig.Host.Step();

        XPlayerPrefs.SetInt("n", 1);
        rig.Host.Focus(false); // not paused: nothing
        Assert.False(File.Exists(FilePath(rig)));
        rig.Host.Focus(true);
        // Saving needs both conditions, so the pause comes first and the loss of focus follows
        // while it lasts.
        rig.Host.Pause(true);
        rig.Host.Focus(false);
        Assert.Contains("\"n\"", Payload(rig));

        // Changed after the last save and never saved by the test, so only the quit can bring it
        // into the file.
        XPlayerPrefs.SetInt("m", 2);
        rig.Host.Quit();
        Assert.Contains("\"m\"", Payload(rig));
    }
}
