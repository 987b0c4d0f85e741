using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>The authored data files that are built into the game.</summary>
public static class GameContent
{
    private const string Prefix = "Vantor.Content.Data.";

    /// <summary>Opens a data file of the Content/Data folder by its file name.</summary>
    public static Stream OpenData(string fileName) =>
        typeof(GameContent).Assembly.GetManifestResourceStream(Prefix + fileName)
        ?? throw new GameDataException($"{fileName}: the data file is missing from the game.");
}
