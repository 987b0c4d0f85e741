/*
 * Pins the values of the record that a first start begins with, including its three levels, of
 * which only the first is available.
 */
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

public class SaveDataTests
{
    [Fact]
    public void CreateDefault_GivesTheFirstStartRecord()
    {
        SaveData data = SaveData.CreateDefault();

        Assert.Equal(
            (0, (string?)null, 0, 8, true, true, 0, 0, 0, 0, false),
            (data.userId, data.username, data.levelCurrent, data.planeCurrent, data.sfx, data.music,
                data.highScore, data.adCounter, data.adCounterMax, data.plays, data.rated));
        Assert.Equal(
            [(0, true, 0f), (0, false, 0f), (0, false, 0f)],
            data.levelObjs.Select(l => (l.no, l.available, l.score)));
        // The last two levels hold equal values, so a count of three shows they are separate
        // objects and changing one leaves the other alone.
        Assert.Equal(3, data.levelObjs.Distinct().Count());
    }
}
