using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;
using Vantor.Game.Presentation;
using Vantor.Game.Presentation.Scenery;
using SceneryRoot = Vantor.Game.Presentation.Scenery.World;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The scenery that keeps level 1 alive, under one root marked as the level's scenery: the storm over the
/// city (drifting dark clouds, rain and lightning with thunder), the blinking lamps on the city's masts, and
/// the lighthouse on the point with its pulsing lamp and turning beam.
/// </summary>
public sealed class SceneryBuilder(GameArt art, BattlefieldLayout layout)
{
    public const int GloomOrder = -89;
    public const int StormCloudOrder = -68;
    public const int RainOrder = -67;
    public const int FlashOrder = -66;
    public const int LampOrder = -65;
    public const int LighthouseOrder = -58;

    /// <summary>The beam turns this far every physics step: a sweep every three seconds.</summary>
    public const float BeamStep = -2.4f;

    public GameObject Build(Engine.World world, Transform camera)
    {
        var root = new GameObject("Scenery");
        root.AddComponent(new SceneryRoot());
        Storm(root, camera);
        CityLights(root);
        Lighthouse(root);
        return world.Spawn(root);
    }

    private void Storm(GameObject root, Transform camera)
    {
        if (layout.storm is not { } storm)
        {
            return;
        }
        var layer = Child(root, "Storm", Vector3.Zero);
        layer.AddComponent(new Parallax { camera = camera, share = new Vector2(0.05f, 0.02f) });
        // The sky darkens under the storm, fading out at its edges; the hills and the city stand in front of the gloom.
        var gloom = Child(layer, "Gloom", new Vector3((storm.left + storm.right) / 2, storm.cloudY - 4, 0));
        gloom.AddComponent(new SpriteRenderer { Sprite = art.SoftDot, Color = new Rgba(0.14f, 0.18f, 0.27f, 0.8f), SortingOrder = GloomOrder });
        gloom.Transform.LocalScale = new Vector3((storm.right - storm.left) * 1.6f, 34, 1);
        float width = art.StormCloud.Size.X * 0.75f;
        int count = Math.Max(1, (int)MathF.Ceiling((storm.right - storm.left) / width));
        for (int i = 0; i < count; i++)
        {
            float x = storm.left + (i + 0.5f) * (storm.right - storm.left) / count;
            var cloud = Child(layer, "StormCloud", new Vector3(x, storm.cloudY + (i % 2) * 1.2f, 0));
            cloud.AddComponent(new SpriteRenderer { Sprite = art.StormCloud, SortingOrder = StormCloudOrder, Color = new Rgba(1, 1, 1, 0.96f) });
            cloud.AddComponent(new Cloud());
        }
        // Rain from a row of small discs under the cloud base, so it falls only below the clouds.
        const float RainReach = 3.5f;
        int showers = (int)MathF.Ceiling((storm.right - storm.left) / (2 * RainReach));
        for (int i = 0; i < showers; i++)
        {
            var rain = Child(layer, "Rain", new Vector3(storm.left + (i + 0.5f) * (storm.right - storm.left) / showers, storm.cloudY - 1.5f, 0));
            rain.AddComponent(new ParticleEmitter
            {
                Sprite = art.RainStreak,
                PlayOnAwake = true,
                RatePerSecond = 20,
                Radius = RainReach,
                LifetimeMin = 1.1f,
                LifetimeMax = 1.6f,
                SpeedMin = 11,
                SpeedMax = 14,
                Direction = 262,
                WorldDirection = true,
                Spread = 2,
                AlignToDirection = true,
                StartSize = 0.45f,
                EndSize = 0.45f,
                StartColor = new Rgba(0.82f, 0.88f, 0.98f, 0.45f),
                EndColor = new Rgba(0.82f, 0.88f, 0.98f, 0.25f),
                SortingOrder = RainOrder,
                MaxParticles = 40,
            });
        }

        // Three storm cells along the storm, each flashing on its own: a bolt from the cloud base down to the
        // ground and the sky lit pale around it, shown together.
        const int Cells = 3;
        float reach = (storm.cloudY - layout.landTop) / art.LightningBolt.Size.Y;
        float cellWidth = (storm.right - storm.left) / Cells;
        for (int i = 0; i < Cells; i++)
        {
            var cell = Child(layer, "Lightning", new Vector3(storm.left + (i + 0.5f) * cellWidth, storm.cloudY, 0));
            var flash = Child(cell, "Flash", Vector3.Zero);
            var glow = Child(flash, "Glow", new Vector3(0, -4, 0));
            glow.AddComponent(new SpriteRenderer { Sprite = art.SoftDot, Color = new Rgba(0.85f, 0.9f, 1f, 0.4f), SortingOrder = FlashOrder - 3 });
            glow.Transform.LocalScale = new Vector3(cellWidth * 1.4f, 20, 1);
            var bolt = Child(flash, "Bolt", new Vector3((i - 1) * 2.5f, 0, 0));
            bolt.AddComponent(new SpriteRenderer { Sprite = art.LightningBolt, SortingOrder = FlashOrder, FlipX = i % 2 == 1 });
            bolt.Transform.LocalScale = new Vector3(reach * (i % 2 == 1 ? 0.85f : 1f), reach, 1);
            flash.SetActive(false);
            cell.AddComponent(new Lightening
            {
                timeInitial = storm.boltFirst + i * (storm.boltMin + storm.boltMax) / (2f * Cells),
                timeMin = storm.boltMin,
                timeMax = storm.boltMax,
                timeFlash = storm.boltFlash,
                lighteningObj = flash,
            });
        }
    }

    private void CityLights(GameObject root)
    {
        foreach (var place in layout.cityLights)
        {
            var lamp = Child(root, "CityLight", new Vector3(place.x, place.y, 0));
            var glow = lamp.AddComponent(new SpriteRenderer { Sprite = art.SoftDot, Color = Rgba.Hex("FF4A3AE6"), SortingOrder = LampOrder });
            lamp.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
            lamp.AddComponent(new Light { light = glow });
        }
    }

    private void Lighthouse(GameObject root)
    {
        if (layout.lighthouse is not { } place)
        {
            return;
        }
        var at = new Vector3(place.x, place.y, 0);
        var tower = Child(root, "Lighthouse", at);
        tower.AddComponent(new SpriteRenderer { Sprite = art.Lighthouse, SortingOrder = LighthouseOrder });
        var frames = art.LighthouseLamp;
        var lamp = Child(tower, "Lamp", new Vector3(GameArt.LighthouseLampAt, 0));
        lamp.AddComponent(new SpriteRenderer { Sprite = frames[0], SortingOrder = LighthouseOrder + 2 });
        lamp.AddComponent(new AnimationFList { SpriteList = [.. frames], SpeedOfChange = 0.12f });
        var beam = Child(tower, "Beam", new Vector3(GameArt.LighthouseLampAt, 0));
        beam.AddComponent(new SpriteRenderer { Sprite = art.LighthouseBeam, SortingOrder = LighthouseOrder + 1 });
        beam.Transform.LocalScale = new Vector3(1.6f, 1, 1);
        beam.AddComponent(new TrapControll { rotationInStart = true, speed_rotation = BeamStep });
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.LocalPosition = position;
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
