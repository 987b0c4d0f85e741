using Vantor.Game.Content;

namespace Vantor.Game.Tests.Content;

/// <summary>
/// The game's level 1 and a test level after it, from the level list and the two files in this folder (built
/// into the test assembly); files the test folder does not hold come from the game's own data.
/// </summary>
internal static class FixtureLevels
{
    public const string ListName = "fixture-levels.json";

    /// <summary>The test level's index: the second row of the list.</summary>
    public const int TestLevel = 1;

    private static readonly Lazy<GameAssets> WithTestLevel = new(() => GameFixture.Assets.WithLevels(Load()));

    /// <summary>The game's content with the test level added.</summary>
    public static GameAssets Assets => WithTestLevel.Value;

    public static LevelList Load() => LevelList.Load(Open(ListName), ListName, Open);

    /// <summary>A data file by name: the test folder's, or else the game's.</summary>
    public static Stream Open(string name) =>
        typeof(FixtureLevels).Assembly.GetManifestResourceStream("FixtureLevels." + name) ?? GameContent.OpenData(name);

    /// <summary>The text of a data file by name, to change for a case.</summary>
    public static string Text(string name)
    {
        using var reader = new StreamReader(Open(name));
        return reader.ReadToEnd();
    }
}
