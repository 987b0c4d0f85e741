using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Data;

/// <summary>
/// Holds the unit table and the plane table of a scene. The plane id (0 to 15) indexes
/// <see cref="statsPlanes"/>, <see cref="planeNames"/> and <see cref="planeImgs"/> alike. Lookups return the table's
/// own rows, which callers read or copy and never write.
/// </summary>
public sealed class StatsManager : Component
{
    public const int PlaneCount = 16;

    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static StatsManager? self => World.Current?.Service<StatsManager>();

    public StatsObj[] stats = [];
    public StatsObj[] statsPlanes = [];
    public string[] planeNames = new string[PlaneCount];

    /// <summary>The small picture of each plane, by plane id, for leaderboard rows.</summary>
    public Sprite[] planeImgs = [];

    public override void Awake()
    {
        if (World.ClaimService(this))
        {
            FillPlaneNames();
        }
    }

    /// <summary>The last unit row named <paramref name="name"/>, or a fresh all-zero record.</summary>
    public StatsObj GetStats(string name) => Find(stats, name);

    /// <summary>True when the unit table has a row named <paramref name="name"/>.</summary>
    public bool HasStats(string name)
    {
        foreach (var row in stats)
        {
            if (string.Equals(row.name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The last plane row named <paramref name="name"/>, or a fresh all-zero record.</summary>
    public StatsObj GetStatsPlanes(string name) => Find(statsPlanes, name);

    public StatsObj GetStatsPlanesById(int id) => statsPlanes[id];

    private void FillPlaneNames()
    {
        if (planeNames.Length < statsPlanes.Length)
        {
            Array.Resize(ref planeNames, statsPlanes.Length);
        }
        for (int i = 0; i < statsPlanes.Length; i++)
        {
            planeNames[i] = statsPlanes[i].name;
        }
    }

    private static StatsObj Find(StatsObj[] table, string name)
    {
        for (int i = table.Length - 1; i >= 0; i--)
        {
            if (string.Equals(table[i].name, name, StringComparison.Ordinal))
            {
                return table[i];
            }
        }
        return new StatsObj();
    }
}
