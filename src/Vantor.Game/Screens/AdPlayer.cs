using Vantor.Engine;
using Vantor.Game.Data;

namespace Vantor.Game.Screens;

/// <summary>The pass-through before every new run: counts it, saves, and opens the game at once.</summary>
public sealed class AdPlayer : Component
{
    public override void Start()
    {
        var storage = World.Service<Storage>()!;
        storage.saveData.adCounter += 1;
        storage.Save();
        World.LoadScene(SceneNames.Game);
    }
}
