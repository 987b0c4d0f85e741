namespace Vantor.Desktop;

/// <summary>
/// One option of the game's command line: its name, the placeholder of its value (null for a switch),
/// what it does, and the environment variable that sets it too (null for none).
/// </summary>
internal sealed record CommandLineOption(string Name, string? Value, string Description, string? Variable = null)
{
    /// <summary>The option as it is written, such as "--scene NAME".</summary>
    public string Usage => Value is null ? Name : $"{Name} {Value}";
}
