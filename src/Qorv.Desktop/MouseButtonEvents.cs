using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qorv.Engine.Diagnostics;

namespace Qorv.Desktop;

/// <summary>
/// Counts left-button presses as the window system delivers them. Raylib keeps only the button's state
/// at the end of each event poll, so a press and release delivered in one poll (a quick click, a
/// touchpad tap) leave no trace there; this listens to the mouse-button events of Raylib's window
/// library beside Raylib's own listener, which it keeps calling.
/// The library is linked into Raylib without exports: its functions are found through the symbol table
/// of the loaded Linux build. Where that is not possible the count stays 0 and only held presses work.
/// </summary>
public static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibListener;
    private static int s_presses;

    public static bool IsListening { get; private set; }

    /// <summary>Presses of the left button since the last call.</summary>
    public static int TakePresses()
    {
        var n = s_presses;
        s_presses = 0;
        return n;
    }

    /// <summary>Starts listening on the open window (call once, after the window opened).</summary>
    public static void Listen()
    {
        if (IsListening || !OperatingSystem.IsLinux()) return;
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path is null || !NativeLibrary.TryLoad(path, out var handle)) return;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols is null || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow)) return;
            var loadBase = initWindow - (nint)symbols["InitWindow"];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
            var setListener = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = getContext();
            if (window == 0) return;
            s_raylibListener = setListener(window, &OnButton);
            IsListening = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log.Info("Quick clicks within one frame are not seen: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == Press) s_presses++;
        if (s_raylibListener != null) s_raylibListener(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }
}

/// <summary>Values of named symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
public static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The values of all the names, or null when one is missing (a stripped build).</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file: " + path);
        var span = bytes.AsSpan();
        var sectionTable = (int)U64(span, 0x28);
        var sectionSize = U16(span, 0x3A);
        var sections = U16(span, 0x3C);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var s = 0; s < sections; s++)
        {
            var header = span.Slice(sectionTable + s * sectionSize, sectionSize);
            if (U32(header, 4) != SymbolTable) continue;
            var offset = (int)U64(header, 0x18);
            var size = (int)U64(header, 0x20);
            var entry = (int)U64(header, 0x38);
            var strings = span.Slice(sectionTable + (int)U32(header, 0x28) * sectionSize, sectionSize);
            var stringsOffset = (int)U64(strings, 0x18);
            for (var at = offset; at + entry <= offset + size; at += entry)
            {
                var sym = span.Slice(at, entry);
                var value = U64(sym, 8);
                if (value == 0) continue;
                var nameStart = stringsOffset + (int)U32(sym, 0);
                var nameEnd = span[nameStart..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameStart, nameEnd));
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found.Count == wanted.Count ? found : null;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
