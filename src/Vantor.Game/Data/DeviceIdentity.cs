namespace Vantor.Game.Data;

/// <summary>
/// The device identifier the backend knows the player by: a random id made at first start and kept in
/// the file "device-id" of the data folder. Never derived from hardware.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    private const int IdLength = 32;

    // Anything larger than a padded id is not ours; no need to read it.
    private const long MaxFileLength = 256;

    /// <summary>The kept id, or a new one from <see cref="Guid.NewGuid"/> when there is none yet.</summary>
    public static string GetOrCreate(string dataFolder) => GetOrCreate(dataFolder, Guid.NewGuid);

    /// <summary>
    /// Returns the id kept in <paramref name="dataFolder"/>; when the file is missing or holds no usable id,
    /// makes one from <paramref name="newGuid"/> (32 lowercase hex digits) and stores it.
    /// </summary>
    /// <exception cref="IOException">The folder or file cannot be read or written.</exception>
    /// <exception cref="UnauthorizedAccessException">Access to the folder or file is denied.</exception>
    public static string GetOrCreate(string dataFolder, Func<Guid> newGuid)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(newGuid);

        OwnerOnlyFiles.CreateFolder(dataFolder);
        string path = Path.Join(dataFolder, FileName);
        if (ReadKept(path) is { } kept)
        {
            return kept;
        }

        string id = newGuid().ToString("N");
        WriteAtomically(dataFolder, path, id);
        return id;
    }

    private static string? ReadKept(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = SmallFileReader.Read(path, (int)MaxFileLength);
        }
        catch (InvalidDataException)
        {
            return null; // not a small regular file: replaced by a fresh id
        }

        // Surrounding whitespace (a newline from an editor) does not spoil the id.
        string text = System.Text.Encoding.UTF8.GetString(bytes).Trim();
        return IsUsable(text) ? text : null;
    }

    private static bool IsUsable(string text)
    {
        if (text.Length != IdLength)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    // A crash mid-write must not leave a half-written id, which would give the player a new identity.
    private static void WriteAtomically(string folder, string path, string id)
    {
        string temp = Path.Join(folder, $"{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = OwnerOnlyFiles.CreateFile(temp))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(id);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
