namespace Vantor.Game.Online;

/// <summary>The player as the backend knows him.</summary>
public sealed class UserObj
{
    /// <summary>The player's current name.</summary>
    public string username = "";
}
