/*
 * Writes icon containers from drawn PNGs and reads them back, then damages single fields and
 * expects a ReleaseException. The damage is done by byte offset, so the tests rely on the layouts:
 * little-endian fields in ICO, with a 6-byte header and 16-byte entries, and big-endian ones in
 * ICNS, with an 8-byte header before the elements.
 */
using System.Buffers.Binary;

namespace Vantor.Release.Tests;

/// <summary>The Windows and macOS icon containers: every image where its entry says, and a damaged file refused.</summary>
public class IconFileTests
{
    private static readonly IconImages Icons = new();

    [Fact]
    public void An_ico_file_lists_each_size_once_with_its_png_where_the_entry_points()
    {
        var file = IcoFile.Write([.. IcoFile.Sizes.Select(size => (size, Icons.Png(size)))]);

        Assert.Equal(IcoFile.Sizes, BinaryChecks.IcoSizes(file));
        // The image count is the third 16-bit field of the ICO header, at byte 4.
        Assert.Equal((ushort)IcoFile.Sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4)));
        // 256 is written as 0 in the one-byte width and height.
        var last = file.AsSpan(6 + 16 * (IcoFile.Sizes.Length - 1), 16);
        Assert.Equal((0, 0), (last[0], last[1]));
    }

    [Fact]
    public void An_ico_entry_pointing_past_the_end_is_refused()
    {
        var file = IcoFile.Write([(16, Icons.Png(16))]);
        // Byte 12 of an entry holds its image's offset. Set to the file's length, it places even
        // the first byte of the image outside the file.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6 + 12), file.Length);

        Assert.Throws<ReleaseException>(() => BinaryChecks.IcoSizes(file));
    }

    [Fact]
    public void An_icns_file_reads_back_every_element_as_the_png_of_its_size()
    {
        var file = IcnsFile.Write([.. IcnsFile.Elements.Select(e => (e.Type, Icons.Png(e.Size)))]);

        var elements = IcnsFile.Read(file);

        Assert.Equal(IcnsFile.Elements.Select(e => e.Type), elements.Select(e => e.Type));
        Assert.All(elements.Zip(IcnsFile.Elements), pair => Assert.Equal((pair.Second.Size, pair.Second.Size), BinaryChecks.PngSize(pair.First.Data)));
        // The total at byte 4 counts the whole file, its own header included.
        Assert.Equal((uint)file.Length, BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)));
    }

    public static TheoryData<string> Damages => new("magic", "total", "element", "cut");

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_icns_file_is_refused(string damage)
    {
        var file = IcnsFile.Write([("icp4", Icons.Png(16)), ("ic07", Icons.Png(128))]);
        switch (damage)
        {
            case "magic":
                file[0] = (byte)'x';
                break;
            case "total":
                // Claims one byte more than the file has.
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length + 1);
                break;
            case "element":
                // Byte 12 is the length of the first element, after the 8-byte header and the
                // 4-byte type. That element starts at byte 8, so a length equal to the file's runs
                // 8 bytes past the end.
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), (uint)file.Length);
                break;
            case "cut":
                // The total is rewritten to match the shorter file, so the only thing left wrong
                // is the last element, which now lacks 5 bytes.
                file = file[..^5];
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
                break;
        }

        Assert.Throws<ReleaseException>(() => IcnsFile.Read(file));
    }

    [Fact]
    public void Each_size_is_drawn_at_that_size_not_scaled_from_another()
    {
        var small = PngReader.Read(Icons.Png(32));
        var large = PngReader.Read(Icons.Png(256));

        Assert.Equal((32, 32), (small.Width, small.Height));
        Assert.Equal((256, 256), (large.Width, large.Height));
        Assert.NotEqual(Icons.Png(32), Icons.Png(64));
    }
}
