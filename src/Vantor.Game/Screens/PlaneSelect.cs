using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Presentation;

namespace Vantor.Game.Screens;

/// <summary>Controls the plane-selection screen, passed before every run.</summary>
public sealed class PlaneSelect : Component
{
    public static PlaneSelect? self;

    public FadeIn fadeInScr = null!;

    public override void Awake() => Singleton.Claim(ref self, this);

    public void BtnPlay()
    {
        SfxManager.self?.PlayUiClick();
        fadeInScr.Change(SceneNames.AdPlayer, 0);
    }

    /// <summary>Opens the boards only to look at them: no score is waiting.</summary>
    public void BtnLeaderboard()
    {
        Storage.self!.tempScore = -1;
        SfxManager.self?.PlayUiClick();
        fadeInScr.Change(SceneNames.Leaderboard, 0);
    }

    public void BtnMenu()
    {
        SfxManager.self?.PlayUiBack();
        fadeInScr.Change(SceneNames.Menu, 0);
    }
}
