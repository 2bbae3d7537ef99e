using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Reads function addresses out of an ELF shared library's full symbol table. Raylib's library
/// carries its windowing layer inside, unexported; the symbol table still names its functions,
/// so the host can find the one it needs to see every button change (see <see cref="MouseButtonHook"/>).
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>
    /// The offsets from the load address of the named functions in a 64-bit little-endian ELF
    /// file; a name that is not there is left out. Null when the file is no such ELF or has no
    /// symbol table (a stripped build).
    /// </summary>
    public static Dictionary<string, ulong>? FindFunctions(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return null;
        if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (ulong)sectionSize * sectionCount > (ulong)elf.Length) return null;

        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n), StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var section = elf.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var symbols = Slice(elf, section);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[56..]);
            if (symbols.IsEmpty || link >= sectionCount || entrySize < 24) return null;
            var strings = Slice(elf, elf.Slice((int)sectionsAt + (int)link * sectionSize, sectionSize));
            if (strings.IsEmpty) return null;

            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (var at = 0; at + entrySize <= symbols.Length; at += entrySize)
            {
                var symbol = symbols.Slice(at, entrySize);
                if ((symbol[4] & 0xF) != FunctionType) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                foreach (var (text, bytes) in wanted)
                    if (name.SequenceEqual(bytes)) found[text] = value;
            }
            return found;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> section)
    {
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
        if (offset + size > (ulong)elf.Length) return default;
        return elf.Slice((int)offset, (int)size);
    }

    /// <summary>The file mapped at an address of this process, from the kernel's map of it (Linux).</summary>
    public static string? MappedFile(nint address, string maps)
    {
        var target = (ulong)address;
        foreach (var line in maps.Split('\n'))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
            if (target < start || target >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }
}
