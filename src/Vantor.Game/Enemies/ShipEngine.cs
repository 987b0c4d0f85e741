using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;

namespace Vantor.Game.Enemies;

/// <summary>
/// Pushes a ship toward the city: after a 5 s start-up pause, every physics step while its ship lives
/// and nothing lies within <see cref="distance"/> ahead of it, with its bow wave showing while it pushes.
/// It sits on its own object at the bow, where its probe starts; the push goes to the hull's body. A wreck
/// ahead does not hold it: a wreck may settle listing in the water for good, and would close the sea to every ship behind it.
/// </summary>
public sealed class ShipEngine : Component
{
    public const float StartUpPause = 5f;

    public Rigidbody2D rB = null!;
    public float force;
    public float distance;
    public ParticleEmitter? bowBubblesPS;
    public Enemy enemyScr = null!;
    private float startTime;

    /// <summary>The layers the clear-way probe sees; all of them unless a template narrows it.</summary>
    public int probeLayers = CollisionLayers.AllLayers;

    public bool Pushing { get; private set; }

    public override void Start() => startTime = Clock.Time + StartUpPause;

    public override void FixedUpdate()
    {
        if (!(Clock.Time > startTime))
        {
            return;
        }
        var ahead = World.Physics.Raycast(transform.Position2D, new Vector2(-1, 0), distance, probeLayers);
        Pushing = !Blocked(ahead) && !enemyScr.isDead;
        if (Pushing)
        {
            rB.AddForce(new Vector2(-force * Clock.DeltaTime, 0));
            if (bowBubblesPS is { IsPlaying: false })
            {
                bowBubblesPS.Play();
            }
        }
        else if (bowBubblesPS is { IsPlaying: true })
        {
            bowBubblesPS.Stop();
        }
    }

    private static bool Blocked(RaycastHit? ahead) => ahead is { } hit && hit.GameObject.GetComponent<Enemy>() is not { isDead: true };
}
