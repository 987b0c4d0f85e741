namespace Vantor.Backend.Persistence;

/// <summary>How a rename ended.</summary>
public enum RenameOutcome
{
    /// <summary>The device now carries the new name (a device the store did not know is registered with it).</summary>
    Renamed,

    /// <summary>Another device holds a name with the same key; nothing changed.</summary>
    Taken,
}
