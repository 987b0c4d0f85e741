/*
 * Builds the player's plane in code: Create returns a template whose delegate assembles the whole
 * object tree when it runs. The root carries the body, collider and sounds, and Child hangs the
 * model, markers and emitters under it. References to these pieces are then handed to one player
 * component, so they must exist before it is made.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Munitions;
using Vantor.Game.Player;
using PlayerPlane = Vantor.Game.Player.Player;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The player's plane: a kinematic body with a capsule along the nose, the model holder that
/// rolls, the camera's follow point ahead of the nose, the heading arrow, and its sounds and smoke.
/// </summary>
public static class PlayerTemplate
{
    public static Template Create(GameArt art, AudioClip dive, CollisionLayers layers, float turnLead) => new("Player", () =>
    {
        var plane = new GameObject("Player", "Player") { Layer = layers.IndexOf(GameLayers.Player) };
        plane.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        // The capsule's long side lies along local x, the same axis on which Target and Arrow sit
        // ahead and Smoke sits behind.
        var col = plane.AddComponent(new CapsuleCollider2D { Size = new Vector2(1.6f, 0.35f), Direction = CapsuleDirection2D.Horizontal });
        var engine = plane.AddComponent(new AudioSource { Loop = true });
        // Loops from the start at volume 0, so raising the volume is enough to make the dive
        // heard.
        var diveSound = plane.AddComponent(new AudioSource { Clip = dive, Loop = true, Volume = 0, PlayOnAwake = true });

        var model = Child(plane, "Model", Vector3.Zero);
        var target = Child(plane, "Target", new Vector3(1.5f, 0, 0));
        var heading = Child(plane, "Heading", Vector3.Zero);
        // Offset from its parent's pivot, so turning Heading swings the arrow round the plane on a
        // circle of radius 1.6.
        var arrow = Child(heading, "Arrow", new Vector3(1.6f, 0, 0));
        arrow.AddComponent(new SpriteRenderer { Sprite = art.Get("HeadingArrow"), SortingOrder = 22, Color = new Rgba(1, 1, 1, 0.6f) });
        var smoke = Child(plane, "Smoke", new Vector3(-0.4f, 0, 0)).AddComponent(Smoke(art));
        var bubbles = Child(plane, "Bubbles", Vector3.Zero).AddComponent(Bubbles(art));

        // The rigid body is looked up on the plane, so it has to be added before this point.
        var player = new PlayerPlane
        {
            health = plane.AddComponent(new Health()),
            rB = plane.GetComponent<Rigidbody2D>()!,
            col = col,
            engineSfx = engine,
            diveSfx = diveSound,
            modelObj = model,
            targetObj = target,
            heading = heading,
            damagePS = smoke,
            bubblesPS = bubbles,
            turnSpeed = 120,
            turnLead = turnLead,
        };
        plane.AddComponent(player);
        model.AddComponent(new NBOrient { playerScr = player });
        return plane;
    });

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var child = new GameObject(name, parent.Tag);
        child.Transform.LocalPosition = position;
        // With worldPositionStays false the position set above is kept as an offset from the
        // parent. The child shares the parent's tag but not its layer.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// At 18 puffs a second living 1.2 to 1.8 seconds, about 27 are alive at once.
    /// </summary>
    private static ParticleEmitter Smoke(GameArt art) => new()
    {
        Sprite = art.SmokePuff,
        RatePerSecond = 18,
        LifetimeMin = 1.2f,
        LifetimeMax = 1.8f,
        SpeedMin = 0.2f,
        SpeedMax = 0.6f,
        Direction = 180,
        Spread = 40,
        StartSize = 0.35f,
        EndSize = 1.1f,
        StartColor = new Rgba(0.25f, 0.25f, 0.27f, 0.7f),
        EndColor = new Rgba(0.5f, 0.5f, 0.52f, 0),
        Gravity = new Vector2(0, 0.3f),
        SpinMax = 40,
        SortingOrder = 19,
    };

    /// <summary>
    /// Direction 90 is taken in world space, so bubbles rise however the plane is turned.
    /// </summary>
    private static ParticleEmitter Bubbles(GameArt art) => new()
    {
        Sprite = art.SoftDot,
        RatePerSecond = 14,
        LifetimeMin = 0.8f,
        LifetimeMax = 1.4f,
        SpeedMin = 0.5f,
        SpeedMax = 1.2f,
        Direction = 90,
        WorldDirection = true,
        Spread = 50,
        StartSize = 0.12f,
        EndSize = 0.2f,
        StartColor = new Rgba(0.85f, 0.95f, 1f, 0.8f),
        EndColor = new Rgba(0.85f, 0.95f, 1f, 0),
        SortingOrder = 40,
    };
}
