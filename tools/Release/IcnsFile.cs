using System.Buffers.Binary;
using System.Text;

namespace Vantor.Release;

/// <summary>
/// Writes and reads macOS .icns files: the "icns" magic and total length, then one element per
/// image, each a four-letter type, its length and a whole PNG file.
/// </summary>
internal static class IcnsFile
{
    /// <summary>The element types that hold PNG images, with their size in pixels.</summary>
    public static readonly (string Type, int Size)[] Elements =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    private const int HeaderSize = 8;

    public static byte[] Write(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        using var file = new MemoryStream();
        var header = new byte[HeaderSize];
        Encoding.ASCII.GetBytes("icns", header);
        long total = HeaderSize + images.Sum(i => HeaderSize + (long)i.Png.Length);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), checked((uint)total));
        file.Write(header);
        foreach (var (type, png) in images)
        {
            if (type.Length != 4)
            {
                throw new ArgumentException($"An icns element type has four letters, not \"{type}\".", nameof(images));
            }
            var element = new byte[HeaderSize];
            Encoding.ASCII.GetBytes(type, element);
            BinaryPrimitives.WriteUInt32BigEndian(element.AsSpan(4), checked((uint)(HeaderSize + png.Length)));
            file.Write(element);
            file.Write(png);
        }
        return file.ToArray();
    }

    /// <summary>The elements of an .icns file, by type; throws when the file's lengths do not add up.</summary>
    public static List<(string Type, byte[] Data)> Read(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < HeaderSize || Encoding.ASCII.GetString(file, 0, 4) != "icns")
        {
            throw new ReleaseException("the icon file does not start with \"icns\"");
        }
        uint total = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
        if (total != file.Length)
        {
            throw new ReleaseException($"the icon file says it is {total} bytes long but has {file.Length}");
        }
        var elements = new List<(string, byte[])>();
        int at = HeaderSize;
        while (at < file.Length)
        {
            if (file.Length - at < HeaderSize)
            {
                throw new ReleaseException($"the icon file ends inside an element header at byte {at}");
            }
            string type = Encoding.ASCII.GetString(file, at, 4);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            if (length < HeaderSize || length > file.Length - at)
            {
                throw new ReleaseException($"the icon element \"{type}\" at byte {at} claims {length} bytes");
            }
            elements.Add((type, file.AsSpan(at + HeaderSize, (int)length - HeaderSize).ToArray()));
            at += (int)length;
        }
        return elements;
    }
}
