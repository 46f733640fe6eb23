using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases as the window system sends them. Raylib keeps only the button's state
/// at the end of each poll, so a press and its release that arrive in the same poll (a touchpad's tap, a quick click
/// on a slow frame) leave no trace in it. This puts a handler in front of Raylib's own on the window library's mouse
/// button callback, counts what passes and hands every event on unchanged.
/// </summary>
/// <remarks>
/// The window library is linked into Raylib's native library without exporting its functions. Its symbol table still
/// names them, so the hook reads that table from the library's file and places it where the loader put the library;
/// the placement is trusted only when it also finds an exported Raylib function at the address the loader gives. Where
/// any of that fails (another system, a stripped library), the hook is not installed and clicks work from Raylib's
/// states alone, as before.
/// </remarks>
internal static class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string KnownExport = "InitWindow";

    private static readonly ButtonCallback Handler = OnButton;
    private static ButtonCallback? _next;
    private static int _presses;
    private static int _releases;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetButtonCallback(IntPtr window, IntPtr callback);

    /// <summary>Whether the handler is in place for this window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the handler on <paramref name="window"/> (the window library's handle); null, or why it could not.</summary>
    public static string? Install(IntPtr window)
    {
        if (Installed)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux() || window == IntPtr.Zero)
        {
            return "not on Linux or no window";
        }

        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, KnownExport, out var known))
            {
                return "Raylib's library is not loaded";
            }

            if (Dladdr(known, out var info) == 0 || info.FileName == IntPtr.Zero)
            {
                return "the loader does not say where Raylib's library lies";
            }

            string file = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfSymbols.Read(file, [Setter, KnownExport]);
            if (!symbols.TryGetValue(KnownExport, out ulong knownOffset) || (ulong)(known - info.Base) != knownOffset)
            {
                return $"the symbol table of {file} does not match the loaded library";
            }

            if (!symbols.TryGetValue(Setter, out ulong setterOffset))
            {
                return $"{file} names no {Setter}";
            }

            var set = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(info.Base + (nint)setterOffset);
            var previous = set(window, Marshal.GetFunctionPointerForDelegate(Handler));
            _next = previous == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ButtonCallback>(previous);
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>The presses and releases of the left button since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (_presses, _releases);
        _presses = 0;
        _releases = 0;
        return taken;
    }

    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press)
            {
                _presses++;
            }
            else if (action == Release)
            {
                _releases++;
            }
        }

        _next?.Invoke(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedSymbol
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int Dladdr(IntPtr address, out LoadedSymbol info);

    /// <summary>The values of named functions in a 64-bit little-endian ELF file's full symbol table.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2;
        private const int SymbolSize = 24;
        private const int SectionHeaderSize = 64;
        private const int FunctionType = 2;

        public static Dictionary<string, ulong> Read(string file, IReadOnlyList<string> names)
        {
            var wanted = names.Select(n => Encoding.UTF8.GetBytes(n)).ToArray();
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);

            // Only the header, the section table and the two symbol sections are read, not the whole library.
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(handle);
            var header = ReadAt(handle, length, 0, 64);
            if (!header.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
            {
                throw new InvalidDataException($"{file} is not a 64-bit little-endian ELF file");
            }

            ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            var sections = ReadAt(handle, length, sectionsAt, (ulong)sectionCount * SectionHeaderSize);
            for (int s = 0; s < sectionCount; s++)
            {
                var section = sections.AsSpan(s * SectionHeaderSize, SectionHeaderSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                {
                    continue;
                }

                var table = ReadAt(handle, length, BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                if (link >= sectionCount)
                {
                    throw new InvalidDataException("a symbol table links to no section");
                }

                var linked = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
                var strings = ReadAt(handle, length, BinaryPrimitives.ReadUInt64LittleEndian(linked[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(linked[0x20..]));
                for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
                {
                    var symbol = table.AsSpan(at, SymbolSize);
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    if ((symbol[4] & 0xF) != FunctionType || value == 0 || nameAt >= strings.Length)
                    {
                        continue;
                    }

                    var rest = strings.AsSpan(nameAt);
                    int end = rest.IndexOf((byte)0);
                    var name = end < 0 ? rest : rest[..end];
                    for (int n = 0; n < wanted.Length; n++)
                    {
                        if (name.SequenceEqual(wanted[n]))
                        {
                            found[names[n]] = value;
                        }
                    }
                }
            }

            return found;
        }

        private static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long fileLength, ulong start, ulong count)
        {
            if (start > (ulong)fileLength || count > (ulong)fileLength - start)
            {
                throw new InvalidDataException("an ELF section lies outside the file");
            }

            var bytes = new byte[count];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = RandomAccess.Read(handle, bytes.AsSpan(read), (long)start + read);
                if (n == 0)
                {
                    throw new InvalidDataException("the ELF file ends early");
                }

                read += n;
            }

            return bytes;
        }
    }
}
