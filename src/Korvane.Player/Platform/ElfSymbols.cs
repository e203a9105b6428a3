using System.Runtime.InteropServices;
using System.Text;

namespace Korvane.Player.Platform;

/// <summary>
/// Finds functions of a loaded native library that it does not export, by their names in the library
/// file's own symbol table. The window library links its windowing layer in without exporting it, and
/// the player needs two of its functions. Every failure (another platform, a stripped or unreadable
/// file, a missing name) gives null: the caller goes without, never crashes.
/// </summary>
internal static class ElfSymbols
{
    private const uint SectionSymbolTable = 2;
    private const int SymbolTypeFunction = 2;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="exported"/>,
    /// or null. The exported function's own entry must agree with its loaded address, or the file on
    /// disk is not the one loaded.
    /// </summary>
    public static IReadOnlyDictionary<string, IntPtr>? Resolve(IntPtr library, string exported, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(library, exported, out var exportedAddress)) return null;
            if (dladdr(exportedAddress, out var info) == 0 || info.FileName == IntPtr.Zero) return null;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null || !File.Exists(path)) return null;
            var wanted = new HashSet<string>(names, StringComparer.Ordinal) { exported };
            var values = ReadFunctionSymbols(File.ReadAllBytes(path), wanted);
            if (values is null || !values.TryGetValue(exported, out var exportedValue)) return null;
            if (info.BaseAddress + (nint)exportedValue != exportedAddress) return null;
            var result = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
            foreach (var name in names)
            {
                if (!values.TryGetValue(name, out var value)) return null;
                result[name] = info.BaseAddress + (nint)value;
            }
            return result;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The values of the wanted function symbols of a 64-bit little-endian ELF file, or null when it is not one.</summary>
    internal static Dictionary<string, ulong>? ReadFunctionSymbols(ReadOnlySpan<byte> file, IReadOnlySet<string> wanted)
    {
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return null;
        if (file[4] != 2 || file[5] != 1) return null; // 64-bit, little-endian
        var sectionsAt = U64(file, 0x28);
        var sectionSize = U16(file, 0x3a);
        var sectionCount = U16(file, 0x3c);
        if (sectionSize < 64 || !Fits(file, sectionsAt, (ulong)sectionSize * sectionCount)) return null;
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = (int)sectionsAt + s * sectionSize;
            if (U32(file, header + 4) != SectionSymbolTable) continue;
            var symbolsAt = U64(file, header + 0x18);
            var symbolsSize = U64(file, header + 0x20);
            var link = U32(file, header + 0x28);
            var entrySize = U64(file, header + 0x38);
            if (entrySize < 24 || link >= sectionCount || !Fits(file, symbolsAt, symbolsSize)) return null;
            var names = (int)sectionsAt + (int)link * sectionSize;
            var namesAt = U64(file, names + 0x18);
            var namesSize = U64(file, names + 0x20);
            if (!Fits(file, namesAt, namesSize)) return null;
            var strings = file.Slice((int)namesAt, (int)namesSize);
            for (ulong at = 0; at + entrySize <= symbolsSize; at += entrySize)
            {
                var entry = (int)(symbolsAt + at);
                if ((file[entry + 4] & 0xf) != SymbolTypeFunction) continue;
                var nameAt = U32(file, entry);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.UTF8.GetString(rest[..end]);
                if (wanted.Contains(name)) found[name] = U64(file, entry + 8);
            }
        }
        return found;
    }

    private static bool Fits(ReadOnlySpan<byte> file, ulong at, ulong size) => at <= (ulong)file.Length && size <= (ulong)file.Length - at;

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr BaseAddress;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
