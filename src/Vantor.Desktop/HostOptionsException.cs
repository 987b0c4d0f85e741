namespace Vantor.Desktop;

/// <summary>A window option on the command line is missing its value or has an unusable one.</summary>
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
