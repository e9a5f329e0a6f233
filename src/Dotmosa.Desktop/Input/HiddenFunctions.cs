using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Dotmosa.Desktop.Files;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// Finds functions that a loaded Linux library holds but does not export, by their names in the full symbol table
/// of its file (kept when the library is not stripped). The window library links its windowing layer in and exports
/// none of it. Where the file is not a 64-bit ELF, has no full symbol table, or its table does not match the library
/// as loaded (an exported function found there must sit where the loader put it), nothing is found.
/// </summary>
internal static partial class HiddenFunctions
{
    private const int SectionHeaderTableOffset = 0x28;
    private const int SectionHeaderSizeOffset = 0x3A;
    private const int SectionCountOffset = 0x3C;
    private const uint FullSymbolTable = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    /// <summary>Each named function's address in this process, or null for all when any is missing.</summary>
    /// <param name="exported">An address the library exports, which tells its file and where it is loaded.</param>
    /// <param name="exportedName">That export's name, to check the table against the library as loaded.</param>
    public static nint[]? Find(nint exported, string exportedName, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || exported == 0)
            return null;
        try
        {
            if (dladdr(exported, out LoadedAt loaded) == 0 || loaded.File == 0)
                return null;
            string? path = Marshal.PtrToStringUTF8(loaded.File);
            if (path is null)
                return null;
            Dictionary<string, long>? functions = ReadFunctions(path, [exportedName, .. names]);
            if (functions is null || !functions.TryGetValue(exportedName, out long check) || loaded.Base + (nint)check != exported)
                return null;
            var found = new nint[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                if (!functions.TryGetValue(names[i], out long value))
                    return null;
                found[i] = loaded.Base + (nint)value;
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException
            or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The file's offsets of the wanted function names in its full symbol table; null when it has none.</summary>
    private static Dictionary<string, long>? ReadFunctions(string path, string[] wanted)
    {
        // Mapped, not read: the tables are a few hundred kilobytes that would stay in the heap uncollected.
        using var file = new MappedFile(path);
        ReadOnlySpan<byte> bytes = file.Bytes;
        ReadOnlySpan<byte> header = Slice(bytes, 0, 64);
        if (header is not [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, ..])
            return null;
        long sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(header[SectionHeaderTableOffset..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[SectionHeaderSizeOffset..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[SectionCountOffset..]);
        ReadOnlySpan<byte> sections = Slice(bytes, sectionsAt, sectionSize * sectionCount);
        for (int i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> section = sections.Slice(i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != FullSymbolTable)
                continue;
            int namesSection = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            ReadOnlySpan<byte> strings = sections.Slice(namesSection * sectionSize, sectionSize);
            ReadOnlySpan<byte> symbols = Slice(bytes, BinaryPrimitives.ReadInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadInt64LittleEndian(section[0x20..]));
            ReadOnlySpan<byte> text = Slice(bytes, BinaryPrimitives.ReadInt64LittleEndian(strings[0x18..]), BinaryPrimitives.ReadInt64LittleEndian(strings[0x20..]));
            return Functions(symbols, text, wanted);
        }
        return null;
    }

    private static Dictionary<string, long> Functions(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> text, string[] wanted)
    {
        byte[][] names = Array.ConvertAll(wanted, static n => Encoding.UTF8.GetBytes(n + "\0"));
        var found = new Dictionary<string, long>();
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            ReadOnlySpan<byte> symbol = symbols.Slice(at, SymbolSize);
            long value = BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]);
            if ((symbol[4] & 0xF) != FunctionType || value == 0)
                continue;
            ReadOnlySpan<byte> name = text[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
            for (int i = 0; i < names.Length; i++)
            {
                if (name.StartsWith(names[i]))
                    found[wanted[i]] = value;
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long offset, long length)
    {
        if (offset < 0 || length < 0 || offset > file.Length - length)
            throw new IOException("The library's file ends early.");
        return file.Slice((int)offset, (int)length);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedAt
    {
        public nint File;
        public nint Base;
        public nint NearestName;
        public nint NearestAddress;
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(nint address, out LoadedAt info);
}
