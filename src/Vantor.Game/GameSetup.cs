using Vantor.Engine;
using Vantor.Engine.Logging;


namespace Vantor.Game;

/// <summary>Builds the game's world: its scenes, registered by name, and the scene it opens with.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens with; no transition leads back to it.</summary>
    public const string FirstScene = "Splash";

    public static World CreateWorld(GameServices services, GameLog? log = null, int? seed = null, GameAssets? assets = null) =>
        CreateWorld(services, GameAssetsLoading.From(assets ?? GameAssets.Load()), log, seed);

    /// <summary>A world whose content may still be in the making: the splash waits for it before it opens the menu.</summary>
    public static World CreateWorld(GameServices services, GameAssetsLoading content, GameLog? log = null, int? seed = null)
    {
        var world = new World(seed, log);
        Content.Scenes.GameScenes.Register(world, services, content);
        return world;
    }
}
