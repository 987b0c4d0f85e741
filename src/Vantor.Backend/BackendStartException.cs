namespace Vantor.Backend;

/// <summary>The backend cannot start: its database cannot be used or its address cannot be listened on. The message says what and where.</summary>
public sealed class BackendStartException : Exception
{
    public BackendStartException()
    {
    }

    public BackendStartException(string message)
        : base(message)
    {
    }

    public BackendStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
