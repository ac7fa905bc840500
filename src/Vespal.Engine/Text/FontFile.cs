namespace Vespal.Engine.Text;

/// <summary>
/// The bytes of one font file (TTF, OTF, or a TTC collection of several faces), checked and pinned so
/// the rasteriser can read them in place. The faces of one file share its bytes.
/// </summary>
public sealed class FontFile : INamed
{
    readonly byte[] data;
    readonly int[] faceOffsets;
    readonly FontFace?[] faces;

    FontFile(string path, byte[] data, int length, int[] faceOffsets)
    {
        Path = path;
        this.data = data;
        Length = length;
        this.faceOffsets = faceOffsets;
        faces = new FontFace?[faceOffsets.Length];
    }

    /// <summary>Where the bytes came from (a file path, or a name given for bytes in memory).</summary>
    public string Path { get; }
    public string Name => System.IO.Path.GetFileName(Path);
    public int Length { get; }
    public int FaceCount => faceOffsets.Length;

    /// <summary>The pinned bytes (with a little zero padding after the file's own).</summary>
    internal byte[] Data => data;

    /// <summary>Reads and checks a font file; a missing or damaged file logs an error and gives null.</summary>
    public static FontFile? Load(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > int.MaxValue - 64)
            {
                Log.Error($"Font file '{path}' is too large ({stream.Length} bytes)");
                return null;
            }
            var length = (int)stream.Length;
            var buffer = Pinned(length);
            stream.ReadExactly(buffer, 0, length);
            return Create(path, buffer, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read font file '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Checks font bytes held in memory; damaged bytes log an error and give null.</summary>
    public static FontFile? FromBytes(ReadOnlySpan<byte> bytes, string name)
    {
        var buffer = Pinned(bytes.Length);
        bytes.CopyTo(buffer);
        return Create(name, buffer, bytes.Length);
    }

    static byte[] Pinned(int length) =>
        // Pinned for the rasteriser's pointers; the padding keeps a read just past the end inside the buffer.
        GC.AllocateArray<byte>(length + 64, pinned: true);

    static FontFile? Create(string path, byte[] buffer, int length)
    {
        string error;
        int[] offsets;
        try
        {
            if (!FontFileValidator.TryGetFaceOffsets(buffer.AsSpan(0, length), out offsets, out error))
                offsets = [];
        }
        catch (ArgumentOutOfRangeException)
        {
            error = "a table is cut off";
            offsets = [];
        }
        if (offsets.Length == 0)
        {
            Log.Error($"Font file '{path}' is damaged or not a font: {error}");
            return null;
        }
        return new FontFile(path, buffer, length, offsets);
    }

    /// <summary>The face at an index of the collection (0 for a plain font file); null with an error when it cannot be read.</summary>
    public FontFace? GetFace(int index)
    {
        if ((uint)index >= (uint)faceOffsets.Length)
        {
            Log.Error($"Font file '{Path}' has {faceOffsets.Length} face(s); face {index} does not exist");
            return null;
        }
        if (faces[index] is { } cached) return cached;
        string error;
        bool ok;
        try { ok = FontFileValidator.CheckFace(data.AsSpan(0, Length), faceOffsets[index], out error); }
        catch (ArgumentOutOfRangeException) { ok = false; error = "a table is cut off"; }
        if (!ok)
        {
            Log.Error($"Face {index} of font file '{Path}' is damaged: {error}");
            return null;
        }
        var face = FontFace.Open(this, index, faceOffsets[index]);
        if (face is null) Log.Error($"Face {index} of font file '{Path}' could not be opened");
        faces[index] = face;
        return face;
    }

    public override string ToString() => $"FontFile '{Path}' ({FaceCount} face(s))";
}
