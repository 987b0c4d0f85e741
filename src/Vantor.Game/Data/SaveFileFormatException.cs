namespace Vantor.Game.Data;

/// <summary>Thrown when a save file is not a readable <see cref="SaveData"/> object graph.</summary>
public class SaveFileFormatException : Exception
{
    public SaveFileFormatException()
    {
    }

    public SaveFileFormatException(string message)
        : base(message)
    {
    }

    public SaveFileFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
