/*
 * Turns the layout's numbers into the scenery and the ground collider of a level. Build works from
 * the back of the picture to the front, but the sorting orders, not the order of calls, decide
 * what covers what. Wide scenery goes through Strip, which repeats one sprite across the ground's
 * width and can attach a Parallax. The picture of the road and its collider are separate objects,
 * and the sea has no collider here, only pictures and a marker at its level.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Presentation;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// Lays out level 1: sky, sun and clouds, far and near hills, the city at the left edge, the land
/// with its coastal road, and the sea in front of the road. The road is the physics ground the
/// vehicles drive on; the sea's surface is the sea-level marker every aircraft and munition reads.
/// </summary>
public sealed class BattlefieldBuilder(GameArt art, BattlefieldLayout layout)
{
    /// <summary>
    /// Higher orders cover lower ones. Whatever sorts between the road at -55 and the sea at 30
    /// appears in front of the road and behind the water, so keep that gap open for the units.
    /// </summary>
    public const int SkyOrder = -100;
    public const int SunOrder = -95;
    public const int CloudOrder = -90;
    public const int HillsFarOrder = -80;
    public const int HillsNearOrder = -75;
    public const int CityOrder = -70;
    public const int LandOrder = -60;
    public const int RoadOrder = -55;
    public const int SeaOrder = 30;

    /// <summary>Builds the battlefield; returns the sea-level marker.</summary>
    public GameObject Build(World world, GameObject cameraObj)
    {
        // The camera object must already carry a Camera, because the sky needs it.
        var camera = cameraObj.GetComponent<Camera>()!;
        Sky(world, camera);
        Backdrop(world, cameraObj.Transform);
        City(world);
        Ground(world);
        return Sea(world);
    }

    private void Sky(World world, Camera camera)
    {
        // Doubling the height makes half of the drawn picture equal to Size.Y, so a centred
        // picture ends 4 below sea level. With a height of 10 and the sea at 0, the centre is at 6
        // and the sky covers -4 to 16.
        var sky = Sprite(world, "Sky", art.Sky, new Vector3(0, layout.seaLevel + art.Sky.Size.Y - 4, 5), SkyOrder);
        sky.Transform.LocalScale = new Vector3(1, 2, 1);
        sky.AddComponent(new SkyBackdrop { camera = camera });
    }

    private void Backdrop(World world, Transform camera)
    {
        var sun = Sprite(world, "Sun", art.Sun, new Vector3(layout.sun.x, layout.sun.y, 4), SunOrder);
        sun.AddComponent(new Parallax { camera = camera, share = new Vector2(0.85f, 0.6f) });
        // The clouds slide with a share of the camera as a layer, and each drifts on its own within it.
        var clouds = world.Spawn(new GameObject("Clouds"));
        clouds.AddComponent(new Parallax { camera = camera, share = new Vector2(0.3f, 0.1f) });
        foreach (var place in layout.clouds)
        {
            var cloud = new GameObject("Cloud");
            cloud.Transform.LocalPosition = new Vector3(place.x, place.y, 3);
            cloud.Transform.LocalScale = new Vector3(place.scale, place.scale, 1);
            // A picture number past the end wraps around: with 3 pictures, 4 gives picture 1. It
            // must not be negative, since % keeps the sign.
            cloud.AddComponent(new SpriteRenderer { Sprite = art.Clouds[place.picture % art.Clouds.Count], SortingOrder = CloudOrder });
            cloud.AddComponent(new Presentation.Scenery.Cloud());
            // Keeps the authored place as an offset within the layer, so the layer's sliding
            // carries the cloud along.
            cloud.Transform.SetParent(clouds.Transform, worldPositionStays: false);
            world.Spawn(cloud);
        }
        // The hills slide against the ground, so their rows are made wider than it: twice its
        // width here and one and a half times for the near hills.
        Strip(world, "HillsFar", art.HillsFar, layout.landTop + 0.2f, HillsFarOrder, new Vector2(0.5f, 0.25f), camera, 2);
        Strip(world, "HillsNear", art.HillsNear, layout.landTop, HillsNearOrder, new Vector2(0.25f, 0.1f), camera, 1.5f);
    }

    private void City(World world)
    {
        Sprite(world, "City", art.CitySkyline, new Vector3(layout.cityLeft, layout.landTop - 0.3f, 2), CityOrder);
    }

    private void Ground(World world)
    {
        Strip(world, "Land", art.Land, layout.landTop, LandOrder, null, null, 1);
        Strip(world, "Road", art.Road, layout.roadTop + layout.roadDrawnAbove, RoadOrder, null, null, 1);
        var ground = world.Spawn(new GameObject("Ground"));
        // The layer is looked up by name, so GameLayers.Configure must have defined it in this
        // world first.
        ground.Layer = world.Physics.Layers.IndexOf(GameLayers.Ground);
        float width = layout.groundRight - layout.groundLeft;
        // The centre lies half a thickness below roadTop, which puts the collider's upper face
        // exactly at roadTop. With a top of 2 and a thickness of 4, it covers -2 to 2. The road's
        // picture is drawn roadDrawnAbove higher than that.
        ground.Transform.Position = new Vector3((layout.groundLeft + layout.groundRight) / 2, layout.roadTop - layout.groundThickness / 2, 0);
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(width, layout.groundThickness), Friction = 0.9f });
    }

    private GameObject Sea(World world)
    {
        // The water body starts at the lower edge of the surface strip, found from that sprite's
        // pivot, so the two meet without overlap. The stretch makes it seaDepth tall: a tile 2
        // high and a depth of 10 give a factor of 5.
        Strip(world, "Sea", art.Sea, layout.seaLevel - art.SeaSurface.Size.Y * art.SeaSurface.Pivot.Y, SeaOrder, null, null, 1, stretchY: layout.seaDepth / art.Sea.Size.Y);
        Strip(world, "SeaSurface", art.SeaSurface, layout.seaLevel, SeaOrder + 1, null, null, 1);
        var marker = world.Spawn(new GameObject("SeaLevel"));
        marker.Transform.Position = new Vector3(0, layout.seaLevel, 0);
        return marker;
    }

    /// <summary>A row of tiles across the whole battlefield, optionally sliding with the camera or stretched downward.</summary>
    private void Strip(World world, string name, Sprite sprite, float top, int order, Vector2? share, Transform? camera, float extra, float stretchY = 1)
    {
        float width = sprite.Size.X;
        float span = (layout.groundRight - layout.groundLeft) * extra;
        // Rounds up and adds a spare tile, then centres the row on the ground. A span of 100 with
        // tiles 30 wide gives 5 tiles; around 0 their centres run from -60 to 60 and they cover
        // -75 to 75.
        int count = (int)MathF.Ceiling(span / width) + 1;
        float left = (layout.groundLeft + layout.groundRight) / 2 - count * width / 2 + width / 2;
        var strip = world.Spawn(new GameObject(name));
        for (int i = 0; i < count; i++)
        {
            var tile = new GameObject(name);
            tile.Transform.LocalPosition = new Vector3(left + i * width, top, 0);
            tile.Transform.LocalScale = new Vector3(1, stretchY, 1);
            tile.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
            tile.Transform.SetParent(strip.Transform, worldPositionStays: false);
        }
        // Needs both a share and a camera; the land, road and sea pass neither and stay fixed in
        // the world.
        if (share is { } s && camera is not null)
        {
            strip.AddComponent(new Parallax { camera = camera, share = s });
        }
    }

    private static GameObject Sprite(World world, string name, Sprite sprite, Vector3 position, int order)
    {
        var obj = world.Spawn(new GameObject(name));
        obj.Transform.Position = position;
        obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        return obj;
    }
}
