using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Counts every press and release of the left mouse button as the window system reports it.
/// </summary>
/// <remarks>
/// <para>Raylib keeps only each button's latest state, read once a frame, so a press and release
/// that both arrive between two reads (a quick click) leave no trace in it. Raylib's window layer
/// (GLFW, built into the raylib library) does report each one to a callback: this hook sits in
/// front of raylib's own callback, counts, and passes every event on unchanged.</para>
/// <para>GLFW's functions are not exported from the raylib library, so the hook finds the one that
/// installs the callback through the library's symbol table (Linux, where the library keeps it).
/// Where that fails, <see cref="Install"/> returns false and clicks are read once a frame.</para>
/// <para>The callback runs on the main thread while raylib polls events, as the frame loop does.</para>
/// </remarks>
internal static unsafe class MouseButtonHook
{
    private const string InstallerSymbol = "glfwSetMouseButtonCallback";
    private const string AnchorSymbol = "InitWindow";
    private const int LeftButton = 0;
    private const int ReleaseAction = 0;
    private const int PressAction = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibs;
    private static int _presses;
    private static int _releases;
    private static bool _down;

    public static bool Installed { get; private set; }

    /// <summary>Presses and releases since the last call, and whether the button is down now.</summary>
    public static (int Presses, int Releases, bool Down) Take()
    {
        var r = (_presses, _releases, _down);
        _presses = _releases = 0;
        return r;
    }

    private static Task<nint>? _installer;

    /// <summary>
    /// Starts finding the callback setter on a worker (it reads the raylib library's symbol table,
    /// a few milliseconds), so <see cref="Install"/> does not hold up the first frame.
    /// </summary>
    public static void FindInBackground()
    {
        if (_installer is null && OperatingSystem.IsLinux()) _installer = Task.Run(FindInstaller);
    }

    /// <summary>The address of the library's callback setter, or 0 when it cannot be found.</summary>
    private static nint FindInstaller()
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            string? path = LoadedLibraryPath("libraylib");
            if (path is null) return 0;
            var symbols = ElfSymbols(File.ReadAllBytes(path), InstallerSymbol, AnchorSymbol);
            if (symbols.Count != 2) return 0;
            nint anchor = NativeLibrary.GetExport(lib, AnchorSymbol);
            return anchor - (nint)symbols[AnchorSymbol] + (nint)symbols[InstallerSymbol];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            return 0;
        }
    }

    /// <summary>Installs the hook in front of raylib's callback; call once the window is open.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        FindInBackground();
        nint installer = _installer!.GetAwaiter().GetResult();
        if (installer == 0) return false;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)installer;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> mine = &OnButton;
        _raylibs = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)mine);
        Installed = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == PressAction) { _presses++; _down = true; }
            else if (action == ReleaseAction) { _releases++; _down = false; }
        }
        if (_raylibs != null) _raylibs(window, button, action, mods);
    }

    /// <summary>The file of the first mapped library whose name starts with <paramref name="name"/>.</summary>
    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>Values of the named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong> ElfSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = names.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1) return found;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        const uint SymbolTable = 2;
        for (int i = 0; i < shnum; i++)
        {
            var sh = span[(int)(shoff + i * shentsize)..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strings = span[(int)(shoff + link * shentsize)..];
            long stroff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (long at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = span[(int)at..];
                int nameAt = (int)(stroff + BinaryPrimitives.ReadUInt32LittleEndian(sym));
                int end = span[nameAt..].IndexOf((byte)0);
                var symbol = span.Slice(nameAt, end);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                for (int k = 0; k < wanted.Length && value != 0; k++)
                {
                    if (symbol.SequenceEqual(wanted[k])) found[names[k]] = value;
                }
            }
        }
        return found;
    }
}
