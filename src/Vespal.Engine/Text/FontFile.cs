using System.IO.MemoryMappedFiles;

namespace Vespal.Engine.Text;

/// <summary>
/// The bytes of one font file (TTF, OTF, or a TTC collection of several faces), checked and held at a
/// fixed address so the rasteriser can read them in place: a file is mapped into memory (the system
/// reads only the pages glyphs are taken from, and shares them with other programs), bytes given in
/// memory are copied into a pinned array. The faces of one file share its bytes.
/// </summary>
public sealed unsafe class FontFile : INamed
{
    const int Padding = 64;

    readonly byte[]? data;
    readonly MappedBytes? mapped;
    readonly int[] faceOffsets;
    readonly FontFace?[] faces;

    FontFile(string path, byte[]? data, MappedBytes? mapped, int length, int[] faceOffsets)
    {
        Path = path;
        this.data = data;
        this.mapped = mapped;
        Length = length;
        this.faceOffsets = faceOffsets;
        faces = new FontFace?[faceOffsets.Length];
    }

    /// <summary>
    /// A read-only mapping of a whole file. The pointer is held for good: faces keep raw pointers into
    /// it, and a font file is loaded once and used until the game ends.
    /// </summary>
    sealed class MappedBytes(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* pointer)
    {
        public readonly byte* Pointer = pointer;
        public readonly MemoryMappedFile File = file;
        public readonly MemoryMappedViewAccessor View = view;
    }

    /// <summary>Where the bytes came from (a file path, or a name given for bytes in memory).</summary>
    public string Path { get; }
    public string Name => System.IO.Path.GetFileName(Path);
    public int Length { get; }
    public int FaceCount => faceOffsets.Length;

    /// <summary>The bytes, at an address that does not move, readable a little past the file's end.</summary>
    internal byte* Pointer
    {
        get
        {
            if (mapped is not null) return mapped.Pointer;
            fixed (byte* p = data) return p; // pinned when made
        }
    }

    internal ReadOnlySpan<byte> Bytes => new(Pointer, Length);

    /// <summary>True when the bytes are the file mapped into memory rather than a copy.</summary>
    public bool IsMapped => mapped is not null;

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
            // The rasteriser may read a few bytes past the end: a mapping gives them only when the
            // file's last page has room to spare, else the bytes are read into a padded array.
            var spare = Environment.SystemPageSize - length % Environment.SystemPageSize;
            if (length > 0 && spare >= Padding && spare < Environment.SystemPageSize && Map(stream, length) is { } mapping)
                return Create(path, null, mapping, length);
            var buffer = Pinned(length);
            stream.ReadExactly(buffer, 0, length);
            return Create(path, buffer, null, length);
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
        return Create(name, buffer, null, bytes.Length);
    }

    static byte[] Pinned(int length) =>
        // Pinned for the rasteriser's pointers; the padding keeps a read just past the end inside the buffer.
        GC.AllocateArray<byte>(length + Padding, pinned: true);

    static MappedBytes? Map(FileStream stream, int length)
    {
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        try
        {
            file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* pointer = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
            return new MappedBytes(file, view, pointer + view.PointerOffset);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Some file systems cannot map; reading the file works everywhere.
            view?.Dispose();
            file?.Dispose();
            return null;
        }
    }

    static FontFile? Create(string path, byte[]? buffer, MappedBytes? mapped, int length)
    {
        var bytes = mapped is not null ? new ReadOnlySpan<byte>(mapped.Pointer, length) : buffer.AsSpan(0, length);
        string error;
        int[] offsets;
        try
        {
            if (!FontFileValidator.TryGetFaceOffsets(bytes, out offsets, out error))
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
        return new FontFile(path, buffer, mapped, length, offsets);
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
        try { ok = FontFileValidator.CheckFace(Bytes, faceOffsets[index], out error); }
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
