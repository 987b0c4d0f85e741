namespace Vantor.Desktop;

/// <summary>An argument on the command line is no option of the game's, or a window option is missing its value or has an unusable one.</summary>
public sealed class HostOptionsException : Exception
{
    public HostOptionsException()
    {
    }

    public HostOptionsException(string message)
        : base(message)
    {
    }

    public HostOptionsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
