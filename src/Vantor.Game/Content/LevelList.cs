using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>
/// The game's levels, in the order of "levels.json": a run flies <c>levels[levelCurrent]</c>. A level is its
/// row there and the two data files the row names, each checked as it is read.
/// </summary>
public sealed class LevelList
{
    public const string ResourceName = "levels.json";

    private readonly LevelData[] levels;

    public LevelList(IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0)
        {
            throw new GameDataException($"{ResourceName}: \"levels\" holds no level.");
        }
        this.levels = [.. levels];
    }

    public int Count => levels.Length;

    public LevelData this[int index] => Get(index);

    /// <summary>True when level <paramref name="index"/> (from 0) has its data.</summary>
    public bool Has(int index) => index >= 0 && index < levels.Length;

    /// <summary>Level <paramref name="index"/> (from 0); one without data is a clear error.</summary>
    public LevelData Get(int index) => Has(index)
        ? levels[index]
        : throw new GameDataException(NoDataReason(index));

    /// <summary>Why level <paramref name="index"/> cannot be flown.</summary>
    public string NoDataReason(int index) =>
        Count == 1
            ? $"level {index + 1} has no data: the game holds level 1 only"
            : $"level {index + 1} has no data: the game holds levels 1 to {Count}";

    public static LevelList LoadDefault() => Load(GameContent.OpenData(ResourceName), ResourceName, GameContent.OpenData);

    /// <summary>
    /// Reads the list from <paramref name="list"/> (named <paramref name="source"/> in errors) and each level's
    /// files through <paramref name="open"/>, by the names its row gives.
    /// </summary>
    public static LevelList Load(Stream list, string source, Func<string, Stream> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        LevelFiles[] rows;
        using (list)
        {
            rows = DataFile.Read<LevelListFile>(list, source).levels;
        }
        var levels = new LevelData[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (string.IsNullOrWhiteSpace(row.battlefield) || string.IsNullOrWhiteSpace(row.spawners))
            {
                throw new GameDataException($"{source}: levels[{i}] must name its battlefield and its spawners file.");
            }
            var battlefield = BattlefieldLayout.Load(open(row.battlefield), row.battlefield);
            SpawnerLayout spawners;
            using (var stream = open(row.spawners))
            {
                spawners = SpawnerLayout.Load(stream, row.spawners);
            }
            levels[i] = new LevelData(i, row.battlefield, battlefield, row.spawners, spawners);
        }
        return new LevelList(levels);
    }
}
