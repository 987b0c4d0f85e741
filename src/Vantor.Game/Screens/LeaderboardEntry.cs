using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Online;

namespace Vantor.Game.Screens;

/// <summary>
/// Fills one row of a leaderboard: place, name, the plane flown with its picture, a tick when the backend verified
/// the score by its replay, and the score. The player's own score that waits for that check says so in place of
/// the plane's name.
/// </summary>
public sealed class LeaderboardEntry : Component
{
    public Text txtNo = null!;
    public Text txtUsername = null!;
    public Text txtPlane = null!;
    public Text txtScore = null!;
    public Image imgPlane = null!;
    public Image imgScore = null!;
    public Image imgVerified = null!;

    /// <summary>The colour of the player's own rows.</summary>
    public Rgba col = Rgba.White;

    public void Setup(int no, LeaderboardObj row)
    {
        var stats = World.Service<StatsManager>()!;
        // A plane id outside the table (a bad reply) shows no picture and no plane name rather than failing the board.
        bool knownPlane = row.plane >= 0 && row.plane < stats.planeImgs.Length && row.plane < stats.planeNames.Length;
        imgPlane.Sprite = knownPlane ? stats.planeImgs[row.plane] : null;
        imgPlane.Enabled = knownPlane;
        if (string.Equals(row.username, World.Service<Storage>()!.saveData.username, StringComparison.Ordinal))
        {
            txtNo.Color = col;
            txtUsername.Color = col;
            txtPlane.Color = col;
            txtScore.Color = col;
            imgPlane.Color = col;
            imgScore.Color = col;
        }
        txtNo.Value = (no + 1).ToString(CultureInfo.InvariantCulture);
        txtUsername.Value = row.username ?? "";
        txtPlane.Value = row.checking ? TextTable.Get(TextId.ScoreBeingChecked)
            : knownPlane ? stats.GetStatsPlanes(stats.planeNames[row.plane]).desc : "";
        imgVerified.Enabled = row.verified;
        txtScore.Value = row.score.ToString(CultureInfo.InvariantCulture);
    }
}
