/*
 * Lays out binary serialization streams by hand for the save file tests, writing through a
 * BinaryWriter into one memory buffer. A caller starts with Header, chains the records and inline
 * values in stream order, ends with MessageEnd and takes the bytes from ToArray. Neither order nor
 * object ids nor member counts are checked, which is what lets tests build malformed files; a
 * valid one depends on the caller.
 */
using System.Text;

namespace Vantor.Game.Tests.Data;

/// <summary>
/// Builds [MS-NRBF] streams record by record, so tests can lay out graphs the way other writers do.
/// Each method appends one record (or one inline member value) and returns the writer.
/// </summary>
internal sealed class NrbfFixtureWriter
{
    private readonly MemoryStream buffer = new();
    /// <summary>
    /// BinaryWriter fits the format as it is: integers are little-endian and strings are UTF-8
    /// behind a variable-length byte count.
    /// </summary>
    private readonly BinaryWriter writer;

    public NrbfFixtureWriter()
    {
        writer = new BinaryWriter(buffer, Encoding.UTF8);
    }

    public NrbfFixtureWriter Header(int rootId = 1)
    {
        writer.Write((byte)0);
        writer.Write(rootId);
        // The header id, followed by major version 1 and minor version 0.
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        return this;
    }

    public NrbfFixtureWriter Library(int id, string name)
    {
        writer.Write((byte)12);
        writer.Write(id);
        writer.Write(name);
        return this;
    }

    /// <summary>A class record with full member type information; its member values follow.</summary>
    public NrbfFixtureWriter ClassWithMembersAndTypes(int id, string className, int libraryId, params NrbfMember[] members)
    {
        writer.Write((byte)5);
        writer.Write(id);
        writer.Write(className);
        writer.Write(members.Length);
        // The format wants all names first, then all type bytes, then the extra type details, so
        // these three loops can't be merged.
        foreach (var member in members)
        {
            writer.Write(member.Name);
        }

        foreach (var member in members)
        {
            writer.Write(member.BinaryType);
        }

        foreach (var member in members)
        {
            // Primitives add their type code and classes their name and library id. Strings, type
            // 1, have no details and write nothing here.
            if (member.BinaryType == 0)
            {
                writer.Write(member.PrimitiveType);
            }
            else if (member.BinaryType == 4)
            {
                writer.Write(member.ClassName!);
                writer.Write(member.LibraryId);
            }
        }

        // The library id comes after the member details, directly before the member values.
        writer.Write(libraryId);
        return this;
    }

    /// <summary>A class record that reuses the member layout of the earlier record <paramref name="metadataId"/>.</summary>
    public NrbfFixtureWriter ClassWithId(int id, int metadataId)
    {
        // Neither names nor types are repeated, so the record metadataId must already stand in the
        // stream.
        writer.Write((byte)1);
        writer.Write(id);
        writer.Write(metadataId);
        return this;
    }

    /// <summary>A single-dimensional BinaryArray of class-typed elements; its elements follow.</summary>
    public NrbfFixtureWriter ClassArray(int id, int length, string elementClass, int libraryId)
    {
        writer.Write((byte)7);
        writer.Write(id);
        // Array kind 0 is a plain single-dimensional array; then follow its rank of 1, its length
        // and the element type, 4 for a class.
        writer.Write((byte)0);
        writer.Write(1);
        writer.Write(length);
        writer.Write((byte)4);
        writer.Write(elementClass);
        writer.Write(libraryId);
        return this;
    }

    public NrbfFixtureWriter ObjectString(int id, string value)
    {
        writer.Write((byte)6);
        writer.Write(id);
        writer.Write(value);
        return this;
    }

    public NrbfFixtureWriter Reference(int id)
    {
        writer.Write((byte)9);
        writer.Write(id);
        return this;
    }

    public NrbfFixtureWriter Null()
    {
        writer.Write((byte)10);
        return this;
    }

    public NrbfFixtureWriter NullRun(int count)
    {
        // A run takes five bytes whatever its count, so a tiny file can declare a huge array.
        writer.Write((byte)14);
        writer.Write(count);
        return this;
    }

    public NrbfFixtureWriter MessageEnd()
    {
        writer.Write((byte)11);
        return this;
    }

    public NrbfFixtureWriter Int32(int value)
    {
        // Primitive member values stand bare, without a record type byte, because the class record
        // has already declared their types.
        writer.Write(value);
        return this;
    }

    public NrbfFixtureWriter Boolean(bool value)
    {
        writer.Write(value);
        return this;
    }

    public NrbfFixtureWriter Single(float value)
    {
        writer.Write(value);
        return this;
    }

    public byte[] ToArray()
    {
        writer.Flush();
        return buffer.ToArray();
    }
}
