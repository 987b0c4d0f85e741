using Vantor.Engine;
using Vantor.Engine.Logging;


namespace Vantor.Game;

/// <summary>Builds the game's world: its scenes, registered by name, and the scene it opens with.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens with; no transition leads back to it.</summary>
    public const string FirstScene = "Splash";

    public static World CreateWorld(GameServices services, GameLog? log = null, int? seed = null, GameAssets? assets = null)
    {
        var world = new World(seed, log);
        Content.Scenes.GameScenes.Register(world, services, assets ?? GameAssets.Load());
        return world;
    }
}
