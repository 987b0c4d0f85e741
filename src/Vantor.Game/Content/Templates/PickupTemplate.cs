using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Presentation;
using Vantor.Game.Rewards;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The pickup: a kinematic body with a trigger circle on the pickups' layer, so that only the
/// player's plane touches it, a badge per kind (each weapon's, then health's), named by its kind, all hidden until
/// <see cref="Pickup.Setup"/> shows one, and a soft halo that breathes behind it with a few glints.
/// </summary>
public static class PickupTemplate
{
    public const string Tag = "pickup";
    public const float BadgeSize = 1.15f;
    public const int SortingOrder = 42;

    /// <param name="art">The badges and the glow.</param>
    /// <param name="layer">The index of <see cref="GameLayers.Pickups"/> in the world's physics.</param>
    /// <param name="weapons">The weapons whose pickups it can be, the game's by default; each with its badge.</param>
    public static Template Create(GameArt art, int layer, IReadOnlyList<WeaponRow>? weapons = null) => new("Pickup", () =>
    {
        var root = new GameObject("Pickup", Tag) { Layer = layer };
        root.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        var col = root.AddComponent(new CircleCollider2D { Radius = 0.6f, IsTrigger = true });

        var glow = Child(root, "Glow");
        var halo = glow.AddComponent(new SpriteRenderer { Sprite = art.SoftDot, SortingOrder = SortingOrder - 1 });
        glow.AddComponent(new GlowBreath { sprite = halo, size = 2.2f, color = new Rgba(1f, 0.93f, 0.65f, 0.75f) });
        Child(root, "Glints").AddComponent(new ParticleEmitter
        {
            Sprite = art.Spark, Additive = true, PlayOnAwake = true, RatePerSecond = 2.5f, LifetimeMin = 0.5f, LifetimeMax = 0.8f,
            SpeedMin = 0, SpeedMax = 0.1f, Radius = 0.6f, StartSize = 0.35f, EndSize = 0, Spread = 360,
            StartColor = Rgba.White, EndColor = Rgba.White.WithAlpha(0), SortingOrder = SortingOrder + 1,
        });

        weapons ??= DesignTuning.Default.weapons;
        var kinds = Pickup.KindsOf(weapons);
        var images = new GameObject[kinds.Length];
        for (int i = 0; i < images.Length; i++)
        {
            images[i] = Child(root, kinds[i]);
            images[i].Transform.LocalScale = new Vector3(BadgeSize, BadgeSize, 1);
            images[i].AddComponent(new SpriteRenderer { Sprite = art.Get(i < weapons.Count ? weapons[i].badge : "PickupHealth"), SortingOrder = SortingOrder });
            images[i].SetActive(false);
        }
        root.AddComponent(new Pickup { col = col, imageObjs = images });
        return root;
    });

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name, parent.Tag);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
