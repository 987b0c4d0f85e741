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
    private readonly FixedTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 14, 32, 52, 250, TimeSpan.Zero));
    private readonly HeadlessHost host = new();

    public StorageTests()
    {
        Storage.self = null;
        Directory.CreateDirectory(folder);
    }

    private string SavePath => folder + "/prod.dat";

    public void Dispose()
    {
        Storage.self = null;
        Directory.Delete(folder, recursive: true);
    }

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
        Assert.Equal([true, false, false], data.levelObjs.Select(l => l.available));
        Assert.True(File.Exists(SavePath));
        Assert.Equal((-1f, false), (storage.tempScore, storage.hideUi));
        Assert.Equal(60, host.World.Clock.TargetFrameRate);
        Assert.Equal("https://api.example.test", Storage.api);

        var ping = Assert.Single(http.Posts);
        Assert.Equal(PingAddress, ping.Url);
        Assert.Equal(
            [("function", "Analytics"), ("game", "VANTOR"), ("os", ""), ("deviceId", "device-1"), ("ctl", "true")],
            ping.Fields.Select(f => (f.Name, f.Value)));
    }

    [Fact]
    public void A_saved_record_comes_back_on_the_next_start_and_unsaved_changes_do_not()
    {
        var storage = Create();
        storage.saveData.username = "飞行员 Ærø";
        storage.saveData.highScore = 1234;
        storage.saveData.levelObjs[0].score = 99.5f;
        storage.Save();
        storage.saveData.planeCurrent = 3;

        Storage.self = null;
        var next = Create();

        Assert.Equal(("飞行员 Ærø", 1234, 99.5f, 8), (next.saveData.username, next.saveData.highScore, next.saveData.levelObjs[0].score, next.saveData.planeCurrent));
    }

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
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(host.World.Log.Errors, l => l.Text.Contains("cannot be read", StringComparison.Ordinal));
        using var written = File.OpenRead(SavePath);
        Assert.Equal(8, SaveFile.Read(written).planeCurrent);
        _ = kind;
    }

    [Fact]
    public void Two_unreadable_files_in_the_same_second_are_both_kept()
    {
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        Create();
        Storage.self = null;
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
        storage.Save();

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Contains(host.World.Log.Errors, l => l.Text.StartsWith("Save failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_storage_keeps_the_first_and_its_record_but_sends_another_ping()
    {
        var first = Create();
        first.saveData.highScore = 77;

        var second = Create();
        host.Step();

        Assert.Same(first, Storage.self);
        Assert.Equal(77, Storage.self!.saveData.highScore);
        Assert.False(second.Exists());
        Assert.True(first.gameObject.SurvivesSceneLoad);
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
        clock.Now = clock.Now.AddMilliseconds(700);
        var second = storage.GetTime();
        clock.Now = new DateTimeOffset(2040, 1, 1, 0, 0, 0, 999, TimeSpan.Zero);

        Assert.Equal(first, second);
        Assert.Equal(new DateTimeOffset(2026, 12, 23, 14, 32, 52, TimeSpan.Zero).ToUnixTimeMilliseconds(), first);
        Assert.Equal(new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), storage.GetTime());
    }

    private static byte[] ValidFile()
    {
        using var stream = new MemoryStream();
        SaveFile.Write(stream, SaveData.CreateDefault());
        return stream.ToArray();
    }
}
