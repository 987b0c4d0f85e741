using Vantor.Engine;
using Vantor.Engine.Net;
using Vantor.Engine.Timing;
using System.Globalization;
using Vantor.Game.Online;
using Vantor.Game.Localization;

namespace Vantor.Game.Data;

/// <summary>
/// Lives for the whole program: owns the save record and its file, the state kept across screens
/// (the hide-bars flag, the leaderboard cache), the backend's
/// address and the clock of the leaderboard windows. Every creation sends one startup ping.
/// </summary>
public sealed class Storage : Component
{
    public const int FrameRate = 60;

    /// <summary>A real save is well under a kilobyte; a larger file is damage, not something to read whole.</summary>
    public const int MaxSaveFileBytes = 1024 * 1024;

    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static Storage? self => World.Current?.Service<Storage>();

    /// <summary>Base address of the backend web API.</summary>
    public string api = "";

    /// <summary>The backend's base address in <paramref name="world"/>: its storage's, or none before there is one.</summary>
    public static string ApiOf(World world) => world.Service<Storage>()?.api ?? "";

    public GameServices services = null!;
    public SaveData saveData = null!;
    public bool hideUi;

    /// <summary>Where the menu tune was when its last screen closed, for the next screen to go on from.</summary>
    internal float menuMusicAt;

    /// <summary>
    /// The score the results screen shown now keeps and submits, −1 for none; read only, from the result its scene
    /// was opened with (a run hands its result to the results screen with the scene change, not through here).
    /// </summary>
    public float tempScore => gameObject.World?.Handover is RunResult result ? result.ScoreToSubmit : -1;
    public LeaderboardsObj[] leaderboards = [];

    /// <summary>Per level, the boards the backend ranked itself with the last <see cref="leaderboards"/>; empty when it sent rows to rank.</summary>
    public RankedLevelObj[] rankedBoards = [];

    /// <summary>The player's choices kept outside the save record (language, controls), in their own file.</summary>
    public PlayerPreferences preferences = new();

    private readonly string fileName = "/prod.dat";

    // Set when an unreadable file could not be moved aside, so that no save overwrites it.
    private bool saveBlocked;

    private string FilePath => services.Settings.DataFolder.TrimEnd('/', '\\') + fileName;

    public override void Awake()
    {
        Clock.TargetFrameRate = FrameRate;
        if (World.ClaimService(this))
        {
            api = services.Settings.ApiBaseAddress;
            gameObject.SurvivesSceneLoad = true;
        }
        Load();
        preferences = PlayerPreferences.Load(services.Settings.DataFolder, Log, services.UtcClock);
        TextTable.Current = TextTable.FromCode(preferences.language) ?? TextTable.FromCulture(CultureInfo.CurrentUICulture);
        StartRoutine(RA());
    }

    /// <summary>Writes the whole record to a temporary file beside the save file and moves it over the old one.</summary>
    public void Save()
    {
        if (saveBlocked)
        {
            Log.Error($"Save skipped: {FilePath} could not be read and was kept as it is.");
            return;
        }
        var path = FilePath;
        var temporary = path + ".tmp";
        try
        {
            OwnerOnlyFiles.CreateFolder(Path.GetDirectoryName(path)!);
            using (var stream = OwnerOnlyFiles.CreateFile(temporary))
            {
                SaveFile.Write(stream, saveData);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save failed: {e.Message}");
            TryDelete(temporary);
        }
    }

    /// <summary>Reads the record from the file, or starts from the defaults and writes them at once.</summary>
    public void Load()
    {
        var path = FilePath;
        if (File.Exists(path))
        {
            try
            {
                using var stream = new MemoryStream(SmallFileReader.Read(path, MaxSaveFileBytes), writable: false);
                saveData = SaveFile.Read(stream);
                SaveDataRepair.Repair(saveData, Log);
                return;
            }
            catch (Exception e) when (e is SaveFileFormatException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Save file {path} cannot be read ({e.Message}); starting from the defaults.");
                MoveAside(path);
            }
        }
        saveData = SaveData.CreateDefault();
        Save();
    }

    /// <summary>The board of level <paramref name="level"/> for the window after <paramref name="timestamp"/> (ms since 1970).</summary>
    public List<LeaderboardObj> GetLeaderboard(int level, double timestamp)
    {
        if (level < 0 || level >= leaderboards.Length || leaderboards[level]?.leaderboard is not { } rows)
        {
            return [];
        }
        return LeaderboardRanking.Build(rows, timestamp);
    }

    /// <summary>
    /// The board of level <paramref name="level"/> for the last <paramref name="windowMillis"/> as the results screen
    /// shows it: as the backend ranked it, or, from a backend that sends every row, ranked here from the rows.
    /// </summary>
    public ShownBoard GetShownBoard(int level, double windowMillis) =>
        LeaderboardRanking.Shown(leaderboards, rankedBoards, level, windowMillis, GetTime(), saveData.username);

    /// <summary>The player's 1-based place on that board, 0 when he is not on it.</summary>
    public int GetLeaderboardRank(int level, double timestamp) =>
        LeaderboardRanking.RankOf(GetLeaderboard(level, timestamp), saveData.username);

    /// <summary>Switches the shown language and remembers the choice in the settings file.</summary>
    public void SetLanguage(Language language)
    {
        TextTable.Current = language;
        preferences.language = TextTable.Code(language);
        preferences.Save(Log);
    }

    /// <summary>UTC milliseconds since 1970, in whole seconds.</summary>
    public double GetTime()
    {
        var seconds = (services.UtcClock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds;
        return Math.Truncate(seconds) * 1000.0;
    }

    /// <summary>The startup ping: sent at once, its outcome ignored.</summary>
    public IEnumerator<Wait?> RA()
    {
        var address = services.Settings.PingAddress;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("Startup ping not sent: no ping address is set.");
            yield break;
        }
        var request = FormPostRequest.Start(services.Http, address,
        [
            new FormField("function", "Analytics"),
            new FormField("game", "VANTOR"),
            new FormField("os", OsName(services.Platform)),
            new FormField("deviceId", services.DeviceId),
            new FormField("ctl", "true"),
        ]);
        yield return Wait.Until(() => request.IsDone);
    }

    private static string OsName(PlatformKind platform) => platform switch
    {
        PlatformKind.Android => "ANDROID",
        PlatformKind.IOS => "IOS",
        _ => "",
    };

    /// <summary>Keeps an unreadable file beside the original under a new name, never deleting it.</summary>
    private void MoveAside(string path)
    {
        var stamp = services.UtcClock.GetUtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.unreadable-{stamp}-{n}";
        }
        try
        {
            File.Move(path, aside);
            Log.Error($"The unreadable save file was kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            var notice = $"progress is not being saved: the unreadable save file in {Path.GetDirectoryName(path)} could not be moved aside";
            Log.Error($"{notice} ({e.Message}); it is left as it is.");
            services.Notices.Add(notice);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not remove {path}: {e.Message}");
        }
    }
}
