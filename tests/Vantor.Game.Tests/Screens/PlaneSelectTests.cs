/*
 * Checks the plane selection screen: which planes may be flown, what the screen shows for each,
 * the cached ranks and the keyboard grid. The constructor runs the first scene so that Storage and
 * StatsManager exist, and the tests then change the save data before or after opening the screen.
 * Presses go through BtnPlane or the keys, and their effect is read from the widgets and from
 * Save.planeCurrent, which only an available plane may change.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Game.Data;
using Vantor.Game.Online;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Screens;

public sealed class PlaneSelectTests : IDisposable
{
    private readonly GameFixture game = new();

    public PlaneSelectTests()
    {
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    private static PlaneSelect Select => PlaneSelect.self!;

    private static SaveData Save => Storage.self!.saveData;

    private static StatsObj Stats(int id) => StatsManager.self!.GetStatsPlanesById(id);

    [Fact]
    public void Planes_0_1_2_3_5_9_12_and_15_may_always_be_flown_whatever_their_unlock_score()
    {
        // A high score of 0 against an unlock score of a million lets no plane through by score,
        // so those that remain are free by their id alone.
        var dear = new StatsObj { unlockScore = 1_000_000 };

        var always = Enumerable.Range(0, 16).Where(id => PlaneSelect.IsAvailable(id, dear, 0));

        Assert.Equal([0, 1, 2, 3, 5, 9, 12, 15], always);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void A_plane_is_available_once_the_high_score_reaches_its_unlock_score(int aboveUnlock, bool available)
    {
        game.Open(SceneNames.PlaneSelect);
        // With an unlock score of 0 the case one point below could not stand for a real locked
        // plane.
        Assert.True(Stats(4).unlockScore > 0, "plane 4 is one to unlock");
        Save.highScore = (int)Stats(4).unlockScore + aboveUnlock;

        Select.BtnPlane(4);

        Assert.Equal((available, !available), (Select.btnPlayObj.ActiveSelf, Select.unlockScoreObj.ActiveSelf));
        // A refused press leaves the choice at plane 8, where it stood before.
        Assert.Equal(available ? 4 : 8, Save.planeCurrent);
    }

    [Fact]
    public void Opening_on_a_locked_plane_shows_it_with_its_unlock_score_no_play_button_and_no_sound()
    {
        // Plane 13 is not among the free ones, so it is locked at this high score. The screen must
        // still open on it, because it is the saved choice.
        Save.planeCurrent = 13;
        game.Host.Sounds.Clear();

        game.Open(SceneNames.PlaneSelect);

        Assert.True(Select.planeObjs[13].ActiveSelf);
        Assert.Single(Select.planeObjs, m => m.ActiveSelf);
        Assert.Equal($"解锁于 {Stats(13).unlockScore} 分", Select.unlockScoreText.Value);
        Assert.False(Select.btnPlayObj.ActiveSelf);
        // Only the two press sounds are ruled out; other sounds may play while the screen opens.
        Assert.DoesNotContain(game.Host.Sounds.Played, p => p.Clip == SfxManagerClip("menuClick") || p.Clip == SfxManagerClip("menuBack"));
    }

    [Fact]
    public void A_locked_plane_after_an_available_one_keeps_the_choice_and_hides_play_with_the_back_sound()
    {
        game.Open(SceneNames.PlaneSelect);
        Select.BtnPlane(0);
        game.Host.Sounds.Clear();

        Select.BtnPlane(6);

        Assert.Equal(0, Save.planeCurrent);
        Assert.False(Select.btnPlayObj.ActiveSelf);
        Assert.Equal(SfxManagerClip("menuBack"), Assert.Single(game.Host.Sounds.Played).Clip);
    }

    [Fact]
    public void The_bars_show_the_plane_and_ease_towards_its_values()
    {
        game.Open(SceneNames.PlaneSelect);

        Select.BtnPlane(2);
        var speed = Select.statBars[0];
        // Read before a frame has passed, so it is the fill the bar starts from. A bar that jumped
        // to its value on the press would fail the last assertion.
        float start = speed.bar.FillAmount;
        game.Host.RunSeconds(2);

        Assert.Equal(Stats(2).speed + "mph", speed.textDesc.Value);
        Assert.Equal(Stats(2).hp.ToString(System.Globalization.CultureInfo.InvariantCulture), Select.statBars[1].textDesc.Value);
        // The fill is a share of the bar's own maximum, so the speed is divided by barMax. The
        // tolerance leaves room for the last bit of easing.
        Assert.Equal(Stats(2).speed / speed.barMax, speed.bar.FillAmount, 0.01f);
        Assert.NotEqual(start, speed.bar.FillAmount);
    }

    [Theory]
    [InlineData(450f, "450")]
    [InlineData(2.5f, "2.5")]
    [InlineData(0.05f, "0.05")]
    public void Numbers_are_written_in_general_form(float value, string written) => Assert.Equal(written, PlaneSelect.Number(value));

    [Fact]
    public void With_an_empty_cache_both_ranks_keep_their_initial_texts()
    {
        // Emptied before opening, since the ranks come from the boards cached on Storage.
        Storage.self!.leaderboards = [];
        game.Open(SceneNames.PlaneSelect);

        Assert.Equal(("0", "-", "-"), (Select.scoreText.Value, Select.rank1DText.Value, Select.rank7DText.Value));
    }

    [Fact]
    public void A_player_on_top_of_the_daily_board_sees_1_and_his_weekly_place()
    {
        Save.username = "Me";
        Save.highScore = 777;
        Storage.self!.leaderboards =
        [
            new LeaderboardsObj
            {
                leaderboard =
                [
                    Row("Me", 500, hoursAgo: 2), Row("Other", 400, hoursAgo: 3), Row("Best", 900, hoursAgo: 60),
                ],
            },
        ];

        game.Open(SceneNames.PlaneSelect);

        // The score shown is the saved high score of 777, not the 500 of the player's row.
        Assert.Equal(("777", "1", "2"), (Select.scoreText.Value, Select.rank1DText.Value, Select.rank7DText.Value));
    }

    [Fact]
    public void The_shown_plane_turns_about_its_upright_axis_at_twenty_degrees_a_second()
    {
        game.Open(SceneNames.PlaneSelect);
        var before = Select.planeHolderObj.Transform.LocalRotation;

        game.Host.RunSeconds(1.5);

        // The turn between the two poses, whatever the starting angle. The W of a unit quaternion
        // is the cosine of half the angle, so 1.5 seconds at 20 degrees give 30 degrees and a W
        // near 0.966.
        var turn = Quaternion.Concatenate(Quaternion.Inverse(before), Select.planeHolderObj.Transform.LocalRotation);
        // Rounding can push W slightly past 1, where Acos would give NaN, hence the clamp.
        float degrees = 2 * MathF.Acos(Math.Clamp(turn.W, -1f, 1f)) * 180 / MathF.PI;
        Assert.Equal(30f, degrees, 0.5f);
        var axis = Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z));
        // The absolute value accepts a turn in either direction; only the axis matters here.
        Assert.Equal(1f, MathF.Abs(axis.Y), 0.001f);
    }

    [Fact]
    public void The_arrows_walk_the_plane_grid_and_Enter_picks_a_plane()
    {
        game.Open(SceneNames.PlaneSelect);
        var navigator = game.World.FindComponent<KeyboardNavigator>()!;

        // The first arrow only selects the button of the current plane, 8. Up and Right then lead
        // by way of 4 to 5, as in a grid four planes wide.
        game.Tap(Key.Right);
        Assert.Equal("BtnPlane8", navigator.Selected!.gameObject.Name);
        game.Tap(Key.Up);
        game.Tap(Key.Right);
        game.Tap(Key.Enter);

        Assert.Equal(5, Save.planeCurrent);
        game.Tap(Key.Escape);
        game.Host.RunSeconds(1);
        Assert.Equal(SceneNames.Menu, game.Scene);
    }

    /// <summary>
    /// The timestamp is in milliseconds since the Unix epoch, counted back from Boards.Now at
    /// 3,600,000 an hour.
    /// </summary>
    private static LeaderboardObj Row(string name, int score, double hoursAgo) => new()
    {
        username = name,
        score = score,
        plane = 1,
        timestamp = (Boards.Now - DateTimeOffset.UnixEpoch).TotalMilliseconds - hoursAgo * 3_600_000,
    };

    /// <summary>
    /// Any name other than "menuBack" gives the click sound, so only these two names make sense
    /// here.
    /// </summary>
    private static string? SfxManagerClip(string name) => (name == "menuBack"
        ? Vantor.Game.Presentation.SfxManager.self!.menuBack
        : Vantor.Game.Presentation.SfxManager.self!.menuClick)?.Name;
}
