using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;
using Vantor.Game.Mission;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// What the game scene shows in the world about the fight: the missile lock's reticle, the objective the
/// radar points at (the city's centre, the thing to defend) and the radar that travels with the plane.
/// </summary>
public sealed class TargetingBuilder(GameArt art)
{
    public const int ReticleOrder = 24;
    public const int RadarOrder = 23;

    /// <summary>How far from the plane the radar's arrow rides.</summary>
    public const float ArrowRadius = 2.1f;

    public void Build(World world, ControlManager control, Vector2 objective)
    {
        var reticle = world.Spawn(new GameObject("MissileTargetReticle"));
        reticle.Transform.Position = ControlManager.ReticleParked;
        reticle.AddComponent(new SpriteRenderer { Sprite = art.Reticle, SortingOrder = ReticleOrder });
        control.missileTargetReticleObj = reticle;

        var target = world.Spawn(new GameObject("Objective"));
        target.Transform.Position = new Vector3(objective, 0);
        control.targetObj = target;

        var radar = new GameObject("Radar");
        var heading = new GameObject("TargetHeading");
        heading.Transform.SetParent(radar.Transform, worldPositionStays: false);
        var arrow = new GameObject("Arrow");
        arrow.Transform.LocalPosition = new Vector3(0, ArrowRadius, 0);
        arrow.Transform.LocalRotationZ = 90;
        arrow.AddComponent(new SpriteRenderer { Sprite = art.HeadingArrow, Color = Rgba.Hex("F2B233D8"), SortingOrder = RadarOrder });
        arrow.Transform.SetParent(heading.Transform, worldPositionStays: false);
        var label = new GameObject("Distance");
        label.Transform.LocalPosition = new Vector3(0, -1.05f, 0);
        var text = label.AddComponent(new TextRenderer { FontSize = 0.34f, Color = Rgba.Hex("F2B233"), Outline = Rgba.Hex("0A1220C0"), SortingOrder = RadarOrder });
        label.Transform.SetParent(radar.Transform, worldPositionStays: false);
        world.Spawn(radar);
        radar.AddComponent(new Radar { textDistance = text, targetHeadingObj = heading });
        control.radarObj = radar;
    }
}
