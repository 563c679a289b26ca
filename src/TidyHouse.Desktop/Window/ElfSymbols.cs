/*
 * Finds functions by name in a shared library on disk, without loading it. Find checks the ELF
 * header, reads the section table, and from the first full symbol table follows a link to the
 * section that holds its names. It then walks the symbols and compares raw name bytes. Read
 * fetches each block and throws when one lies outside the file, which Find turns into null.
 */
using System.Buffers.Binary;
using System.Text;

namespace TidyHouse.Desktop.Window;

/// <summary>Reads the addresses of named functions from the full symbol table of a 64-bit little-endian
/// ELF shared library, local ones included (the window library keeps its window-system layer inside and
/// exports none of it).</summary>
public static class ElfSymbols
{
    const int SymbolTable = 2; // SHT_SYMTAB

    /// <summary>The offsets from the library's load address of the <paramref name="names"/> found; a name
    /// that is not there is left out. Null when the file is no such library or has no symbol table.</summary>
    public static Dictionary<string, ulong>? Find(string path, params string[] names)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[64];
            if (file.Read(header) != 64) return null;
            if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F') return null;
            if (header[4] != 2 || header[5] != 1) return null; // 64-bit, little-endian
            long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
            // Entries of at least 64 bytes hold all the fields read below; a larger size still
            // works, because sections are stepped by the file's own entry size.
            if (sectionSize < 64 || sectionCount == 0 || sectionsAt <= 0 || sectionsAt >= file.Length) return null;
            var sections = Read(file, sectionsAt, (long)sectionSize * sectionCount);

            (long offset, long size, int link) Section(int i)
            {
                var s = sections.AsSpan(i * sectionSize, sectionSize);
                return ((long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]),
                        (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]),
                        (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]));
            }

            for (int i = 0; i < sectionCount; i++)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(sections.AsSpan(i * sectionSize + 4)) != SymbolTable) continue;
                var (symbolsAt, symbolsSize, link) = Section(i);
                // The link is the index of the section holding this table's names; index 0 is
                // ELF's reserved empty section, so it cannot be one.
                if (link <= 0 || link >= sectionCount) return null;
                var (namesAt, namesSize, _) = Section(link);
                var symbols = Read(file, symbolsAt, symbolsSize);
                var strings = Read(file, namesAt, namesSize);
                var wanted = names.Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n))).ToArray();
                var found = new Dictionary<string, ulong>();
                // A symbol entry takes 24 bytes, so a 240-byte table gives offsets 0 to 216, and a
                // partial entry at the end is ignored. The walk stops early once every wanted name
                // is found.
                for (int at = 0; at + 24 <= symbols.Length && found.Count < wanted.Length; at += 24)
                {
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols.AsSpan(at));
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbols.AsSpan(at + 8));
                    // Value 0 is typical of symbols the library only imports, and name offset 0
                    // means unnamed. An offset too large for an int turns negative in the cast and
                    // is dropped here too.
                    if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                    var rest = strings.AsSpan(nameAt);
                    int end = rest.IndexOf((byte)0);
                    var name = end < 0 ? rest : rest[..end];
                    // Where several symbols share a name, which local ones may, TryAdd keeps the
                    // first.
                    foreach (var w in wanted)
                        if (name.SequenceEqual(w.Bytes)) found.TryAdd(w.Name, value);
                }
                // May be empty: the table was read but held none of the names, unlike null.
                return found;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    static byte[] Read(FileStream file, long at, long size)
    {
        if (at < 0 || size < 0 || at + size > file.Length || size > int.MaxValue) throw new ArgumentException("outside the file");
        var bytes = new byte[size];
        file.Position = at;
        file.ReadExactly(bytes);
        return bytes;
    }
}
