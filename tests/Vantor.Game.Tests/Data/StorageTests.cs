/*
 * Runs Storage against a real temporary folder and covers its whole life: first start, saving,
 * restarting, damaged files and failed writes. Create adds a Storage to the current HeadlessHost,
 * and its start-up work of loading or making the record, writing it and sending the ping is done
 * by the time Create returns. Tests prepare the save file before that call and inspect the folder,
 * the log and the recorded posts after it. A program restart is imitated by replacing host while
 * the folder, HTTP recorder and clock stay.
 */
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

public sealed class StorageTests : IDisposable
{
    private const string PingAddress = "https://ping.example.test/RA";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantor-storage-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingHttpFormClient http = new();
    /// <summary>
    /// The 250 ms part lets the time test see truncation, and the date and time down to the second
    /// end up in the name of a file set aside, so changing this value affects those tests.
    /// </summary>
    private readonly FixedTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 14, 32, 52, 250, TimeSpan.Zero));
    /// <summary>
    /// Not readonly, because tests swap in a new host to act as a second run of the program.
    /// </summary>
    private HeadlessHost host = new();

    public StorageTests()
    {
        Directory.CreateDirectory(folder);
    }

    private string SavePath => folder + "/prod.dat";

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Services go into the initialiser because start-up needs them as soon as the component is
    /// added; callers read saveData straight away without stepping a frame.
    /// </summary>
    private Storage Create(string pingAddress = PingAddress)
    {
        var services = new GameServices(new GameSettings(folder, "https://api.example.test", pingAddress, ""), http, "device-1", PlatformKind.Other, clock);
        return host.World.Spawn(new GameObject("Storage")).AddComponent(new Storage { services = services });
    }

    [Fact]
    public void First_start_creates_the_defaults_writes_them_and_pings()
    {
        var storage = Create();

        var data = storage.saveData;
        Assert.Equal((8, true, true, 0, 0, (string?)null), (data.planeCurrent, data.sfx, data.music, data.highScore, data.plays, data.username));
        // A new player gets three levels with just the first one open.
        Assert.Equal([true, false, false], data.levelObjs.Select(l => l.available));
        Assert.True(File.Exists(SavePath));
        Assert.Equal((-1f, false), (storage.tempScore, storage.hideUi));
        Assert.Equal(60, host.World.Clock.TargetFrameRate);
        Assert.Equal("https://api.example.test", Storage.self!.api);

        var ping = Assert.Single(http.Posts);
        Assert.Equal(PingAddress, ping.Url);
        // Compares names, values and order, so moving a field in the ping breaks this test as
        // surely as dropping one.
        Assert.Equal(
            [("function", "Analytics"), ("game", "VANTOR"), ("os", ""), ("deviceId", "device-1"), ("ctl", "true")],
            ping.Fields.Select(f => (f.Name, f.Value)));
    }

    [Fact]
    public void A_saved_record_comes_back_on_the_next_start_and_unsaved_changes_do_not()
    {
        var storage = Create();
        // Characters outside ASCII show that the file format carries the name through unharmed.
        storage.saveData.username = "飞行员 Ærø";
        storage.saveData.highScore = 1234;
        storage.saveData.levelObjs[0].score = 99.5f;
        storage.Save();
        // Changed after Save, so it exists in memory alone; the next start must show plane 8
        // again, not 3.
        storage.saveData.planeCurrent = 3;

        host = new HeadlessHost(); // the program starts again
        var next = Create();

        Assert.Equal(("飞行员 Ærø", 1234, 99.5f, 8), (next.saveData.username, next.saveData.highScore, next.saveData.levelObjs[0].score, next.saveData.planeCurrent));
    }

    /// <summary>
    /// Covers a file with no bytes, one with arbitrary bytes, a real save cut off after 40 bytes,
    /// and text in another format. The cut-off case needs a default save of at least 40 bytes, or
    /// the slice itself throws.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty", [] },
        { "noise", [0x13, 0x37, 0xBE, 0xEF, 0x00, 0xFF, 0x42] },
        { "truncated", ValidFile()[..40] },
        { "text", "{\"highScore\": 5}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_from_the_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(SavePath, content);

        var storage = Create();

        Assert.Equal(8, storage.saveData.planeCurrent);
        var aside = Assert.Single(Directory.GetFiles(folder, "prod.dat.unreadable-*"));
        // The set-aside file must match byte for byte, so that a player's record could still be
        // recovered from it.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(host.World.Log.Errors, l => l.Text.Contains("cannot be read", StringComparison.Ordinal));
        // The defaults are written back under the normal name during the same start, so the next
        // start finds a readable file.
        using var written = File.OpenRead(SavePath);
        Assert.Equal(8, SaveFile.Read(written).planeCurrent);
        // The kind just labels the case in the test results; the discard marks it as used.
        _ = kind;
    }

    [Fact]
    public void Two_unreadable_files_in_the_same_second_are_both_kept()
    {
        // The clock stands still, so both starts build a name from the same second. The second
        // file must get a different name, or it would replace the first.
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        Create();
        host = new HeadlessHost();
        File.WriteAllBytes(SavePath, [4, 5, 6]);
        Create();

        Assert.Equal(2, Directory.GetFiles(folder, "prod.dat.unreadable-*").Length);
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_intact()
    {
        var storage = Create();
        storage.saveData.highScore = 500;
        storage.Save();
        var before = File.ReadAllBytes(SavePath);
        Directory.CreateDirectory(SavePath + ".tmp"); // the temporary file cannot be created

        storage.saveData.highScore = 900;
        // Save has to log the failure and return; an exception here would end the test. The old
        // bytes survive because new content goes to the temporary file first, and the save file is
        // not touched until that has worked.
        storage.Save();

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Contains(host.World.Log.Errors, l => l.Text.StartsWith("Save failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_storage_keeps_the_first_and_its_record_but_sends_another_ping()
    {
        var first = Create();
        // Left unsaved on purpose: if the second Storage reloaded the record from disk, the 77
        // would be lost.
        first.saveData.highScore = 77;

        var second = Create();
        // Gives the world a frame to carry out the removal of the second Storage before its
        // existence is checked.
        host.Step();

        Assert.Same(first, Storage.self);
        Assert.Equal(77, Storage.self!.saveData.highScore);
        Assert.False(second.Exists());
        Assert.True(first.gameObject.SurvivesSceneLoad);
        // One ping per Create: the second Storage sends its own before it gives way to the first.
        Assert.Equal(2, http.Posts.Count);
    }

    [Fact]
    public void Without_a_ping_address_no_ping_is_sent_and_the_log_says_so()
    {
        Create(pingAddress: "");

        Assert.Empty(http.Posts);
        Assert.Contains(host.World.Log.Lines, l => l.Text.StartsWith("Startup ping not sent", StringComparison.Ordinal));
    }

    [Fact]
    public void Time_is_whole_seconds_in_milliseconds()
    {
        var storage = Create();

        var first = storage.GetTime();
        // 52.250 s plus 700 ms is 52.950 s, still within second 52, so both readings must be
        // equal.
        clock.Now = clock.Now.AddMilliseconds(700);
        var second = storage.GetTime();
        // 999 ms must be cut off rather than rounded up. The year also lies beyond 2038, where a
        // signed 32-bit count of seconds would have overflowed.
        clock.Now = new DateTimeOffset(2040, 1, 1, 0, 0, 0, 999, TimeSpan.Zero);

        Assert.Equal(first, second);
        Assert.Equal(new DateTimeOffset(2026, 12, 23, 14, 32, 52, TimeSpan.Zero).ToUnixTimeMilliseconds(), first);
        Assert.Equal(new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), storage.GetTime());
    }

    /// <summary>
    /// Each key selects a case in Damage, which throws on a key it does not know, so a new entry
    /// needs a matching arm there.
    /// </summary>
    public static TheoryData<string> OutOfRange => ["plane 16", "plane -1", "level 3", "level -2", "counts", "level score", "one level"];

    /// <summary>How each kind of damage is made, read back, what it falls back to and the log line it gives.</summary>
    private static (Action<SaveData> Damage, Func<SaveData, object> Read, object Expected, string Logged) Damage(string kind) => kind switch
    {
        "plane 16" => (d => d.planeCurrent = 16, d => d.planeCurrent, 8, "planeCurrent 16 names no plane"),
        "plane -1" => (d => d.planeCurrent = -1, d => d.planeCurrent, 8, "planeCurrent -1 names no plane"),
        "level 3" => (d => d.levelCurrent = 3, d => d.levelCurrent, 0, "levelCurrent 3 is no level"),
        "level -2" => (d => d.levelCurrent = -2, d => d.levelCurrent, 0, "levelCurrent -2 is no level"),
        "counts" => (d => (d.highScore, d.plays, d.adCounter) = (-50, -1, -7), d => (d.highScore, d.plays, d.adCounter), (0, 0, 0),
            "negative counts set to 0: highScore -50, plays -1, adCounter -7"),
        "level score" => (d => d.levelObjs[2].score = float.NaN, d => d.levelObjs[2].score, 0f, "level 3 NaN"),
        "one level" => (d => d.levelObjs = [new LevelObj { available = true, score = 5 }], d => d.levelObjs.Select(l => (l.available, l.score)).ToArray(),
            new[] { (true, 5f), (false, 0f), (false, 0f) }, "1 level records"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_in_a_readable_file_falls_back_to_its_default_and_the_rest_is_kept(string kind)
    {
        var (damage, read, expected, logged) = Damage(kind);
        // Starts from a valid record with a few values changed from their defaults. These act as
        // witnesses: after one field is damaged and repaired, they must come back as set here,
        // which resetting the whole record would not give.
        var data = SaveData.CreateDefault();
        (data.username, data.sfx, data.highScore, data.levelObjs[1].score) = ("Ace", false, 1200, 300);
        damage(data);
        using (var file = File.Create(SavePath))
        {
            SaveFile.Write(file, data);
        }

        var storage = Create();

        Assert.Equal(expected, read(storage.saveData));
        // Expects a single error line per damaged file, so the three negative counts have to be
        // reported together.
        var line = Assert.Single(host.World.Log.Errors);
        Assert.Contains(logged, line.Text, StringComparison.Ordinal);
        Assert.Equal(("Ace", false), (storage.saveData.username, storage.saveData.sfx));
        // The counts case overwrites highScore with -50 itself, so the witness value 1200 is gone
        // before the file is written.
        if (kind != "counts")
        {
            Assert.Equal(1200, storage.saveData.highScore);
        }
        // Here the level list was replaced by a single record, so level 2 is filled in with score
        // 0 instead of keeping 300.
        if (kind != "one level")
        {
            Assert.Equal(300f, storage.saveData.levelObjs[1].score);
        }
        Assert.Empty(Directory.GetFiles(folder, "prod.dat.unreadable-*")); // the file was readable: nothing is set aside
    }

    [Fact]
    public void A_file_larger_than_a_megabyte_is_not_read_but_kept_aside()
    {
        var data = SaveData.CreateDefault();
        // The name alone has as many characters as the limit has bytes, so the rest of the record
        // pushes the file past it.
        data.username = new string('x', Storage.MaxSaveFileBytes);
        using (var file = File.Create(SavePath))
        {
            SaveFile.Write(file, data);
        }
        // Measured before Create, because afterwards a small default file stands at this path.
        long length = new FileInfo(SavePath).Length;

        var storage = Create();

        // A null name shows that the defaults were used and nothing of the large file was loaded.
        Assert.Null(storage.saveData.username);
        var aside = Assert.Single(Directory.GetFiles(folder, "prod.dat.unreadable-*"));
        Assert.Equal(length, new FileInfo(aside).Length);
        Assert.Contains(host.World.Log.Errors, l => l.Text.Contains("more than the 1048576", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_save_file_neither_hangs_the_start_nor_is_read()
    {
        if (!MakeFifo(SavePath))
        {
            return; // no named pipes on this system
        }

        // A start that waits on the pipe times out here instead of hanging the tests.
        var storage = await Task.Run(() => Create()).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(8, storage.saveData.planeCurrent);
        // The pipe itself is what gets moved aside. Checking this first matters, because the read
        // of SavePath below would block if a pipe were still there.
        Assert.Single(Directory.GetFiles(folder, "prod.dat.unreadable-*"));
        Assert.True(File.Exists(SavePath));
        Assert.Equal(8, SaveFile.Read(new MemoryStream(File.ReadAllBytes(SavePath))).planeCurrent);
    }

    [Fact]
    public void When_an_unreadable_file_cannot_be_moved_aside_saving_stops_and_the_menu_is_told_once()
    {
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        // A folder already holds the name the file would be kept under, so the move fails.
        Directory.CreateDirectory(SavePath + ".unreadable-20261223-143252");

        // The fixed clock reads 14:32:52 on 23 December 2026, which gives the suffix
        // 20261223-143252 of the blocking folder. If the clock or the name pattern changes, the
        // move succeeds and this test no longer reaches its case.
        var storage = Create();
        storage.saveData.highScore = 10;
        storage.Save();

        // Neither the start nor the explicit Save may overwrite the file, since it is the sole
        // copy of whatever the player had.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(SavePath));
        var notice = Assert.Single(storage.services.Notices.Take());
        Assert.Equal($"progress is not being saved: the unreadable save file in {folder} could not be moved aside", notice);
        Assert.Contains(host.World.Log.Errors, l => l.Text.StartsWith(notice, StringComparison.Ordinal));
        Assert.Contains(host.World.Log.Errors, l => l.Text.StartsWith("Save skipped", StringComparison.Ordinal));

        storage.services.Notices.Add(notice); // told once: the same notice does not come again
        // Take has already emptied the queue, so this holds because Notices remembers texts it has
        // handed out.
        Assert.False(storage.services.Notices.HasWaiting);
    }

    /// <summary>Makes a named pipe at <paramref name="path"/>; false where the system has none.</summary>
    internal static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        // ExitCode can be read once the process has ended, and the pipe is there for the caller
        // when this returns.
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0;
    }

    /// <summary>
    /// Uses the game's own writer, so the truncated case follows the save format when it changes.
    /// </summary>
    private static byte[] ValidFile()
    {
        using var stream = new MemoryStream();
        SaveFile.Write(stream, SaveData.CreateDefault());
        return stream.ToArray();
    }
}
