using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>
/// Every key and mouse-button press and release of the window, in the order they happened. raylib only keeps each
/// button's state at the end of a frame, so a click whose press and release arrive together (a touchpad tap, a
/// quick click) would never show; we listen beside raylib on the window library's own callbacks and pass each event
/// on to raylib unchanged. The callbacks are not exported by the native library, so they are found by name in its
/// symbol table; where that fails (another platform, a stripped build) nothing is heard here and the input falls
/// back to the state raylib keeps.
/// </summary>
internal static unsafe class WindowEvents
{
    // GLFW's actions; repeats of a held key are not presses.
    private const int Release = 0, Press = 1;

    // The window library calls back without a context, and there is one window per process.
    private static readonly List<DeviceEvent> Heard = [];
    private static nint _raylibKeys, _raylibMouse;

    public static bool Listening { get; private set; }

    /// <summary>Starts listening to the open window; false, with the reason, when it cannot.</summary>
    public static bool TryListen(out string why)
    {
        why = "";
        if (Listening) return true;
        if (!OperatingSystem.IsLinux()) { why = "not on this platform"; return false; }
        try
        {
            if (FindLibrary() is not (string path, nint start)) { why = "the window library was not found"; return false; }
            var symbols = FunctionOffsets(File.ReadAllBytes(path), "InitWindow", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback");
            if (symbols.Count < 4) { why = "its callbacks are not named in it"; return false; }
            // The library must be the one raylib runs: its exported start-up is where the symbol table says.
            var library = NativeLibrary.Load(path);
            if (NativeLibrary.GetExport(library, "InitWindow") != start + symbols["InitWindow"]) { why = "its symbols do not match"; return false; }
            var current = (delegate* unmanaged[Cdecl]<nint>)(start + symbols["glfwGetCurrentContext"]);
            nint window = current();
            if (window == 0) { why = "no window is open"; return false; }
            var setKeys = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(start + symbols["glfwSetKeyCallback"]);
            var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(start + symbols["glfwSetMouseButtonCallback"]);
            _raylibKeys = setKeys(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            _raylibMouse = setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            Listening = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
            or BadImageFormatException or ArgumentException or IndexOutOfRangeException or FormatException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Moves the events heard since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void TakeInto(List<DeviceEvent> into)
    {
        into.AddRange(Heard);
        Heard.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        try
        {
            if (action is Press or Release) Heard.Add(new DeviceEvent((KeyboardKey)key, default, action == Press, Raylib.GetMousePosition()));
        }
        catch (Exception) { /* an exception must not cross into native code */ }
        if (_raylibKeys != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_raylibKeys)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            // raylib has seen every pointer movement before this button, so its position is the button's.
            if (action is Press or Release) Heard.Add(new DeviceEvent(KeyboardKey.Null, (MouseButton)button, action == Press, Raylib.GetMousePosition()));
        }
        catch (Exception) { /* an exception must not cross into native code */ }
        if (_raylibMouse != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_raylibMouse)(window, button, action, mods);
    }

    /// <summary>raylib's native library as mapped into this process: its file and where its first byte is.</summary>
    private static (string Path, nint Start)? FindLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !Path.GetFileName(parts[5]).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            if (Convert.ToInt64(parts[2], 16) != 0) continue;
            return (parts[5].Trim(), (nint)Convert.ToInt64(parts[0].Split('-')[0], 16));
        }
        return null;
    }

    /// <summary>Offsets of the named functions in a 64-bit ELF file's symbol table.</summary>
    internal static Dictionary<string, long> FunctionOffsets(ReadOnlySpan<byte> elf, params string[] names)
    {
        const int SymbolTable = 2, FunctionType = 2;
        var found = new Dictionary<string, long>(StringComparer.Ordinal);
        if (elf.Length < 64 || !elf[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || elf[4] != 2) return found;
        var wanted = names.Select(n => (n, Encoding.ASCII.GetBytes(n))).ToArray();
        long sections = BitConverter.ToInt64(elf[0x28..]);
        int entry = BitConverter.ToUInt16(elf[0x3A..]), count = BitConverter.ToUInt16(elf[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var header = elf.Slice((int)(sections + (long)i * entry), 64);
            if (BitConverter.ToUInt32(header[4..]) != SymbolTable) continue;
            long offset = BitConverter.ToInt64(header[24..]), size = BitConverter.ToInt64(header[32..]);
            int link = BitConverter.ToInt32(header[40..]);
            long strings = BitConverter.ToInt64(elf.Slice((int)(sections + (long)link * entry), 64)[24..]);
            for (long s = offset; s + 24 <= offset + size; s += 24)
            {
                var symbol = elf.Slice((int)s, 24);
                if ((symbol[4] & 0xF) != FunctionType) continue;
                var name = elf[(int)(strings + BitConverter.ToUInt32(symbol))..];
                name = name[..name.IndexOf((byte)0)];
                foreach (var (text, bytes) in wanted)
                    if (name.SequenceEqual(bytes)) found[text] = BitConverter.ToInt64(symbol[8..]);
            }
        }
        return found;
    }
}
