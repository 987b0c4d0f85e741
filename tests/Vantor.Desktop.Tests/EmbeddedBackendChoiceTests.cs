/*
 * Checks when Program.IsApiGiven counts a backend address as given, with the environment replaced
 * by a lookup function.
 */
namespace Vantor.Desktop.Tests;

public class EmbeddedBackendChoiceTests
{
    /// <summary>
    /// An empty "--api=" counts as given, but an empty variable does not. Arguments after "--" are
    /// ignored, and "--apis" is no match.
    /// </summary>
    public static TheoryData<string[], string?, bool> Cases => new()
    {
        { [], null, false },
        { ["--ping-url", "https://ping.test/RA", "--data-dir", "/tmp/x"], null, false },
        { ["--api", "https://api.test"], null, true },
        { ["--api=https://api.test"], null, true },
        { ["--api="], null, true },
        { [], "https://api.test", true },
        { [], "", false },
        { ["--", "--api", "https://api.test"], null, false },
        { ["--apis", "x"], null, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_built_in_backend_starts_only_when_no_backend_address_is_given(string[] args, string? variable, bool given) =>
        Assert.Equal(given, Program.IsApiGiven(args, name => name == "VANTOR_API" ? variable : null));
}
