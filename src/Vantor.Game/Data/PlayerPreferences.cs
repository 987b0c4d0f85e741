using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Engine.Logging;
using Vantor.Game.Controls;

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

    /// <summary>How the steering keys and the gamepad steer: "turn" or "point".</summary>
    public string steering = TurnName;

    /// <summary>Action name → key name; actions missing here keep their default key.</summary>
    public Dictionary<string, string> keyBindings = [];

    /// <summary>Action name → gamepad button name; actions missing here keep their default button.</summary>
    public Dictionary<string, string> padBindings = [];

    /// <summary>Size of the weapon buttons and the stick, as a share of their normal size.</summary>
    public float hudScale = 1f;

    /// <summary>True once the first-run guide has been followed to its end.</summary>
    public bool guideDone;

    public const string TurnName = "turn";
    public const string PointName = "point";
    public const float HudScaleMin = 0.7f;
    public const float HudScaleMax = 1.4f;

    /// <summary>The key and button table, read from <see cref="keyBindings"/> and <see cref="padBindings"/>.</summary>
    [JsonIgnore]
    public ControlBindings Bindings { get; private set; } = new();

    [JsonIgnore]
    public SteeringScheme Steering => steering == PointName ? SteeringScheme.Point : SteeringScheme.Turn;

    public void SetSteering(SteeringScheme scheme) => steering = scheme == SteeringScheme.Point ? PointName : TurnName;

    /// <summary>Copies the key and button table into the fields the file keeps.</summary>
    public void StoreBindings() => Bindings.Write(keyBindings, padBindings);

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
        preferences.CheckControls(log);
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

    /// <summary>Values the game cannot use go back to their defaults, each with a log line; the rest is kept.</summary>
    private void CheckControls(GameLog log)
    {
        if (steering is not (TurnName or PointName))
        {
            log.Error($"Settings: the steering \"{steering}\" is not one the game knows; using \"{TurnName}\".");
            steering = TurnName;
        }
        if (!(hudScale >= HudScaleMin && hudScale <= HudScaleMax))
        {
            log.Error($"Settings: the HUD size {hudScale.ToString(CultureInfo.InvariantCulture)} is outside {HudScaleMin.ToString(CultureInfo.InvariantCulture)} to {HudScaleMax.ToString(CultureInfo.InvariantCulture)}; using 1.");
            hudScale = 1f;
        }
        keyBindings ??= [];
        padBindings ??= [];
        Bindings = ControlBindings.Read(keyBindings, padBindings, log);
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
