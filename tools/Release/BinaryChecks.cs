using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Vantor.Release;

/// <summary>Reads just enough of program and picture files to tell what they are: ELF, PE, Mach-O, PNG and .ico headers.</summary>
internal static class BinaryChecks
{
    private const int ResourceGroupIcon = 14;
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A 64-bit x86 ELF program or library.</summary>
    public static bool IsLinuxX64(byte[] file) =>
        file.Length > 0x14 && file[0] == 0x7F && file[1] == 'E' && file[2] == 'L' && file[3] == 'F' && file[4] == 2
        && BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x12)) == 0x3E;

    /// <summary>The processor a 64-bit Mach-O program is for: "x64", "arm64", or null for anything else.</summary>
    public static string? MacProcessor(byte[] file)
    {
        if (file.Length < 8 || BinaryPrimitives.ReadUInt32LittleEndian(file) != 0xFEEDFACF)
        {
            return null;
        }
        return BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)) switch
        {
            0x01000007 => "x64",
            0x0100000C => "arm64",
            _ => null,
        };
    }

    /// <summary>True when a 64-bit Mach-O program carries a code signature, without which macOS on Apple processors will not run it.</summary>
    public static bool HasCodeSignature(byte[] file)
    {
        const uint codeSignature = 0x1D;
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != 0xFEEDFACF)
        {
            return false;
        }
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= file.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at)) == codeSignature)
            {
                return true;
            }
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
        }
        return false;
    }

    /// <summary>The width and height of a PNG file, or null when it is not one.</summary>
    public static (int Width, int Height)? PngSize(byte[] file)
    {
        if (file.Length < 24 || !file.AsSpan(0, 8).SequenceEqual(PngSignature) || file[12] != 'I' || file[15] != 'R')
        {
            return null;
        }
        return (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20)));
    }

    /// <summary>The sizes of an .ico file's images, each checked to be a PNG of the size its entry gives.</summary>
    public static List<int> IcoSizes(byte[] file)
    {
        if (file.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2)) != 1)
        {
            throw new ReleaseException("the .ico file has no icon header");
        }
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = file.AsSpan(6 + 16 * i, 16);
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            if (offset < 0 || length < 0 || offset > file.Length - length || PngSize(file.AsSpan(offset, length).ToArray()) != (size, size))
            {
                throw new ReleaseException($"the .ico file's {size}×{size} image is not a PNG of that size");
            }
            sizes.Add(size);
        }
        return sizes;
    }

    /// <summary>What a Windows program is: its machine, whether it opens without a console, and the sizes of its icon.</summary>
    public static (Machine Machine, bool Windowed, List<int> IconSizes) WindowsProgram(byte[] file)
    {
        using var pe = new PEReader(new MemoryStream(file, writable: false));
        var headers = pe.PEHeaders;
        if (headers.PEHeader is not { } header)
        {
            throw new ReleaseException("the program has no PE header");
        }
        var sizes = new List<int>();
        var table = header.ResourceTableDirectory;
        if (table.Size > 0)
        {
            var block = pe.GetSectionData(table.RelativeVirtualAddress);
            var resources = block.GetContent(0, Math.Min(block.Length, table.Size)).ToArray();
            sizes = GroupIconSizes(resources, pe);
        }
        return (headers.CoffHeader.Machine, header.Subsystem == Subsystem.WindowsGui, sizes);
    }

    // Resources are a tree of type, name and language; the icon group's data lists the sizes it holds.
    private static List<int> GroupIconSizes(byte[] resources, PEReader pe)
    {
        foreach (var (id, offset) in DirectoryEntries(resources, 0))
        {
            if (id != ResourceGroupIcon || !IsSubdirectory(offset))
            {
                continue;
            }
            foreach (var (_, nameOffset) in DirectoryEntries(resources, offset & 0x7FFFFFFF))
            {
                foreach (var (_, languageOffset) in DirectoryEntries(resources, nameOffset & 0x7FFFFFFF))
                {
                    var data = resources.AsSpan(languageOffset);
                    int rva = BinaryPrimitives.ReadInt32LittleEndian(data);
                    int length = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
                    var group = pe.GetSectionData(rva).GetContent(0, length).ToArray();
                    int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
                    var sizes = new List<int>();
                    for (int i = 0; i < count; i++)
                    {
                        byte width = group[6 + 14 * i];
                        sizes.Add(width == 0 ? 256 : width);
                    }
                    return sizes;
                }
            }
        }
        return [];
    }

    private static bool IsSubdirectory(int offset) => (offset & unchecked((int)0x80000000)) != 0;

    private static IEnumerable<(int Id, int Offset)> DirectoryEntries(byte[] resources, int at)
    {
        int named = BinaryPrimitives.ReadUInt16LittleEndian(resources.AsSpan(at + 12));
        int numbered = BinaryPrimitives.ReadUInt16LittleEndian(resources.AsSpan(at + 14));
        for (int i = 0; i < named + numbered; i++)
        {
            int entry = at + 16 + 8 * i;
            yield return (BinaryPrimitives.ReadInt32LittleEndian(resources.AsSpan(entry)), BinaryPrimitives.ReadInt32LittleEndian(resources.AsSpan(entry + 4)));
        }
    }
}
