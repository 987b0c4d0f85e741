/*
 * Checks SaveFile, which stores a SaveData record as a binary serialization stream, from both
 * sides. Records are written and read back, and the written bytes are compared with a stream built
 * by NrbfFixtureWriter. Reading is also tried on files laid out as other writers do, which
 * StandardRoot, Levels and OtherWriterFile assemble, and on malformed, cut and damaged ones.
 * Whatever is wrong with a file, Read must answer with SaveFileFormatException and no other
 * exception; Write must refuse records that Read would not accept.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

public class SaveFileTests
{
    private const string OtherLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Factories, not finished records, so that each use gets a fresh one. The keys double as the
    /// names of the test cases. The 300-character name matters because its length no longer fits
    /// the single prefix byte that serves up to 127, and the last record holds exactly the largest
    /// number of levels allowed.
    /// </summary>
    private static readonly Dictionary<string, Func<SaveData>> RoundTripRecords = new()
    {
        ["first-start defaults"] = SaveData.CreateDefault,
        ["absent username"] = () => With(SaveData.CreateDefault(), d => d.username = null),
        ["empty username"] = () => With(SaveData.CreateDefault(), d => d.username = ""),
        ["non-ASCII username"] = () => With(SaveData.CreateDefault(), d => d.username = "飞行员Ærø ✈"),
        ["long username"] = () => With(SaveData.CreateDefault(), d => d.username = new string('x', 300)),
        ["every field distinct"] = () => new SaveData
        {
            userId = 11,
            username = "Ace",
            levelCurrent = 2,
            planeCurrent = 13,
            sfx = false,
            music = true,
            highScore = 98765,
            adCounter = 17,
            adCounterMax = 5,
            levelObjs =
            [
                new LevelObj { no = 1, available = true, score = 1234.5f },
                new LevelObj { no = 2, available = false, score = 0.1f },
                new LevelObj { no = 3, available = true, score = 77.75f },
            ],
            plays = 321,
            rated = true,
        },
        ["extreme values"] = () => new SaveData
        {
            userId = int.MinValue,
            username = "\0",
            levelCurrent = int.MaxValue,
            planeCurrent = -1,
            sfx = false,
            music = false,
            highScore = int.MaxValue,
            adCounter = int.MinValue,
            adCounterMax = -123456789,
            levelObjs =
            [
                new LevelObj { no = int.MinValue, score = float.MaxValue },
                new LevelObj { no = int.MaxValue, score = -float.Epsilon },
                new LevelObj { score = -0f },
                new LevelObj { score = float.NaN },
                new LevelObj { available = true, score = 16777217.5f },
            ],
            plays = int.MaxValue,
            rated = true,
        },
        ["no levels"] = () => With(SaveData.CreateDefault(), d => d.levelObjs = []),
        ["as many levels as Read accepts"] = () => With(SaveData.CreateDefault(), d => d.levelObjs =
            [.. Enumerable.Range(0, SaveFile.MaxLevelCount).Select(i => new LevelObj { no = i, available = i % 2 == 0, score = i / 4f })]),
    };

    public static TheoryData<string> RoundTripCases => new(RoundTripRecords.Keys);

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Read_ReturnsWhatWriteWrote(string name)
    {
        SaveData original = RoundTripRecords[name]();
        using var stream = new MemoryStream();

        SaveFile.Write(stream, original);
        // Writing leaves the position at the end, where Read would find nothing.
        stream.Position = 0;
        SaveData read = SaveFile.Read(stream);

        // The comparison uses a newly made record, so a change that Write made to its argument
        // would show up too.
        AssertSameRecord(RoundTripRecords[name](), read);
    }

    [Theory]
    [InlineData("Ace")]
    [InlineData(null)]
    public void Write_LaysOutTheGraphAsDocumented(string? username)
    {
        var data = new SaveData
        {
            userId = 1,
            username = username,
            levelCurrent = 2,
            planeCurrent = 3,
            sfx = true,
            music = false,
            highScore = 4,
            adCounter = 5,
            adCounterMax = 6,
            levelObjs = [new LevelObj { no = 7, available = true, score = 8.5f }, new LevelObj { no = 9, score = 10.25f }],
            plays = 11,
            rated = true,
        };
        // A null username takes no object id, so the ids after it move down: the array is 3 and
        // the levels 4 and 5. With a name, the string is 3, the array 4 and the levels 5 and 6.
        int arrayId = username is null ? 3 : 4;
        // The root is object 1 and the library 2. Member values follow the class record in the
        // order in which SaveDataMembers declares them.
        var expected = new NrbfFixtureWriter()
            .Header(rootId: 1)
            .Library(2, SaveFile.LibraryName)
            .ClassWithMembersAndTypes(1, "SaveData", 2, SaveDataMembers(2))
            .Int32(1);
        // The writer's methods change the writer itself, so the returned value can be dropped.
        _ = username is null ? expected.Null() : expected.ObjectString(3, username);
        // The root holds only a reference to the array. The array follows the root and again holds
        // only references, and the level objects come last, each with its full type information.
        expected.Int32(2).Int32(3).Boolean(true).Boolean(false).Int32(4).Int32(5).Int32(6)
            .Reference(arrayId).Int32(11).Boolean(true)
            .ClassArray(arrayId, 2, "LevelObj", 2).Reference(arrayId + 1).Reference(arrayId + 2)
            .ClassWithMembersAndTypes(arrayId + 1, "LevelObj", 2, LevelObjMembers).Int32(7).Boolean(true).Single(8.5f)
            .ClassWithMembersAndTypes(arrayId + 2, "LevelObj", 2, LevelObjMembers).Int32(9).Boolean(false).Single(10.25f)
            .MessageEnd();

        Assert.Equal(expected.ToArray(), Written(data));
    }

    [Fact]
    public void Write_GivesEveryClassRecordItsMemberTypes()
    {
        // Several levels are needed, since only a second or later one could reuse the layout of an
        // earlier record.
        SaveData data = With(SaveData.CreateDefault(), d =>
        {
            d.username = "Ace";
            d.levelObjs = [.. Enumerable.Range(0, 6).Select(i => new LevelObj { no = i })];
        });

        NrbfDecoder.Decode(new MemoryStream(Written(data)), out var records);

        var classRecords = records.Values.OfType<ClassRecord>().ToList();
        // One root and six levels; the string and array records are not ClassRecords and don't
        // count.
        Assert.Equal(7, classRecords.Count);
        // A level that reused the first one's layout would appear as ClassWithId here.
        Assert.All(classRecords, r => Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, r.RecordType));
    }

    /// <summary>
    /// The columns are the library name, whether later levels reuse the first one's layout, and
    /// whether the array holds references or the level objects themselves.
    /// </summary>
    public static TheoryData<string, bool, bool> OtherWriterLayouts => new()
    {
        { OtherLibrary, true, true },
        { OtherLibrary, true, false },
        { OtherLibrary, false, true },
        { OtherLibrary, false, false },
        { SaveFile.LibraryName, true, true },
        { "Some.Other.Library", false, false },
    };

    /// <summary>
    /// Files from other conforming writers: level records that reuse the first one's member layout
    /// (ClassWithId), array elements as references to objects that follow, and another library name.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherWriterLayouts))]
    public void Read_AcceptsLayoutsOfOtherWriters(string library, bool compact, bool byReference)
    {
        // The root stays the same in all rows, so the expected record is the same whichever layout
        // is used.
        byte[] file = OtherWriterFile(StandardRoot(), library, "SaveData", Levels(compact, byReference));

        SaveData read = SaveFile.Read(new MemoryStream(file));

        AssertSameRecord(
            new SaveData
            {
                userId = 0,
                username = "Ace",
                levelCurrent = 1,
                planeCurrent = 5,
                sfx = false,
                music = true,
                highScore = 12345,
                adCounter = 7,
                adCounterMax = 4,
                levelObjs =
                [
                    new LevelObj { no = 0, available = true, score = 1234.5f },
                    new LevelObj { no = 1, available = false, score = 0.25f },
                    new LevelObj { no = 2, available = false, score = -3f },
                ],
                plays = 42,
                rated = true,
            },
            read);
    }

    /// <summary>
    /// Each row pairs a case name, which the test turns into bytes, with text that the error
    /// message must contain. Faults inside the array are named by a path with an index from 0, such
    /// as levelObjs[1] for the second entry.
    /// </summary>
    public static TheoryData<string, string> MalformedFiles => new()
    {
        { "empty", "" },
        { "text instead of a graph", "" },
        { "root of another class", "SaveData" },
        { "root is a string", "SaveData" },
        { "member missing", "plays" },
        { "userId is a string", "userId" },
        { "username is an Int32", "username" },
        { "levelObjs is an Int32", "levelObjs" },
        { "levelObjs is a string", "levelObjs" },
        { "levelObjs is null", "levelObjs" },
        { "levelObjs is an array of another class", "levelObjs" },
        { "levelObjs entry of another class", "levelObjs[0]" },
        { "levelObjs entry is null", "levelObjs[1]" },
        { "levelObjs entry is a string", "levelObjs[1]" },
        { "levelObjs entry misses score", "levelObjs[0].score" },
        { "levelObjs reference dangles", "levelObjs" },
        { "levelObjs declares a huge run of nulls", $"levelObjs has {Array.MaxLength} entries" },
        { "no message end", "" },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Read_RejectsMalformedFile_NamingTheFault(string name, string messagePart)
    {
        // Most arms take the valid file of another writer and alter one thing. Where a member's
        // type changes, its value changes with it, so the stream can still be decoded and the
        // fault lies in the record's shape. Arms in which levelObjs no longer refers to object 4
        // pass an empty action, as no array has to follow. The message end is a single byte, so
        // dropping the last byte removes just that record.
        byte[] file = name switch
        {
            "empty" => [],
            "text instead of a graph" => Encoding.UTF8.GetBytes("{\"userId\":0,\"planeCurrent\":8}"),
            "root of another class" => OtherWriterFile(StandardRoot(), OtherLibrary, "Settings", Levels(true, true)),
            "root is a string" => new NrbfFixtureWriter().Header(1).ObjectString(1, "SaveData").MessageEnd().ToArray(),
            "member missing" => OtherWriterFile(
                StandardRoot().Where(m => m.Member.Name != "plays"), OtherLibrary, "SaveData", Levels(true, true)),
            "userId is a string" => OtherWriterFile(
                Replace(StandardRoot(), NrbfMember.String("userId"), w => w.ObjectString(20, "0")),
                OtherLibrary, "SaveData", Levels(true, true)),
            "username is an Int32" => OtherWriterFile(
                Replace(StandardRoot(), NrbfMember.Int32("username"), w => w.Int32(7)), OtherLibrary, "SaveData", Levels(true, true)),
            "levelObjs is an Int32" => OtherWriterFile(
                Replace(StandardRoot(), NrbfMember.Int32("levelObjs"), w => w.Int32(3)), OtherLibrary, "SaveData", _ => { }),
            "levelObjs is a string" => OtherWriterFile(
                Replace(StandardRoot(), NrbfMember.String("levelObjs"), w => w.ObjectString(4, "LevelObj")),
                OtherLibrary, "SaveData", _ => { }),
            "levelObjs is null" => OtherWriterFile(
                Replace(StandardRoot(), LevelObjsMember, w => w.Null()), OtherLibrary, "SaveData", _ => { }),
            "levelObjs is an array of another class" => OtherWriterFile(StandardRoot(), OtherLibrary, "SaveData", w => w
                .ClassArray(4, 0, "PlaneObj", 2)),
            "levelObjs entry of another class" => OtherWriterFile(StandardRoot(), OtherLibrary, "SaveData", w => w
                .ClassArray(4, 1, "LevelObj", 2)
                .ClassWithMembersAndTypes(5, "PlaneObj", 2, LevelObjMembers).Int32(0).Boolean(true).Single(1f)),
            "levelObjs entry is null" => OtherWriterFile(StandardRoot(), OtherLibrary, "SaveData", w => w
                .ClassArray(4, 3, "LevelObj", 2)
                .ClassWithMembersAndTypes(5, "LevelObj", 2, LevelObjMembers).Int32(0).Boolean(true).Single(1f)
                .Null()
                .ClassWithId(6, 5).Int32(0).Boolean(false).Single(0f)),
            "levelObjs entry is a string" => OtherWriterFile(StandardRoot(), OtherLibrary, "SaveData", w => w
                .ClassArray(4, 2, "LevelObj", 2).Reference(5).Reference(6)
                .ClassWithMembersAndTypes(5, "LevelObj", 2, LevelObjMembers).Int32(0).Boolean(true).Single(1f)
                .ObjectString(6, "LevelObj")),
            "levelObjs entry misses score" => OtherWriterFile(StandardRoot(), OtherLibrary, "SaveData", w => w
                .ClassArray(4, 1, "LevelObj", 2)
                .ClassWithMembersAndTypes(5, "LevelObj", 2, NrbfMember.Int32("no"), NrbfMember.Boolean("available"))
                .Int32(0).Boolean(true)),
            "levelObjs reference dangles" => OtherWriterFile(
                Replace(StandardRoot(), LevelObjsMember, w => w.Reference(99)), OtherLibrary, "SaveData", _ => { }),
            // Eleven bytes that, once expanded, would be a multi-gigabyte array.
            "levelObjs declares a huge run of nulls" => OtherWriterFile(StandardRoot(), OtherLibrary, "SaveData", w => w
                .ClassArray(4, Array.MaxLength, "LevelObj", 2).NullRun(Array.MaxLength)),
            "no message end" => Written(SaveData.CreateDefault())[..^1],
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };

        var error = Assert.Throws<SaveFileFormatException>(() => SaveFile.Read(new MemoryStream(file)));

        Assert.Contains(messagePart, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Read_RejectsEveryTruncationOfValidFiles()
    {
        // One file as Write lays it out and one in the compact form of another writer. Both end
        // with the message end record, so even losing only the last byte has to be noticed.
        byte[][] files =
        [
            Written(With(SaveData.CreateDefault(), d => d.username = "飞行员")),
            OtherWriterFile(StandardRoot(), OtherLibrary, "SaveData", Levels(compact: true, byReference: true)),
        ];

        // Failures are collected so that one run reports all the lengths that go wrong, not just
        // the first.
        var failures = new List<string>();
        foreach (byte[] file in files)
        {
            // Runs from an empty file to one byte short of the whole; the full length is left out
            // because it is valid.
            for (int length = 0; length < file.Length; length++)
            {
                failures.AddRange(UnexpectedOutcome(file[..length], mayRead: false).Select(f => $"{length} of {file.Length}: {f}"));
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void Read_OnDamagedBytes_ReturnsARecordOrThrowsFormatError()
    {
        byte[] valid = Written(With(SaveData.CreateDefault(), d => d.username = "Ærø"));
        // A valid header and library record bring the decoder as far as reading the noise as
        // records; bare noise may already fail at the first byte.
        byte[] prefix = new NrbfFixtureWriter().Header(1).Library(2, OtherLibrary).ToArray();
        // A fixed seed produces the same noise on each run, so a failure can be reproduced.
        var random = new Random(20240611);
        var damaged = new List<byte[]>();

        // Three passes over the file flip the lowest bit, the highest bit and then all bits of one
        // byte at a time.
        foreach (byte mask in new byte[] { 0x01, 0x80, 0xFF })
        {
            for (int i = 0; i < valid.Length; i++)
            {
                // Cloning keeps the valid file intact, so each damaged copy differs from it in
                // exactly one byte.
                byte[] flipped = (byte[])valid.Clone();
                flipped[i] ^= mask;
                damaged.Add(flipped);
            }
        }

        // Each round adds two files with the same 1 to 299 bytes of noise, without and with the
        // prefix, 400 in all.
        for (int i = 0; i < 200; i++)
        {
            byte[] noise = new byte[random.Next(1, 300)];
            random.NextBytes(noise);
            damaged.Add(noise);
            damaged.Add([.. prefix, .. noise]);
        }

        // Reading may succeed here: flipping the lowest bit in the userId value, for example,
        // turns 0 into 1 and leaves a well-formed record.
        var failures = damaged.SelectMany(file => UnexpectedOutcome(file, mayRead: true)).ToList();

        Assert.Empty(failures);
    }

    /// <summary>
    /// Each change spoils a default record. The null is put in the last of the three levels, so
    /// checking only the first entry would miss it, and the count is one above the largest that the
    /// round trip accepts.
    /// </summary>
    private static readonly Dictionary<string, Action<SaveData>> UnwritableChanges = new()
    {
        ["levelObjs null"] = d => d.levelObjs = null!,
        ["levelObjs entry null"] = d => d.levelObjs[2] = null!,
        ["more levels than Read accepts"] = d => d.levelObjs =
            [.. Enumerable.Range(0, SaveFile.MaxLevelCount + 1).Select(_ => new LevelObj())],
    };

    public static TheoryData<string> UnwritableRecords => new(UnwritableChanges.Keys);

    [Theory]
    [MemberData(nameof(UnwritableRecords))]
    public void Write_RejectsUnreadableRecordBeforeWritingAnything(string name)
    {
        SaveData data = With(SaveData.CreateDefault(), UnwritableChanges[name]);
        using var stream = new MemoryStream();

        Assert.Throws<ArgumentException>(() => SaveFile.Write(stream, data));
        // The record has to be checked before the first byte goes out, so a refused save leaves
        // the stream as it was.
        Assert.Equal(0, stream.Length);
    }

    /// <summary>
    /// The name must stay "levelObjs", because Replace finds the member to swap by name. Library 2
    /// is the id that OtherWriterFile declares.
    /// </summary>
    private static NrbfMember LevelObjsMember => NrbfMember.Class("levelObjs", "LevelObj[]", 2);

    /// <summary>
    /// Level values are written in this order throughout: an Int32, a Boolean and a Single.
    /// </summary>
    private static NrbfMember[] LevelObjMembers =>
        [NrbfMember.Int32("no"), NrbfMember.Boolean("available"), NrbfMember.Single("score")];

    /// <summary>
    /// The order is part of the file layout: the layout test compares bytes against it, and
    /// StandardRoot matches its values to these members by position.
    /// </summary>
    private static NrbfMember[] SaveDataMembers(int libraryId) =>
    [
        NrbfMember.Int32("userId"), NrbfMember.String("username"), NrbfMember.Int32("levelCurrent"),
        NrbfMember.Int32("planeCurrent"), NrbfMember.Boolean("sfx"), NrbfMember.Boolean("music"),
        NrbfMember.Int32("highScore"), NrbfMember.Int32("adCounter"), NrbfMember.Int32("adCounterMax"),
        NrbfMember.Class("levelObjs", "LevelObj[]", libraryId), NrbfMember.Int32("plays"), NrbfMember.Boolean("rated"),
    ];

    /// <summary>The root members of the other-writer fixtures and their inline values; the array is object 4.</summary>
    private static List<(NrbfMember Member, Action<NrbfFixtureWriter> Value)> StandardRoot()
    {
        NrbfMember[] members = SaveDataMembers(2);
        // One value per member, in the same order. The username is object 3, and the reference to
        // 4 must be met by an array that is written after the root.
        Action<NrbfFixtureWriter>[] values =
        [
            w => w.Int32(0), w => w.ObjectString(3, "Ace"), w => w.Int32(1), w => w.Int32(5), w => w.Boolean(false),
            w => w.Boolean(true), w => w.Int32(12345), w => w.Int32(7), w => w.Int32(4), w => w.Reference(4),
            w => w.Int32(42), w => w.Boolean(true),
        ];
        // Zip stops at the shorter list, so a member added without a value here would be left out
        // of the fixtures. The list is new on each call, which lets Replace change it.
        return [.. members.Zip(values)];
    }

    private static List<(NrbfMember Member, Action<NrbfFixtureWriter> Value)> Replace(
        List<(NrbfMember Member, Action<NrbfFixtureWriter> Value)> root, NrbfMember member, Action<NrbfFixtureWriter> value)
    {
        // The new entry keeps the old one's position, so the other members stay in order. A name
        // that isn't found gives -1, and the assignment below then throws.
        int index = root.FindIndex(m => m.Member.Name == member.Name);
        root[index] = (member, value);
        return root;
    }

    /// <summary>The three standard levels as array object 4 with level objects 5 to 7.</summary>
    private static Action<NrbfFixtureWriter> Levels(bool compact, bool byReference) => w =>
    {
        (int No, bool Available, float Score)[] levels = [(0, true, 1234.5f), (1, false, 0.25f), (2, false, -3f)];
        // The elements come directly after this record: either three references or, if byReference
        // is false, the level objects themselves.
        w.ClassArray(4, levels.Length, "LevelObj", 2);
        if (byReference)
        {
            w.Reference(5).Reference(6).Reference(7);
        }

        for (int i = 0; i < levels.Length; i++)
        {
            // The first level has to carry the full layout in both forms, since ClassWithId can
            // only point back to a record already written. In the compact form levels 6 and 7
            // point to level 5.
            _ = compact && i > 0
                ? w.ClassWithId(5 + i, 5)
                : w.ClassWithMembersAndTypes(5 + i, "LevelObj", 2, LevelObjMembers);
            // The values look the same after either kind of record, which is why they are written
            // once here.
            w.Int32(levels[i].No).Boolean(levels[i].Available).Single(levels[i].Score);
        }
    };

    /// <summary>
    /// Member types and values come from the same list, so the two agree in number and order. The
    /// action afterRoot adds the objects that the root refers to; the message end follows by
    /// itself.
    /// </summary>
    private static byte[] OtherWriterFile(
        IEnumerable<(NrbfMember Member, Action<NrbfFixtureWriter> Value)> root,
        string library,
        string rootClass,
        Action<NrbfFixtureWriter> afterRoot)
    {
        // The list is gone through twice, first for the types and then for the values, and may
        // arrive as a lazy query.
        var members = root.ToList();
        var writer = new NrbfFixtureWriter()
            .Header(rootId: 1)
            .Library(2, library)
            .ClassWithMembersAndTypes(1, rootClass, 2, [.. members.Select(m => m.Member)]);
        members.ForEach(m => m.Value(writer));
        afterRoot(writer);
        return writer.MessageEnd().ToArray();
    }

    /// <summary>Describes the outcome of reading <paramref name="file"/> if it is anything but the expected one.</summary>
    private static IEnumerable<string> UnexpectedOutcome(byte[] file, bool mayRead)
    {
        // A format error is fine in both modes. A successful read counts as a failure only if
        // mayRead is false, as it is for truncated files.
        try
        {
            SaveFile.Read(new MemoryStream(file));
            return mayRead ? [] : ["read without error"];
        }
        catch (SaveFileFormatException)
        {
            return [];
        }
        catch (Exception e)
        {
            // The bytes are included so that a failing input can be fed to Read again on its own.
            return [$"{e.GetType().Name}: {e.Message} [{Convert.ToHexString(file)}]"];
        }
    }

    private static byte[] Written(SaveData data)
    {
        using var stream = new MemoryStream();
        SaveFile.Write(stream, data);
        return stream.ToArray();
    }

    /// <summary>
    /// Changes the given record in place and returns it, so a variation of the defaults fits into
    /// one expression.
    /// </summary>
    private static SaveData With(SaveData data, Action<SaveData> change)
    {
        change(data);
        return data;
    }

    /// <summary>Compares every public field, floats by their bits so that -0 and NaN count too.</summary>
    private static void AssertSameRecord(SaveData expected, SaveData actual)
    {
        // Going through the fields by reflection covers a field added to SaveData later without a
        // change here. The level array is left out because Equals would only compare the two array
        // references.
        foreach (FieldInfo field in typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.Name != nameof(SaveData.levelObjs))
            {
                Assert.True(Equals(field.GetValue(expected), field.GetValue(actual)), $"{field.Name} differs");
            }
        }

        // Checked first, so the loop can index both arrays by the expected length.
        Assert.Equal(expected.levelObjs.Length, actual.levelObjs.Length);
        for (int i = 0; i < expected.levelObjs.Length; i++)
        {
            // Unlike the record's own fields, those of a level are listed by hand, so a new one
            // has to be added here to be compared.
            LevelObj e = expected.levelObjs[i], a = actual.levelObjs[i];
            Assert.Equal((e.no, e.available), (a.no, a.available));
            Assert.Equal(BitConverter.SingleToInt32Bits(e.score), BitConverter.SingleToInt32Bits(a.score));
        }
    }
}
