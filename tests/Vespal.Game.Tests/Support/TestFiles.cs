/*
 * Holds the small helpers the tests share: byte and hex conversion, a temporary directory, paths
 * into the repository, a clock that stands still, and binding overrides that keep a call list. The
 * helpers do not depend on each other. TempDirectory must be disposed by its user, while RepoPaths
 * finds the repository root once and keeps it.
 */
using System.Text;

namespace Vespal.Game.Tests;

static class TestBytes
{
    public static byte[] Write(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it before the array is taken; leaveOpen leaves the stream
        // to the outer using.
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    /// <summary>
    /// Does not check that the callback used up the bytes; a test that cares must assert it.
    /// </summary>
    public static void Read(byte[] bytes, Action<BinaryReader> read)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        read(reader);
    }

    /// <summary>
    /// Spaces are dropped so that tests can group fields; an odd number of digits throws
    /// FormatException.
    /// </summary>
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static string ToHex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    public static string HexOf(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    public static string Int32Hex(int value) => Convert.ToHexString(BitConverter.GetBytes(value));
}

/// <summary>A directory of its own per test, removed afterwards.</summary>
sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        // The GUID keeps tests that run at the same time apart. System.IO.Path is written in full
        // because the Path property hides the class here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vespal-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // A folder that cannot be deleted for an IOException does not fail the test. That includes
        // a folder already gone, so a second Dispose does nothing.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The repository's folders, found from the test's output directory.</summary>
static class RepoPaths
{
    /// <summary>
    /// Found on first use of the class; a failed search therefore surfaces as a
    /// TypeInitializationException around the message below.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Fixtures => Path.Combine(Root, "tests", "Vespal.Game.Tests", "Fixtures");

    public static string Content(params string[] parts) => Path.Combine([Root, "content", .. parts]);

    public static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(Fixtures, name));

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vespal.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (with Vespal.slnx) was not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A clock standing still at a local time, in a time zone without offset.</summary>
sealed class FixedClock(DateTime local) : TimeProvider
{
    public DateTime Local { get; set; } = local;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>
    /// Marked as UTC to match LocalTimeZone, so local time reads exactly as Local, whatever the
    /// machine's time zone. Without the kind, the DateTimeOffset would take the machine's offset.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Local, DateTimeKind.Utc));
}

/// <summary>Binding overrides that record what the settings block asks of them.</summary>
sealed class RecordingBindingOverrides : IBindingOverrides
{
    public string Json { get; set; } = StoredBindingOverrides.Empty;
    public List<string> Calls { get; } = [];

    public string SaveOverridesAsJson() => Json;

    public void LoadOverridesFromJson(string json)
    {
        Calls.Add("load " + json);
        Json = json;
    }

    /// <summary>
    /// Only recorded: Json keeps its value, so a test checks the call and not an effect.
    /// </summary>
    public void RemoveOverrides(string bindingGroup, string devicePath) => Calls.Add($"remove {bindingGroup} {devicePath}");
}
