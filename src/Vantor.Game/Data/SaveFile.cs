/*
 * Turns the player's SaveData into bytes record by record and back again, with no reflection over
 * the types. Write checks the record, then emits the stream header, the library, the root class,
 * the level array and the level records, tying them together by object ids it hands out as it
 * goes. Read lets NrbfDecoder build a tree of records, which ToSaveData and ReadLevels copy into
 * new objects through Member, the helper that turns a bad member into a SaveFileFormatException.
 * The two member tables drive only the writing side; reading looks members up by name, so a
 * renamed member must change in both places.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Vantor.Game.Data;

/// <summary>
/// Reads and writes the save file: one [MS-NRBF] object graph whose root is a <see cref="SaveData"/> record.
/// </summary>
public static class SaveFile
{
    /// <summary>The library name written into the file's library record. Reading ignores it.</summary>
    public const string LibraryName = "Vantor.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>More levels than any save file of ours holds; a larger array is treated as damage.</summary>
    public const int MaxLevelCount = 1024;

    // Record type tags.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    // Member type tags and primitive type codes.
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeClass = 4;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;
    private const byte BinaryArraySingle = 0;

    /// <summary>
    /// Object ids must be unique within a stream because references find records by them. The root
    /// and the library take 1 and 2, and Write numbers everything else from 3.
    /// </summary>
    private const int RootId = 1;
    private const int LibraryId = 2;

    // Member name, member type, primitive code or class-typed member's type name, in file order.
    private static readonly (string Name, byte BinaryType, byte Primitive, string? ClassName)[] SaveDataMembers =
    [
        ("userId", BinaryTypePrimitive, PrimitiveInt32, null),
        ("username", BinaryTypeString, 0, null),
        ("levelCurrent", BinaryTypePrimitive, PrimitiveInt32, null),
        ("planeCurrent", BinaryTypePrimitive, PrimitiveInt32, null),
        ("sfx", BinaryTypePrimitive, PrimitiveBoolean, null),
        ("music", BinaryTypePrimitive, PrimitiveBoolean, null),
        ("highScore", BinaryTypePrimitive, PrimitiveInt32, null),
        ("adCounter", BinaryTypePrimitive, PrimitiveInt32, null),
        ("adCounterMax", BinaryTypePrimitive, PrimitiveInt32, null),
        ("levelObjs", BinaryTypeClass, 0, "LevelObj[]"),
        ("plays", BinaryTypePrimitive, PrimitiveInt32, null),
        ("rated", BinaryTypePrimitive, PrimitiveBoolean, null),
    ];

    /// <summary>
    /// The order and types must match the three value writes in Write's level loop. Values carry
    /// neither name nor tag, so a swapped row would make the decoder read the 4 + 1 + 4 bytes of a
    /// level at the wrong boundaries.
    /// </summary>
    private static readonly (string Name, byte BinaryType, byte Primitive, string? ClassName)[] LevelObjMembers =
    [
        ("no", BinaryTypePrimitive, PrimitiveInt32, null),
        ("available", BinaryTypePrimitive, PrimitiveBoolean, null),
        ("score", BinaryTypePrimitive, PrimitiveSingle, null),
    ];

    /// <summary>Writes <paramref name="data"/> to <paramref name="stream"/> as a complete object graph. The stream stays open.</summary>
    /// <exception cref="ArgumentException">
    /// <see cref="SaveData.levelObjs"/> or one of its entries is null, or it has more than <see cref="MaxLevelCount"/> entries;
    /// nothing is written then.
    /// </exception>
    public static void Write(Stream stream, SaveData data)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(data);
        LevelObj[] levels = data.levelObjs
            ?? throw new ArgumentException("levelObjs is null.", nameof(data));
        // ReadLevels applies the same limit, so an array too long to be read back is refused here:
        // 1024 entries pass, 1025 throw.
        if (levels.Length > MaxLevelCount)
        {
            throw new ArgumentException($"levelObjs has more than {MaxLevelCount} entries.", nameof(data));
        }

        // Null entries are looked for before the first byte goes out; the level loop below
        // dereferences each entry when most of the graph is already written, and ReadLevels
        // refuses nulls.
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] is null)
            {
                throw new ArgumentException($"levelObjs[{i}] is null.", nameof(data));
            }
        }

        // BinaryWriter's little-endian numbers and length-prefixed UTF-8 strings are the encoding
        // this format uses. The stream stays open because Storage.Save still flushes it to disk
        // afterwards.
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        // The next free object id. With a username the string takes 3, the array 4 and the levels
        // start at 5; with a null username the array takes 3 and the levels start at 4.
        int nextId = LibraryId + 1;

        // The tag constants are typed byte so that this overload writes a single byte; an int
        // would write four and shift all that follows. The header is 1 + 4 × 4 = 17 bytes.
        writer.Write(SerializedStreamHeader);
        writer.Write(RootId);
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version

        writer.Write(BinaryLibrary);
        writer.Write(LibraryId);
        writer.Write(LibraryName);

        // The values that follow must keep the order and the types of SaveDataMembers.
        WriteClassHeader(writer, RootId, "SaveData", SaveDataMembers);
        writer.Write(data.userId);
        // A string member is a nested record with its own tag, unlike the bare primitives around
        // it. The null record has no id, so nextId does not move.
        if (data.username is null)
        {
            writer.Write(ObjectNull);
        }
        else
        {
            writer.Write(BinaryObjectString);
            writer.Write(nextId++);
            writer.Write(data.username);
        }

        writer.Write(data.levelCurrent);
        writer.Write(data.planeCurrent);
        writer.Write(data.sfx);
        writer.Write(data.music);
        writer.Write(data.highScore);
        writer.Write(data.adCounter);
        writer.Write(data.adCounterMax);
        // The id is reserved now and the array written later: the root holds only a forward
        // reference, and its last two members must come before any other record.
        int arrayId = nextId++;
        writer.Write(MemberReference);
        writer.Write(arrayId);
        writer.Write(data.plays);
        writer.Write(data.rated);

        // The array holds references; the level records follow it, as the standard formatter lays them out.
        writer.Write(BinaryArray);
        writer.Write(arrayId);
        writer.Write(BinaryArraySingle);
        writer.Write(1); // rank
        writer.Write(levels.Length);
        writer.Write(BinaryTypeClass);
        writer.Write("LevelObj");
        writer.Write(LibraryId);
        // Entry i has the id firstLevelId + i in both loops. With a username and three levels the
        // references are 5, 6 and 7, and the records below must carry the same ids. An empty array
        // writes neither.
        int firstLevelId = nextId;
        for (int i = 0; i < levels.Length; i++)
        {
            writer.Write(MemberReference);
            writer.Write(firstLevelId + i);
        }

        for (int i = 0; i < levels.Length; i++)
        {
            WriteClassHeader(writer, firstLevelId + i, "LevelObj", LevelObjMembers);
            writer.Write(levels[i].no);
            writer.Write(levels[i].available);
            writer.Write(levels[i].score);
        }

        // The decoder reads records until this tag; without it the stream counts as cut short.
        writer.Write(MessageEnd);
    }

    /// <summary>Reads a <see cref="SaveData"/> record from <paramref name="stream"/>. The stream stays open.</summary>
    /// <exception cref="SaveFileFormatException">The stream does not hold a complete, well-formed SaveData graph.</exception>
    /// <exception cref="IOException">The stream itself failed (other than ending early).</exception>
    public static SaveData Read(Stream stream)
    {
        // The argument checks stay outside the try, so a caller's mistake is not reported as a
        // damaged file.
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead)
        {
            throw new ArgumentException("The stream cannot be read.", nameof(stream));
        }

        // The filter lets a SaveFileFormatException through unwrapped, keeping the member it
        // names. EndOfStreamException is an IOException too, but it means a truncated file and is
        // therefore converted.
        try
        {
            return ToSaveData(NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true));
        }
        catch (Exception e) when (e is not SaveFileFormatException and (not IOException or EndOfStreamException))
        {
            // The decoder reports damage with several exception types, some only once a reference is followed.
            throw new SaveFileFormatException($"The save file is not a readable object graph: {e.Message}", e);
        }
    }

    private static SaveData ToSaveData(SerializationRecord root)
    {
        // Only the simple type name is compared, so the namespace and library in the file do not
        // matter.
        if (root is not ClassRecord record || record.TypeName.Name != "SaveData")
        {
            throw new SaveFileFormatException($"The save file's root is {root.TypeName.FullName}, not SaveData.");
        }

        // Members may come in any order, and extra ones are ignored. Values are copied unchecked,
        // and username may be null; Storage.Load passes the result to SaveDataRepair.
        return new SaveData
        {
            userId = Member(record, "userId", static (r, m) => r.GetInt32(m)),
            username = Member(record, "username", static (r, m) => r.GetString(m)),
            levelCurrent = Member(record, "levelCurrent", static (r, m) => r.GetInt32(m)),
            planeCurrent = Member(record, "planeCurrent", static (r, m) => r.GetInt32(m)),
            sfx = Member(record, "sfx", static (r, m) => r.GetBoolean(m)),
            music = Member(record, "music", static (r, m) => r.GetBoolean(m)),
            highScore = Member(record, "highScore", static (r, m) => r.GetInt32(m)),
            adCounter = Member(record, "adCounter", static (r, m) => r.GetInt32(m)),
            adCounterMax = Member(record, "adCounterMax", static (r, m) => r.GetInt32(m)),
            levelObjs = ReadLevels(record),
            plays = Member(record, "plays", static (r, m) => r.GetInt32(m)),
            rated = Member(record, "rated", static (r, m) => r.GetBoolean(m)),
        };
    }

    private static LevelObj[] ReadLevels(ClassRecord record)
    {
        const string name = "levelObjs";
        ArrayRecord? array = Member(record, name, static (r, m) => r.GetArrayRecord(m));
        // An array of primitives decodes to a different record type and fails the first test, as
        // does a null member.
        if (array is not SZArrayRecord<SerializationRecord> levels
            || !array.TypeName.IsSZArray
            || array.TypeName.GetElementType().Name != "LevelObj")
        {
            string found = array is null ? "null" : array.TypeName.FullName;
            throw new SaveFileFormatException($"Member {name} is {found}, not an array of LevelObj.");
        }

        // The length is checked first: a few bytes can declare a huge run of nulls.
        if (levels.Length > MaxLevelCount)
        {
            throw new SaveFileFormatException($"Member {name} has {levels.Length} entries, more than {MaxLevelCount}.");
        }

        SerializationRecord?[] items;
        try
        {
            // Nulls are allowed through so that the loop below can report the index of the bad
            // entry.
            items = levels.GetArray(allowNulls: true);
        }
        catch (SerializationException e)
        {
            throw new SaveFileFormatException($"Member {name} refers to a missing record.", e);
        }

        var result = new LevelObj[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is not ClassRecord level || level.TypeName.Name != "LevelObj")
            {
                string found = items[i] is null ? "null" : items[i]!.TypeName.FullName;
                throw new SaveFileFormatException($"Member {name}[{i}] is {found}, not a LevelObj.");
            }

            // The path prefix makes errors point at the entry, as in "Member levelObjs[2].score is
            // missing."
            result[i] = new LevelObj
            {
                no = Member(level, "no", static (r, m) => r.GetInt32(m), $"{name}[{i}]."),
                available = Member(level, "available", static (r, m) => r.GetBoolean(m), $"{name}[{i}]."),
                score = Member(level, "score", static (r, m) => r.GetSingle(m), $"{name}[{i}]."),
            };
        }

        return result;
    }

    /// <summary>Reads one member, turning an absent or wrongly typed member into a format error that names it.</summary>
    private static T Member<T>(ClassRecord record, string member, Func<ClassRecord, string, T> get, string path = "")
    {
        if (!record.HasMember(member))
        {
            throw new SaveFileFormatException($"Member {path}{member} is missing.");
        }

        try
        {
            // The getters do not convert: an Int32 stored where a Boolean is expected throws
            // InvalidOperationException. A null string or array is returned as null, not treated
            // as an error.
            return get(record, member);
        }
        catch (InvalidOperationException e)
        {
            throw new SaveFileFormatException($"Member {path}{member} has the wrong type.", e);
        }
        catch (SerializationException e)
        {
            throw new SaveFileFormatException($"Member {path}{member} refers to a missing record.", e);
        }
    }

    /// <summary>
    /// Writes everything of a class record up to its first value; the caller must write the values
    /// next, in table order.
    /// </summary>
    private static void WriteClassHeader(
        BinaryWriter writer, int objectId, string className, (string Name, byte BinaryType, byte Primitive, string? ClassName)[] members)
    {
        writer.Write(ClassWithMembersAndTypes);
        writer.Write(objectId);
        writer.Write(className);
        writer.Write(members.Length);
        foreach (var member in members)
        {
            writer.Write(member.Name);
        }

        foreach (var member in members)
        {
            writer.Write(member.BinaryType);
        }

        // The format wants all names, then all type tags, then the extra type details. For
        // LevelObj the tags are 0, 0, 0 and the details 8, 1, 11. A string member adds no detail,
        // and a class-typed row needs a ClassName.
        foreach (var member in members)
        {
            if (member.BinaryType == BinaryTypePrimitive)
            {
                writer.Write(member.Primitive);
            }
            else if (member.BinaryType == BinaryTypeClass)
            {
                writer.Write(member.ClassName!);
                writer.Write(LibraryId);
            }
        }

        // This last id is the library of the class itself, not of a member.
        writer.Write(LibraryId);
    }
}
