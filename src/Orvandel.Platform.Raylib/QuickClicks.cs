using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Counts the left button's presses and releases as the windowing layer delivers them. Raylib only compares the
/// button's state at the start and end of each frame, so a click shorter than a frame (a laptop's tap-to-click, a
/// quick mouse click) looks like no click at all; counting the events themselves keeps every one. The counting
/// hooks the window's button callback ahead of raylib's own, which still runs. On Linux the callback setter is
/// found in the raylib library's symbol table; where that is not possible (another system, a stripped library)
/// nothing is hooked and <see cref="Available"/> stays false.
/// </summary>
internal static unsafe class QuickClicks
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    private static int presses, releases;

    // The library's functions being looked up on a worker while the window opens (BeginFinding).
    private static Task<Functions?>? finding;

    /// <summary>Where the windowing layer's callback setter and its current window are in this process.</summary>
    private readonly record struct Functions(IntPtr SetMouseButtonCallback, IntPtr GetCurrentContext);

    /// <summary>Whether the counts are being kept.</summary>
    public static bool Available { get; private set; }

    /// <summary>
    /// Starts looking the functions up on a worker thread: reading the library's symbol table needs no window, so it
    /// goes on while the window opens; <see cref="Install"/> takes what it found.
    /// </summary>
    public static void BeginFinding()
    {
        if (OperatingSystem.IsLinux()) finding ??= Task.Run(Find);
    }

    /// <summary>Hooks the window's button callback; call once after the window opened.</summary>
    public static void Install()
    {
        if (Available || !OperatingSystem.IsLinux()) return;
        var found = finding;
        finding = null;
        try
        {
            if ((found is null ? Find() : found.GetAwaiter().GetResult()) is not { } functions) return;
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)functions.SetMouseButtonCallback;
            var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)functions.GetCurrentContext;
            var window = currentContext();
            if (window == IntPtr.Zero) return;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            Available = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            Log.Warning($"Quick clicks may be missed: the mouse button events could not be hooked ({e.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>The functions in the raylib library as this process has it loaded; null when its symbol table does not name them.</summary>
    private static Functions? Find()
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var exported = NativeLibrary.GetExport(library, "IsMouseButtonDown");
        var path = MappedFileAt(exported);
        if (path is null) return null;
        var symbols = FunctionSymbolsIn(path, "IsMouseButtonDown", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
        if (symbols is null) return null;
        long bias = exported - (long)symbols[0];
        return new Functions((IntPtr)(bias + (long)symbols[1]), (IntPtr)(bias + (long)symbols[2]));
    }

    /// <summary>The left button's presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (presses, releases);
        presses = releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == 1) presses++;
            else if (action == 0) releases++;
        }
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? MappedFileAt(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = Convert.ToUInt64(line[..dash], 16);
            ulong end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }

    /// <summary>
    /// <see cref="FunctionSymbols"/> of the file at <paramref name="path"/>, mapped rather than read: the symbol table
    /// is a small part of a library of megabytes, so only the pages the walk touches are read, and nothing of the
    /// file is copied into the managed heap.
    /// </summary>
    private static ulong[]? FunctionSymbolsIn(string path, params string[] names)
    {
        long length = new FileInfo(path).Length;
        // Too short for the file's header (a file cannot be mapped empty).
        if (length < 64) return null;
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try
        {
            return FunctionSymbols(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)Math.Min(length, int.MaxValue)), names);
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table, or null if any is missing.</summary>
    private static ulong[]? FunctionSymbols(ReadOnlySpan<byte> span, params string[] names)
    {
        if (span.Length < 64 || span[0] != 0x7F || span[1] != 'E' || span[2] != 'L' || span[3] != 'F' || span[4] != 2 || span[5] != 1) return null;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = System.Text.Encoding.ASCII.GetBytes(names[i]);
        int left = names.Length;
        for (int s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)(sectionsAt + (long)s * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue; // the full symbol table
            var table = span.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = span.Slice((int)(sectionsAt + (long)link * sectionSize), 64);
            var strings = span.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                var symbol = table.Slice(at, 24);
                if ((symbol[4] & 0xF) != 2) continue; // functions only
                var nameBytes = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                int length = nameBytes.IndexOf((byte)0);
                if (length <= 0) continue;
                int index = IndexOf(wanted, nameBytes[..length]);
                if (index < 0 || found[index] != 0) continue;
                found[index] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (--left == 0) return found;
            }
        }
        return null;
    }

    private static int IndexOf(byte[][] names, ReadOnlySpan<byte> name)
    {
        for (int i = 0; i < names.Length; i++)
            if (name.SequenceEqual(names[i])) return i;
        return -1;
    }
}
