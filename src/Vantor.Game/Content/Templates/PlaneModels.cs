/*
 * Builds the list of plane model templates, where a template's index is its plane id. Each
 * template's delegate makes a picture object and hangs one child with a smoke-like trail emitter
 * at the wing tip, so picture and trail move together.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.Game.Content.Templates;

/// <summary>The sixteen plane models by plane id: the picture, and wing-tip trails that show in hard turns.</summary>
public static class PlaneModels
{
    public const int SortingOrder = 20;

    /// <summary>
    /// The chosen order moves the picture only; the trail takes its order from the constant, 20 - 1
    /// = 19.
    /// </summary>
    public static List<Template> Create(GameArt art, int sortingOrder = SortingOrder) =>
        Enumerable.Range(0, GameArt.PlaneCount).Select(id => Model(art, id, sortingOrder)).ToList();

    private static Template Model(GameArt art, int id, int sortingOrder) => new($"Plane{id}", () =>
    {
        var model = new GameObject($"Plane{id}");
        model.AddComponent(new SpriteRenderer { Sprite = art.Plane(id), SortingOrder = sortingOrder });
        var tip = new GameObject("WingTips");
        tip.Transform.LocalPosition = new Vector3(GameArt.PlaneWingTip(id), 0);
        // Emission goes by distance, 12 puffs per unit and none per second, so a tip at rest
        // leaves no trail.
        tip.AddComponent(Trail(art));
        tip.Transform.SetParent(model.Transform, worldPositionStays: false);
        return model;
    });

    /// <summary>A thin white vapour trail that streams from a wing tip.</summary>
    private static ParticleEmitter Trail(GameArt art) => new()
    {
        Sprite = art.SoftDot,
        PlayOnAwake = true,
        RatePerSecond = 0,
        RatePerUnit = 12,
        LifetimeMin = 0.5f,
        LifetimeMax = 0.7f,
        SpeedMin = 0,
        SpeedMax = 0.1f,
        Spread = 360,
        StartSize = 0.12f,
        EndSize = 0.04f,
        StartColor = new Rgba(1, 1, 1, 0.55f),
        EndColor = new Rgba(1, 1, 1, 0),
        SortingOrder = SortingOrder - 1,
        MaxParticles = 60,
    };
}
