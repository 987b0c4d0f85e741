namespace Vantor.Game.Online;

/// <summary>The reply of "/login", "/checkUsername" and "/changeUsername".</summary>
public sealed class LoginObj
{
    /// <summary>The backend's own outcome flag; the game does not consult it.</summary>
    public bool success;

    /// <summary>The backend's message; shown only for a name check, where "username okay" allows the name.</summary>
    public string text = "";

    public UserObj user = new();

    /// <summary>Every level's board; the index is the level.</summary>
    public LeaderboardsObj[] leaderboards = [];

    /// <summary>Per level, the boards the backend ranked itself, when the game asked it to; empty from a backend that sends every row.</summary>
    public RankedLevelObj[] ranked = [];

    /// <summary>Kept in <c>SaveData.adCounterMax</c> after a login.</summary>
    public int adCounterMax;
}
