using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Game.Screens;

/// <summary>The first scene: shows the title for two seconds, then opens the menu without a fade.</summary>
public sealed class Splash : Component
{
    public override void Start() => StartRoutine(OpenMenu());

    private IEnumerator<Wait?> OpenMenu()
    {
        yield return Wait.Seconds(2);
        World.LoadScene(SceneNames.Menu);
    }
}
