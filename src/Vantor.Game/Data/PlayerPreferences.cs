using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Engine.Logging;

namespace Vantor.Game.Data;

/// <summary>
/// The player's choices that are not part of the save record (language, controls and the like), kept
/// as JSON in "settings.json" in the data folder. Unknown members are ignored so an older game reads a
/// newer file; an unreadable file is kept aside and the defaults are used.
/// </summary>
public sealed class PlayerPreferences
{
    public const string FileName = "settings.json";

    // A real file is a few hundred bytes; anything far larger is not ours.
    private const long MaxFileLength = 256 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>"zh", "en", or empty to follow the system's language.</summary>
    public string language = "";

    /// <summary>Where the preferences were read from and are written to; empty keeps them in memory only.</summary>
    [JsonIgnore]
    public string FilePath { get; private set; } = "";

    /// <summary>
    /// Reads the preferences of <paramref name="dataFolder"/>. A missing file gives the defaults; an
    /// unreadable one is moved aside as "settings.json.unreadable-STAMP" with an error line, and gives the defaults.
    /// </summary>
    public static PlayerPreferences Load(string dataFolder, GameLog log, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        string path = string.IsNullOrEmpty(dataFolder) ? "" : Path.Join(dataFolder, FileName);
        var loaded = path.Length > 0 ? TryRead(path, log, clock) : null;
        var preferences = loaded ?? new PlayerPreferences();
        preferences.FilePath = path;
        return preferences;
    }

    /// <summary>Writes the whole file beside itself and moves it into place; a failure is logged and the old file kept.</summary>
    public void Save(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (FilePath.Length == 0)
        {
            return;
        }

        string temporary = FilePath + ".tmp";
        try
        {
            OwnerOnlyFiles.CreateFolder(Path.GetDirectoryName(FilePath)!);
            using (var stream = OwnerOnlyFiles.CreateFile(temporary))
            {
                JsonSerializer.Serialize(stream, this, Options);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings not saved to {FilePath}: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not remove {temporary}: {inner.Message}");
            }
        }
    }

    private static PlayerPreferences? TryRead(string path, GameLog log, TimeProvider clock)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return null;
        }

        string problem;
        try
        {
            var bytes = SmallFileReader.Read(path, (int)MaxFileLength);
            if (JsonSerializer.Deserialize<PlayerPreferences>(bytes, Options) is { } read)
            {
                return read;
            }

            problem = "the file is empty";
        }
        catch (InvalidDataException e)
        {
            problem = $"not a settings file of at most {MaxFileLength} bytes: {e.Message}";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
        }

        log.Error($"Settings file {path} cannot be read ({problem}); using the defaults.");
        MoveAside(path, log, clock);
        return null;
    }

    private static void MoveAside(string path, GameLog log, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.unreadable-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
            log.Error($"The unreadable settings file was kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The unreadable settings file could not be moved aside ({e.Message}).");
        }
    }
}
