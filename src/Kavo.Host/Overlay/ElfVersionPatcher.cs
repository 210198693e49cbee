using System.Buffers.Binary;
using System.Text;

namespace Kavo.Host.Overlay;

/// <summary>Relaxes a 64-bit little-endian ELF library's references to symbol versions the system lacks.</summary>
/// <remarks>
/// Renames undefined symbols to older equivalents of the same length, points their version entries at an
/// older version (or none), and marks the missing version needs weak so the dynamic loader accepts the file.
/// Defined symbols and the hash tables are left alone: only undefined references are touched.
/// </remarks>
internal static class ElfVersionPatcher
{
    private const ushort VersionIndexGlobal = 1;
    private const ushort VersionFlagWeak = 2;
    private const uint SectionDynSym = 11;
    private const uint SectionVerSym = 0x6fffffff;
    private const uint SectionVerNeed = 0x6ffffffe;

    /// <summary>A symbol reference to rewrite: its new name and the version to bind (none: the default one).</summary>
    public readonly record struct Relaxation(string NewName, string? Version);

    /// <summary>Patches <paramref name="elf"/> in place; answers how many symbol references changed.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a 64-bit little-endian ELF file with dynamic symbols.</exception>
    public static int Patch(byte[] elf, IReadOnlyDictionary<string, Relaxation> relaxations, string missingVersion)
    {
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var sections = ReadSections(span);
        var dynsym = sections.FirstOrDefault(s => s.Type == SectionDynSym);
        var versym = sections.FirstOrDefault(s => s.Type == SectionVerSym);
        var verneed = sections.FirstOrDefault(s => s.Type == SectionVerNeed);
        if (dynsym.Size == 0 || versym.Size == 0 || verneed.Size == 0) throw new InvalidDataException("the library has no versioned dynamic symbols");
        ulong strings = sections[(int)dynsym.Link].Offset;

        var versions = new Dictionary<string, ushort>();
        var missing = new List<int>();
        for (ulong need = verneed.Offset; ;)
        {
            var entry = span[(int)need..];
            int count = Read16(entry[2..]);
            ulong aux = need + Read32(entry[8..]);
            for (int i = 0; i < count; i++)
            {
                var auxEntry = span[(int)aux..];
                string name = ReadString(span, strings + Read32(auxEntry[8..]));
                versions.TryAdd(name, (ushort)Read16(auxEntry[6..]));
                if (name == missingVersion) missing.Add((int)aux);
                uint nextAux = Read32(auxEntry[12..]);
                if (nextAux == 0) break;
                aux += nextAux;
            }
            uint next = Read32(entry[12..]);
            if (next == 0) break;
            need += next;
        }

        int changed = 0;
        int symbolCount = (int)(dynsym.Size / dynsym.EntrySize);
        for (int i = 0; i < symbolCount; i++)
        {
            var symbol = span[(int)(dynsym.Offset + (ulong)i * dynsym.EntrySize)..];
            bool undefined = Read16(symbol[6..]) == 0;
            ulong nameAt = strings + Read32(symbol);
            string name = ReadString(span, nameAt);
            if (!undefined || !relaxations.TryGetValue(name, out var relaxation)) continue;
            if (relaxation.NewName.Length != name.Length) throw new ArgumentException($"'{relaxation.NewName}' must keep the length of '{name}'");
            Encoding.ASCII.GetBytes(relaxation.NewName).CopyTo(span[(int)nameAt..]);
            ushort version = relaxation.Version is { } wanted && versions.TryGetValue(wanted, out var index) ? index : VersionIndexGlobal;
            BinaryPrimitives.WriteUInt16LittleEndian(span[(int)(versym.Offset + (ulong)i * 2)..], version);
            changed++;
        }
        foreach (var aux in missing)
            BinaryPrimitives.WriteUInt16LittleEndian(span[(aux + 4)..], (ushort)(Read16(span[(aux + 4)..]) | VersionFlagWeak));
        return changed;
    }

    private readonly record struct Section(uint Type, ulong Offset, ulong Size, uint Link, ulong EntrySize);

    private static Section[] ReadSections(ReadOnlySpan<byte> span)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int size = Read16(span[0x3A..]);
        int count = Read16(span[0x3C..]);
        var sections = new Section[count];
        for (int i = 0; i < count; i++)
        {
            var header = span[(int)(offset + (ulong)(i * size))..];
            sections[i] = new Section(Read32(header[4..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]),
                BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]), Read32(header[0x28..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]));
        }
        return sections;
    }

    private static int Read16(ReadOnlySpan<byte> span) => BinaryPrimitives.ReadUInt16LittleEndian(span);

    private static uint Read32(ReadOnlySpan<byte> span) => BinaryPrimitives.ReadUInt32LittleEndian(span);

    private static string ReadString(ReadOnlySpan<byte> span, ulong offset)
    {
        var text = span[(int)offset..];
        return Encoding.ASCII.GetString(text[..text.IndexOf((byte)0)]);
    }
}
