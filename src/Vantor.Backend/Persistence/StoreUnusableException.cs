namespace Vantor.Backend.Persistence;

/// <summary>The database opens but cannot be trusted, e.g. its integrity check finds damage.</summary>
public sealed class StoreUnusableException : Exception
{
    public StoreUnusableException()
    {
    }

    public StoreUnusableException(string message)
        : base(message)
    {
    }

    public StoreUnusableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
