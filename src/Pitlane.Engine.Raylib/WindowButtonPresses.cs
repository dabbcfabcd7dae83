using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Catches every mouse-button press the window receives, also one let go again before the frame
/// reads the buttons: the window library keeps only the state at the end of its event poll, so a
/// quick click or a touchpad tap would otherwise never be seen.
/// </summary>
/// <remarks>
/// The window library exports no way to hear each button event, but it hands them to one callback
/// it registers with its windowing layer. That layer's registration function is inside the native
/// library without being exported; on Linux its address is found in the library file's symbol table
/// (checked against two exported functions before use) and a callback is put in front of the
/// library's own, which it always calls on. Where that fails nothing is hooked and only presses
/// still held at the end of a poll are seen, as before.
/// </remarks>
internal static unsafe class WindowButtonPresses
{
    private const int Press = 1;
    private const int ButtonCount = 3;

    // Taken once, so the address handed to the library is the one recognised when it comes back.
    private static readonly nint s_self = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_next;
    private static int s_presses;

    /// <summary>True once the callback is in place on the last window opened.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Puts the callback in front of the library's; call on the window's thread right after it opened.</summary>
    public static bool TryHook(Action<string>? log)
    {
        Hooked = false;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || !BitConverter.IsLittleEndian)
        {
            return false;
        }
        try
        {
            var library = LoadedLibraryPath();
            if (library is null || !NativeLibrary.TryLoad(library, out var handle))
            {
                return false;
            }
            var symbols = ReadSymbols(library, ["InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
            if (symbols.Count < 4
                || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow)
                || !NativeLibrary.TryGetExport(handle, "CloseWindow", out var closeWindow))
            {
                return false;
            }
            var loadBase = initWindow - (nint)symbols["InitWindow"];
            if (loadBase + (nint)symbols["CloseWindow"] != closeWindow)
            {
                log?.Invoke("Quick clicks: the window library on disk does not match the one loaded; only held presses are seen.");
                return false;
            }
            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = currentContext();
            if (window == 0)
            {
                return false;
            }
            var previous = setCallback(window, (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_self);
            if ((nint)previous == s_self)
            {
                // This window was hooked already; what it passes on to stays as it was.
                Hooked = true;
                return true;
            }
            if (previous == null)
            {
                // The library registered nothing to pass events on to: leave the window as it was.
                setCallback(window, null);
                return false;
            }
            s_next = previous;
            Hooked = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            log?.Invoke($"Quick clicks: the window library could not be read ({ex.Message}); only held presses are seen.");
            return false;
        }
    }

    /// <summary>The buttons pressed since the last call (bit i for button i), then forgets them.</summary>
    public static int Take()
    {
        var presses = s_presses;
        s_presses = 0;
        return presses;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press && button is >= 0 and < ButtonCount)
        {
            s_presses |= 1 << button;
        }
        s_next(window, button, action, mods);
    }

    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0 && Path.GetFileName(line.AsSpan(slash)).StartsWith("libraylib.so", StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(string path, string[] names)
    {
        var file = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }
        var span = file.AsSpan();
        var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = span.Slice(checked(sectionsAt + (i * sectionSize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2)
            {
                continue;
            }
            var symbols = span.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[24..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[32..])));
            var link = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]));
            var strings = span.Slice(checked(sectionsAt + (link * sectionSize)), 64);
            var names8 = span.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..])));
            for (var at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var nameAt = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(symbols[at..]));
                var rest = names8[nameAt..];
                var name = System.Text.Encoding.UTF8.GetString(rest[..Math.Max(0, rest.IndexOf((byte)0))]);
                if (Array.IndexOf(names, name) >= 0 && !found.ContainsKey(name))
                {
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbols[(at + 8)..]);
                }
            }
        }
        return found;
    }
}
