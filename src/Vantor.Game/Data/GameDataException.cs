namespace Vantor.Game.Data;

/// <summary>Authored game data that is missing or malformed; the message names the file and the entry.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException()
    {
    }

    public GameDataException(string message)
        : base(message)
    {
    }

    public GameDataException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
