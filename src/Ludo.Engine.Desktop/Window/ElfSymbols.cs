/*
 * Walks the section headers of an ELF file, and for each symbol table loads the string table
 * linked to it and picks out the wanted functions. Addresses are returned as the file stores them,
 * so a caller has to add where the library was loaded, as GlfwButtonEvents does with its anchor
 * symbol. Names that are not found are simply absent from the result.
 */
using System.Text;

namespace Ludo.Engine.Desktop.Window;

/// <summary>Reads function addresses, local ones included, from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SHT_SYMTAB = 2;
    private const byte STT_FUNC = 2;
    private const int SYMBOL_SIZE = 24;

    /// <summary>The file-relative addresses of those of <paramref name="names"/> that the file's symbol table has.</summary>
    public static Dictionary<string, ulong> Read(string path, ICollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        using var reader = new BinaryReader(File.OpenRead(path));
        // The magic is the bytes 7F 45 4C 46 read as a little-endian integer; the next two bytes
        // are the class (2 is 64-bit) and the byte order (1 is little-endian).
        if (reader.ReadUInt32() != 0x464C457F || reader.ReadByte() != 2 || reader.ReadByte() != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file.");
        // The file header holds the section table's offset at 0x28, and the entry size and entry
        // count from 0x3A.
        reader.BaseStream.Position = 0x28;
        var sectionsAt = reader.ReadInt64();
        reader.BaseStream.Position = 0x3A;
        var sectionSize = reader.ReadUInt16();
        var sectionCount = reader.ReadUInt16();

        for (var i = 0; i < sectionCount; i++)
        {
            var section = Section(reader, sectionsAt + (long)i * sectionSize);
            if (section.Type != SHT_SYMTAB) continue;
            var strings = Section(reader, sectionsAt + (long)section.Link * sectionSize);
            reader.BaseStream.Position = strings.Offset;
            var text = reader.ReadBytes((int)strings.Size);
            // A partial entry at the end is left unread.
            for (long s = 0; s + SYMBOL_SIZE <= section.Size; s += SYMBOL_SIZE)
            {
                reader.BaseStream.Position = section.Offset + s;
                var nameAt = reader.ReadInt32();
                var info = reader.ReadByte();
                // Skips the one-byte visibility and two-byte section index that precede the value.
                reader.BaseStream.Position += 3;
                var value = reader.ReadUInt64();
                // The low four bits are the symbol type and the high four its binding, so local
                // functions (0x02) pass as global ones (0x12) do. A zero value is an undefined
                // symbol.
                if ((info & 0xF) != STT_FUNC || value == 0 || nameAt <= 0 || nameAt >= text.Length) continue;
                var end = Array.IndexOf(text, (byte)0, nameAt);
                var name = Encoding.ASCII.GetString(text, nameAt, (end < 0 ? text.Length : end) - nameAt);
                if (names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    /// <summary>
    /// Moves the shared reader, so callers set the position again before reading on.
    /// </summary>
    private static (uint Type, long Offset, long Size, uint Link) Section(BinaryReader reader, long at)
    {
        reader.BaseStream.Position = at + 4;
        var type = reader.ReadUInt32();
        reader.BaseStream.Position = at + 0x18;
        var offset = reader.ReadInt64();
        var size = reader.ReadInt64();
        var link = reader.ReadUInt32();
        return (type, offset, size, link);
    }
}
