using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Mission;
using Vantor.Game.Rewards;

namespace Vantor.Game.Presentation;

/// <summary>
/// Shows the scene's visual effects by key, cloning one of the key's templates at a point, and
/// makes the rewards of a destroyed unit: score pop-ups and pickups. One instance per scene.
/// Every clone removes itself when its effect is over; the manager keeps none.
/// </summary>
public sealed class VfxManager : Component
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static VfxManager? self => World.Current?.Service<VfxManager>();

    public Template[] explodeCannonObjs = [];
    public Template[] explodeBombObjs = [];
    public Template[] explodeNukeObjs = [];
    public Template[] explodeFlakObjs = [];
    public Template[] explodeMissileObjs = [];
    public Template[] explodePlayerObjs = [];
    public Template[] explodeVehicleObjs = [];
    public Template[] explodeFireSmlObjs = [];
    public Template? splashPlayerObj;
    public Template? splashCannonObj;
    public Template? splashBombObj;
    public Template? playerDeathObj;
    public Template? scoreObj;
    public Template? pickupObj;
    public string[] pickupNames = [];

    public override void Awake() => World.ClaimService(this);

    /// <summary>Every unit destroyed for points in the run shows them as a pop-up where it died.</summary>
    public override void Start()
    {
        if (World.Service<RunState>() is { } run)
        {
            run.Scored += ShowScore;
        }
    }

    /// <summary>Shows the effect of <paramref name="key"/> at <paramref name="position"/>; a key it does not know shows nothing.</summary>
    public void Play(string key, Vector2 position)
    {
        switch (key)
        {
            case "explodeCannon":
                Show(AnyOf(explodeCannonObjs), position);
                break;
            case "explodeBomb":
                Show(AnyOf(explodeBombObjs), position);
                break;
            case "explodeNuke":
                Show(AnyOf(explodeNukeObjs), position);
                break;
            case "explodeFlak":
                Show(AnyOf(explodeFlakObjs), position);
                break;
            case "explodeMissile":
                Show(AnyOf(explodeMissileObjs), position);
                break;
            case "explodePlayer":
                Show(AnyOf(explodePlayerObjs), position);
                break;
            case "explodeVehicle":
                Show(AnyOf(explodeVehicleObjs), position);
                break;
            case "explodeFireSml":
                if (Show(AnyOf(explodeFireSmlObjs), position) is { } fire)
                {
                    fire.Transform.LocalScale = new Vector3(CosmeticRandom.Range(5, 10) / 10f);
                }
                break;
            case "splashPlayer":
                Show(splashPlayerObj, position);
                break;
            case "splashCannon":
                Show(splashCannonObj, position);
                break;
            case "splashBomb":
                Show(splashBombObj, position);
                break;
            case "playerDeath":
                Show(playerDeathObj, position);
                break;
        }
    }

    /// <summary>Shows a pop-up of <paramref name="score"/> points rising from <paramref name="position"/>; the run's total is <see cref="RunState"/>'s.</summary>
    public void ShowScore(int score, Vector2 position)
    {
        if (Show(scoreObj, position) is { } popUp)
        {
            popUp.GetComponent<Score>()?.Setup(score);
        }
    }

    /// <summary>Adds <paramref name="score"/> points to the run's score with their pop-up at <paramref name="position"/>: the run's state decides, its views show.</summary>
    public void AddScore(int score, Vector2 position) => World.Service<Mission.RunState>()?.UnitDestroyed(score, position);

    /// <summary>Leaves a pickup of a kind drawn from <see cref="pickupNames"/> at <paramref name="position"/>.</summary>
    public void AddPickup(Vector2 position)
    {
        if (pickupNames.Length == 0)
        {
            return;
        }
        if (Show(pickupObj, position) is { } pickup)
        {
            pickup.GetComponent<Pickup>()?.Setup(pickupNames[Random.Range(0, pickupNames.Length)]);
        }
    }

    private Template? AnyOf(Template[] variants) => variants.Length == 0 ? null : variants[Random.Range(0, variants.Length)];

    private GameObject? Show(Template? template, Vector2 position) =>
        template is null ? null : World.Instantiate(template, new Vector3(position, 0), 0);
}
