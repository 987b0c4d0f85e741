using Vantor.Engine;
using Vantor.Game.Presentation;

namespace Vantor.Game.Screens;

/// <summary>Controls the results and leaderboard screen.</summary>
public sealed class LeaderboardManager : Component
{
    public static LeaderboardManager? self;

    public FadeIn fadeInScr = null!;

    public override void Awake() => Singleton.Claim(ref self, this);

    public void BtnMenu()
    {
        SfxManager.self?.PlayUiBack();
        fadeInScr.Change(SceneNames.PlaneSelect, 0);
    }

    public void BtnRestart()
    {
        SfxManager.self?.PlayUiClick();
        fadeInScr.Change(SceneNames.AdPlayer, 0);
    }
}
