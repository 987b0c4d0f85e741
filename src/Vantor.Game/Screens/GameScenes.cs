using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>The scenes of the game and what each one is built from.</summary>
public static class GameScenes
{
    public static void Register(World world, GameServices services)
    {
        world.Scenes.Register(GameSetup.FirstScene, w => BuildSplash(w));
        _ = services;
    }

    private static void BuildSplash(World world)
    {
        var camera = world.Spawn(new GameObject("Main Camera"));
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = 5, BackgroundColor = Rgba.Hex("10243F") });

        var canvas = world.Spawn(new GameObject("Canvas"));
        canvas.AddComponent<Canvas>();
        var title = new GameObject("Title");
        title.AddComponent(new Text { Value = "VANTOR", FontSize = 96, Size = new Vector2(800, 120), Color = Rgba.White });
        title.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var subtitle = new GameObject("Subtitle");
        subtitle.AddComponent(new Text { Value = "保卫城市", FontSize = 40, Size = new Vector2(800, 60), Color = Rgba.Hex("F2C14E") });
        subtitle.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        subtitle.Transform.LocalPosition = new Vector3(0, 100, 0);
    }
}
