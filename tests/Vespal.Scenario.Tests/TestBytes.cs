/*
 * Turns writer and reader callbacks into byte arrays and back for the tests, and gives each test a
 * temporary directory that is deleted on Dispose.
 */
using System.Text;

namespace Vespal.Scenario.Tests;

static class TestBytes
{
    public static byte[] Write(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        // The inner using flushes the writer before ToArray copies the bytes, and leaveOpen keeps
        // the stream usable after that.
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    public static T Read<T>(byte[] bytes, Func<BinaryReader, T> read)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        return read(reader);
    }

    /// <summary>
    /// Wraps the action in a function returning a dummy 0, so both overloads share one reader
    /// setup.
    /// </summary>
    public static void Read(byte[] bytes, Action<BinaryReader> read) => Read(bytes, r => { read(r); return 0; });

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static string ToHex(byte[] bytes) => Convert.ToHexString(bytes);
}

/// <summary>A directory of its own per test, removed afterwards.</summary>
sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vespal-scenario-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // An IOException, such as a file still in use, leaves the directory behind rather than
        // failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
