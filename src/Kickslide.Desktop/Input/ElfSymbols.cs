/*
 * Finds where functions sit inside a library file by walking its section headers to the symbol
 * table, then matching each symbol's name through the string table that section links to.
 * MouseButtonEvents uses two of these values, one for an exported function and one for a function
 * that is not exported, to work out the latter's address in memory. Malformed headers give null,
 * while failures to read the file reach the caller as exceptions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kickslide.Desktop.Input;

/// <summary>Reads the offsets of named functions from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// The section type of the full symbol table, which stripping removes; the dynamic table has
    /// another type and is skipped.
    /// </summary>
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;

    /// <summary>The named symbols found, by name; null when the file is not such an ELF file or has no symbol table.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null; // 64-bit, little-endian
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // Entries under 64 bytes would be too short for the header fields read below.
        if (entry < 64 || sectionsAt <= 0 || sectionsAt + (long)entry * count > bytes.Length) return null;

        var wanted = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (var i = 0; i < count; i++)
        {
            var header = span.Slice((int)(sectionsAt + (long)i * entry), entry);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            // For a symbol table, the link is the index of the section holding its names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count || at < 0 || at + size > bytes.Length) return null;
            var strings = span.Slice((int)(sectionsAt + (long)link * entry), entry);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt < 0 || stringsAt + stringsSize > bytes.Length) return null;
            var table = span.Slice((int)stringsAt, (int)stringsSize);
            // A partial last entry is ignored: with 60 bytes, symbols at 0 and 24 are read, but 48
            // + 24 exceeds 60.
            for (long s = at; s + SymbolSize <= at + size; s += SymbolSize)
            {
                var symbol = span.Slice((int)s, SymbolSize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Name offset 0 means the symbol has no name.
                if (nameAt <= 0 || nameAt >= table.Length) continue;
                var rest = table[nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                if (!wanted.Contains(name)) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols have value 0 and are left out; a later duplicate name replaces
                // the earlier value.
                if (value != 0) found[name] = value;
            }
        }
        // Names not found are simply absent, so the caller must check each one; without a symbol
        // table the result is empty.
        return found;
    }
}
