/*
 * Checks that PlayerPreferences survives a save and a load, falls back to defaults when its file
 * is missing or unreadable, and skips members it doesn't know. Each test gets its own folder and
 * log, and the log's error count separates the quiet cases from the reported one.
 */
using Vantor.Engine.Logging;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

public sealed class PlayerPreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantor-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The time is fixed because it becomes part of the name of a file set aside, here
    /// "20261225-080000".
    /// </summary>
    private readonly FixedTimeProvider clock = new(new DateTimeOffset(2026, 12, 25, 8, 0, 0, TimeSpan.Zero));
    private readonly GameLog log = new();

    public PlayerPreferencesTests() => Directory.CreateDirectory(folder);

    private string FilePath => Path.Join(folder, PlayerPreferences.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_saved_choice_comes_back_and_a_missing_file_gives_the_defaults_quietly()
    {
        var first = PlayerPreferences.Load(folder, log, clock);
        Assert.Equal("", first.language);

        first.language = "en";
        first.Save(log);

        Assert.Equal("en", PlayerPreferences.Load(folder, log, clock).language);
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// The first text is cut off; the other two are valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": ")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void An_unreadable_file_is_kept_aside_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);

        var preferences = PlayerPreferences.Load(folder, log, clock);

        Assert.Equal("", preferences.language);
        // The bad file is moved, not copied, and its content is kept unchanged under the new name.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(text, File.ReadAllText(FilePath + ".unreadable-20261225-080000"));
        Assert.True(log.ErrorCount >= 1);
    }

    [Fact]
    public void Members_it_does_not_know_are_ignored()
    {
        File.WriteAllText(FilePath, "{ \"language\": \"zh\", \"fromANewerGame\": 3 }");

        Assert.Equal("zh", PlayerPreferences.Load(folder, log, clock).language);
        Assert.Equal(0, log.ErrorCount);
    }
}
