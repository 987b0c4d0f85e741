using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Game.Screens;

/// <summary>The first scene: shows the title for two seconds, or until the content is ready if that takes longer, then opens the menu without a fade.</summary>
public sealed class Splash : Component
{
    /// <summary>True once the content the menu is made of is ready; the splash stays up until then.</summary>
    public Func<bool> contentReady = static () => true;

    public override void Start() => StartRoutine(OpenMenu());

    private IEnumerator<Wait?> OpenMenu()
    {
        yield return Wait.Seconds(2);
        yield return Wait.Until(contentReady);
        World.LoadScene(SceneNames.Menu);
    }
}
