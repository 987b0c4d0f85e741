using Vantor.Engine;
using Vantor.Game.Presentation;

namespace Vantor.Game.Screens;

/// <summary>Controls the main menu.</summary>
public sealed class MenuManager : Component
{
    public static MenuManager? self;

    public FadeIn fadeInScr = null!;

    public override void Awake() => Singleton.Claim(ref self, this);

    public void BtnPlay()
    {
        SfxManager.self?.PlayUiClick();
        fadeInScr.Change(SceneNames.PlaneSelect, 0);
    }

    public void BtnSettings()
    {
        SfxManager.self?.PlayUiClick();
        fadeInScr.Change(SceneNames.Settings, 0);
    }
}
