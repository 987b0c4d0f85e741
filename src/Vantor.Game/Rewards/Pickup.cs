using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Game.Mission;
using Vantor.Game.Presentation;

namespace Vantor.Game.Rewards;

/// <summary>
/// A token left by a destroyed ground unit. It shows its kind, rises slowly, and when the player's
/// plane touches it hands the kind to the plane and shrinks away in half a second; one that is never
/// collected is removed once it has risen above <see cref="RemovalHeight"/>.
/// </summary>
public sealed class Pickup : Component
{
    /// <summary>The kind that restores the plane's health; every other kind is a weapon's.</summary>
    public const string Health = "Health";

    /// <summary>The game's kinds in the order of <see cref="imageObjs"/>.</summary>
    public static readonly string[] Kinds = KindsOf(Content.DesignTuning.Default.weapons);

    /// <summary>One kind a weapon of <paramref name="weapons"/>, in their order, then health.</summary>
    public static string[] KindsOf(IReadOnlyList<Content.WeaponRow> weapons)
    {
        ArgumentNullException.ThrowIfNull(weapons);
        var kinds = new string[weapons.Count + 1];
        for (int i = 0; i < weapons.Count; i++)
        {
            kinds[i] = weapons[i].name;
        }
        kinds[^1] = Health;
        return kinds;
    }

    public const float RemovalHeight = 35f;
    public const float ShrinkRate = 2f;

    public string name = "";
    private float speed;
    public CircleCollider2D col = null!;
    private bool pickedUp;
    private float scale = 1f;
    public GameObject[] imageObjs = [];

    /// <summary>Rise speed in world units per second, drawn before the first frame.</summary>
    public float Speed => speed;

    public bool PickedUp => pickedUp;

    /// <summary>Sets the kind and shows its picture; a kind without a picture shows none.</summary>
    public void Setup(string name)
    {
        this.name = name;
        foreach (var image in imageObjs)
        {
            if (image.Name == name)
            {
                image.SetActive(true);
                break;
            }
        }
    }

    public override void Start() => speed = Random.Range(30, 50) / 100f;

    public override void Update()
    {
        transform.Position += transform.Up * (speed * Clock.DeltaTime);
        if (transform.Position.Y > RemovalHeight)
        {
            World.Destroy(gameObject);
            return;
        }
        if (pickedUp)
        {
            transform.LocalScale = new Vector3(scale);
            scale -= ShrinkRate * Clock.DeltaTime;
            if (scale <= 0)
            {
                World.Destroy(gameObject);
            }
        }
    }

    public override void OnContact(Contact contact)
    {
        Log.Info("Pickup Contact " + name);
        var control = World.Service<ControlManager>();
        if (control.Exists() && control!.playerObj.Exists())
        {
            control.playerScr.Pickup(name);
        }
        World.Service<SfxManager>()?.Play("pickup", transform.Position2D);
        col.Enabled = false;
        pickedUp = true;
    }

    /// <summary>
    /// The "pickup" cue at the pickup's position. The scene's sound manager does not play cues at a
    /// position yet; once it does, this calls <c>World.Service<SfxManager>()?.Play("pickup", transform.Position2D)</c>.
    /// </summary>
}
