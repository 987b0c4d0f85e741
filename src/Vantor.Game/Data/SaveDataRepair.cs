using System.Globalization;
using Vantor.Engine.Logging;

namespace Vantor.Game.Data;

/// <summary>
/// Puts values that a damaged or edited save file holds out of range back to their defaults, keeping
/// everything else: a plane id that names no plane, a level index outside the levels, negative counts
/// and scores, and missing level records. Each kind of repair writes one log line.
/// </summary>
public static class SaveDataRepair
{
    /// <summary>Repairs <paramref name="data"/> in place; returns true when anything changed.</summary>
    public static bool Repair(SaveData data, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        bool changed = false;

        if (data.planeCurrent is < 0 or >= StatsManager.PlaneCount)
        {
            log.Error($"Save file: planeCurrent {data.planeCurrent} names no plane (0 to {StatsManager.PlaneCount - 1}); flying plane {SaveData.StarterPlane}.");
            data.planeCurrent = SaveData.StarterPlane;
            changed = true;
        }

        if (data.levelObjs.Length < SaveData.LevelCount || Array.IndexOf(data.levelObjs, null) >= 0)
        {
            var levels = new LevelObj[Math.Max(SaveData.LevelCount, data.levelObjs.Length)];
            for (int i = 0; i < levels.Length; i++)
            {
                levels[i] = (i < data.levelObjs.Length ? data.levelObjs[i] : null) ?? new LevelObj { available = i == 0 };
            }
            log.Error($"Save file: {data.levelObjs.Length} level records, some missing; the missing ones start afresh.");
            data.levelObjs = levels;
            changed = true;
        }

        if (data.levelCurrent < 0 || data.levelCurrent >= SaveData.LevelCount)
        {
            log.Error($"Save file: levelCurrent {data.levelCurrent} is no level (0 to {SaveData.LevelCount - 1}); playing level 1.");
            data.levelCurrent = 0;
            changed = true;
        }

        var counts = new List<string>();
        Count(ref data.highScore, nameof(SaveData.highScore), counts);
        Count(ref data.plays, nameof(SaveData.plays), counts);
        Count(ref data.adCounter, nameof(SaveData.adCounter), counts);
        Count(ref data.adCounterMax, nameof(SaveData.adCounterMax), counts);
        if (counts.Count > 0)
        {
            log.Error($"Save file: negative counts set to 0: {string.Join(", ", counts)}.");
            changed = true;
        }

        var scores = new List<string>();
        for (int i = 0; i < data.levelObjs.Length; i++)
        {
            float score = data.levelObjs[i].score;
            if (score < 0 || !float.IsFinite(score))
            {
                scores.Add(string.Create(CultureInfo.InvariantCulture, $"level {i + 1} {score}"));
                data.levelObjs[i].score = 0;
            }
        }
        if (scores.Count > 0)
        {
            log.Error($"Save file: level scores that are negative or not numbers set to 0: {string.Join(", ", scores)}.");
            changed = true;
        }
        return changed;
    }

    private static void Count(ref int value, string name, List<string> found)
    {
        if (value < 0)
        {
            found.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {value}"));
            value = 0;
        }
    }
}
