namespace Vantor.Backend.Admin;

/// <summary>An admin command that cannot be carried out as asked; its message says why, and nothing was changed.</summary>
public sealed class AdminException(string message) : Exception(message)
{
    public AdminException()
        : this("The command cannot be carried out.")
    {
    }

    public AdminException(string message, Exception inner)
        : this(message + " (" + inner?.Message + ")")
    {
    }
}
