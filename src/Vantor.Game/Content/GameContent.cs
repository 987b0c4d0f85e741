using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>The authored data files that are built into the game.</summary>
public static class GameContent
{
    private const string Prefix = "Vantor.Content.Data.";

    /// <summary>File name of the one font every text is drawn with (Latin and Chinese).</summary>
    public const string FontFileName = "NotoSansSC-Vantor.otf";

    /// <summary>Opens a data file of the Content/Data folder by its file name.</summary>
    public static Stream OpenData(string fileName) =>
        typeof(GameContent).Assembly.GetManifestResourceStream(Prefix + fileName)
        ?? throw new GameDataException($"{fileName}: the data file is missing from the game.");

    /// <summary>Opens the game's font file.</summary>
    public static Stream OpenFont() =>
        typeof(GameContent).Assembly.GetManifestResourceStream("Vantor.Content.Fonts." + FontFileName)
        ?? throw new GameDataException($"{FontFileName}: the font is missing from the game.");
}
