using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vespal.Engine.Input;

namespace Vespal.Engine.Desktop.Input;

/// <summary>
/// Every mouse button press and release of the window, as it happens. The window library only
/// offers a button's state once per frame, so a press and a release inside one frame (a touchpad
/// tap, a fast or injected click) would never show. It is built on GLFW, which it links in without
/// exporting; on Linux the library file keeps its symbol table, so we find GLFW's mouse button
/// callback setter there, put our own callback in front and hand every event on to the library's.
/// Where that is not possible (another platform, a stripped build) <see cref="Start"/> returns false
/// and the source reads the per-frame state as before.
/// </summary>
internal static unsafe partial class MouseButtonEvents
{
    static ButtonPressQueue? sink;
    static delegate* unmanaged<IntPtr, int, int, int, void> previous;
    static bool tried;
    static bool started;

    /// <summary>Routes the window's button events into <paramref name="queue"/> (button 0 left, 1 right, 2 middle). Call on the window's thread after it opened.</summary>
    public static bool Start(ButtonPressQueue queue)
    {
        sink = queue;
        if (tried) return started;
        tried = true;
        try
        {
            started = Hook(out var why);
            if (started) Log.Info("Mouse buttons are read as events: clicks shorter than a frame count too.");
            else Log.Info($"Mouse buttons are read once a frame ({why}); a click shorter than a frame may be missed.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException or OverflowException)
        {
            Log.Info($"Mouse buttons are read once a frame ({e.Message}); a click shorter than a frame may be missed.");
        }
        return started;
    }

    static bool Hook(out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "not on Linux";
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
        {
            why = "the window library cannot be found";
            return false;
        }
        var anchor = NativeLibrary.GetExport(library, "InitWindow");
        if (!LinuxLinker.TryFindLoadedFile(anchor, out var path, out var loadBase))
        {
            why = "the window library's file cannot be found";
            return false;
        }
        var symbols = ElfSymbols.Find(File.ReadAllBytes(path), "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        // The anchor proves the symbol table belongs to the loaded file and the addresses line up.
        if (symbols[0] == 0 || loadBase + (nint)symbols[0] != anchor || symbols[1] == 0 || symbols[2] == 0)
        {
            why = "the window library has no usable symbol table";
            return false;
        }
        var currentContext = (delegate* unmanaged<IntPtr>)(loadBase + (nint)symbols[1]);
        var setCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)(loadBase + (nint)symbols[2]);
        var window = currentContext();
        if (window == IntPtr.Zero)
        {
            why = "no window is open";
            return false;
        }
        previous = setCallback(window, &OnButton);
        why = "";
        return true;
    }

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Called from inside the library's event poll: nothing may throw across it.
        try
        {
            if (sink is { } queue && button >= 0 && button < queue.ButtonCount && action is 0 or 1) queue.Add(button, action == 1);
        }
        catch (Exception e)
        {
            Log.Error($"Recording a mouse button failed: {e.Message}");
        }
        if (previous != null) previous(window, button, action, mods);
    }

    static partial class LinuxLinker
    {
        [StructLayout(LayoutKind.Sequential)]
        struct DlInfo
        {
            public IntPtr FileName;
            public IntPtr FileBase;
            public IntPtr SymbolName;
            public IntPtr SymbolAddress;
        }

        public static bool TryFindLoadedFile(IntPtr address, out string path, out nint loadBase)
        {
            path = "";
            loadBase = 0;
            DlInfo info;
            int found;
            try { found = DlAddrLibc(address, out info); }
            catch (EntryPointNotFoundException) { found = DlAddrLibdl(address, out info); }
            if (found == 0 || info.FileName == IntPtr.Zero) return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            loadBase = info.FileBase;
            return path.Length > 0 && File.Exists(path);
        }

        [LibraryImport("libc", EntryPoint = "dladdr")]
        private static partial int DlAddrLibc(IntPtr address, out DlInfo info);

        [LibraryImport("libdl.so.2", EntryPoint = "dladdr")]
        private static partial int DlAddrLibdl(IntPtr address, out DlInfo info);
    }
}

/// <summary>Reads symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    const int SymbolTable = 2;

    /// <summary>The value of each named symbol, 0 for one that is not there.</summary>
    public static ulong[] Find(ReadOnlySpan<byte> elf, params string[] names)
    {
        var values = new ulong[names.Length];
        var wanted = names.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
        if (elf.Length < 64 || !elf[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var section = elf.Slice(checked(sectionsAt + s * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var table = Slice(elf, section[0x18..], section[0x20..]);
            var entrySize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]));
            if (entrySize < 24) throw new InvalidDataException($"a symbol table with {entrySize}-byte entries");
            var link = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]));
            var strings = elf.Slice(checked(sectionsAt + link * sectionSize), 64);
            var text = Slice(elf, strings[0x18..], strings[0x20..]);
            for (var at = 0; at + 24 <= table.Length; at += entrySize)
            {
                var nameAt = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(table[at..]));
                var end = text[nameAt..].IndexOf((byte)0);
                if (end < 0) continue;
                var name = text.Slice(nameAt, end);
                for (var i = 0; i < wanted.Length; i++)
                    if (values[i] == 0 && name.SequenceEqual(wanted[i]))
                        values[i] = BinaryPrimitives.ReadUInt64LittleEndian(table[(at + 8)..]);
            }
        }
        return values;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> offset, ReadOnlySpan<byte> size) =>
        elf.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(offset)), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(size)));
}
