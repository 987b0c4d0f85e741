namespace Vantor.Backend;

/// <summary>A setting of the stand-alone server is missing or unusable.</summary>
public sealed class BackendSettingsException : Exception
{
    public BackendSettingsException()
    {
    }

    public BackendSettingsException(string message)
        : base(message)
    {
    }

    public BackendSettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
