namespace Vantor.Game.Data;

/// <summary>A setting from the command line or the environment has an unusable value.</summary>
public sealed class GameSettingsException : ArgumentException
{
    public GameSettingsException()
    {
    }

    public GameSettingsException(string message)
        : base(message)
    {
    }

    public GameSettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The command-line option or environment variable at fault.</summary>
    public string SettingName { get; init; } = string.Empty;
}
