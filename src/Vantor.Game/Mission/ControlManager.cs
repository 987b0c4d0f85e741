using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Presentation;
using Vantor.Game.Screens;

namespace Vantor.Game.Mission;

/// <summary>The controller of the game scene and its hub.</summary>
public sealed class ControlManager : Component
{
    public static ControlManager? self;

    public bool isGame;
    public FadeIn fadeInScr = null!;

    public override void Awake() => Singleton.Claim(ref self, this);

    /// <summary>Back to plane selection; the hp bars' visibility flips with it.</summary>
    public void BtnMenu()
    {
        Clock.TimeScale = 1;
        Storage.self!.hideUi = !Storage.self.hideUi;
        SfxManager.self?.PlayUiBack();
        fadeInScr.Change(SceneNames.PlaneSelect, 0);
    }

    /// <summary>A new run straight away; it does not pass the run counter.</summary>
    public void BtnRestart()
    {
        Clock.TimeScale = 1;
        SfxManager.self?.PlayUiClick();
        fadeInScr.Change(SceneNames.Game, 0);
    }
}
