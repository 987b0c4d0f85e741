using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Game.Content;
using Vantor.Game.Controls;
using Vantor.Game.Munitions;
using Vantor.Game.Replays;

namespace Vantor.Game.Mission;

/// <summary>
/// The player's weapons as a list, in the designs file's order: each frame the weapons asked for fire, then the
/// panel shows their stocks. It clones the munitions at the plane, runs the bursts and the reloads, and applies
/// the pickups and the plane's capacity.
/// </summary>
public sealed class Armory : Component
{
    public List<Weapon> weapons = [];

    private GameAction[] actions = [];

    /// <summary>The answer to a homing weapon asked for with nothing locked.</summary>
    public NoTargetCue? noTargetCue;

    /// <summary>Claims the armory's place, armed with the game's own weapons until the scene arms it with its designs'.</summary>
    public override void Awake()
    {
        World.ClaimService(this);
        if (weapons.Count == 0)
        {
            Arm(DesignTuning.Default.weapons);
        }
    }

    /// <summary>The weapons of <paramref name="rows"/>, each with its full starting stock.</summary>
    public void Arm(IReadOnlyList<WeaponRow> rows)
    {
        weapons.Clear();
        actions = WeaponActions.Of(rows);
        for (int i = 0; i < rows.Count; i++)
        {
            weapons.Add(new Weapon(rows[i], actions[i]));
        }
    }

    /// <summary>The weapons' actions, in their order.</summary>
    public IReadOnlyList<GameAction> Actions => actions;

    public Weapon? Find(string name)
    {
        foreach (var weapon in weapons)
        {
            if (weapon.Name == name)
            {
                return weapon;
            }
        }
        return null;
    }

    /// <summary>The weapon named <paramref name="name"/>; it must exist.</summary>
    public Weapon Named(string name) => Find(name) ?? throw new KeyNotFoundException($"The plane carries no weapon \"{name}\".");

    /// <summary>The first weapon that needs a lock, if any: the one the targeting follows.</summary>
    public Weapon? FirstHoming
    {
        get
        {
            foreach (var weapon in weapons)
            {
                if (weapon.Row.homing)
                {
                    return weapon;
                }
            }
            return null;
        }
    }

    public override void Update()
    {
        // The weapons asked for this frame fire first, so the panel shows what they left. A key and an on-screen
        // button ask alike, also after the run's end: the firing itself decides what still leaves.
        var world = World;
        if (world.Service<ControlManager>() is not { isGame: true })
        {
            return;
        }
        foreach (var weapon in weapons)
        {
            if (RunIntentions.Has(world, weapon.Action))
            {
                Fire(weapon);
            }
        }
        RefreshPanel();
    }

    /// <summary>Sets every weapon's capacity, from the plane's statistics.</summary>
    public void SetCapacity(int c)
    {
        foreach (var weapon in weapons)
        {
            weapon.stock.cap = c;
        }
    }

    /// <summary>A collected pickup of kind <paramref name="kind"/>: true when it is a weapon's (raised or at its cap already).</summary>
    public bool Pickup(string kind)
    {
        if (Find(kind) is not { } weapon)
        {
            return false;
        }
        weapon.TakePickup();
        return true;
    }

    /// <summary>
    /// Fires <paramref name="weapon"/> as its row says. A burst has no stock test and turns its button off; one round
    /// leaves only from stock, a homing one only at a locked aircraft (else the no-target cue answers).
    /// </summary>
    public void Fire(Weapon weapon)
    {
        var control = World.Service<ControlManager>();
        if (control is null || !control.PlaneReady || weapon.munition is null)
        {
            return;
        }
        if (weapon.IsBurst)
        {
            if (weapon.button is not null)
            {
                weapon.button.Interactable = false;
            }
            StartRoutine(Burst(weapon, control));
            return;
        }
        if (weapon.stock.qty <= 0)
        {
            return;
        }
        if (weapon.Row.homing)
        {
            var targeting = World.Service<Targeting>();
            if (targeting is null || !targeting.missileTargetObj.Exists())
            {
                noTargetCue?.Show();
                return;
            }
            var plane = control.playerObj!.Transform;
            var shot = World.Instantiate(weapon.munition, plane.Position, plane.RotationZ);
            shot.GetComponent<IHoming>()?.Setup(targeting.missileTargetObj!);
            weapon.stock.qty -= 1;
            return;
        }
        Launch(control, weapon.munition, 0, control.playerScr.stats.speed + weapon.Row.speedBonus);
        weapon.stock.qty -= 1;
        if (weapon.Row.reload > 0)
        {
            StartRoutine(Reload(weapon));
        }
    }

    /// <summary>Rounds of the weapon's max (read at every step) while the run lasts, then the refill.</summary>
    private IEnumerator<Wait?> Burst(Weapon weapon, ControlManager control)
    {
        var stock = weapon.stock;
        int spread = (int)MathF.Round(weapon.Row.spread * 10);
        for (int i = 0; i < stock.max; i++)
        {
            if (control.dead)
            {
                continue;
            }
            if (weapon.munition is not null && control.playerObj.Exists())
            {
                // k from −spread to spread − 1 tenths of a degree; no draw for a weapon without spread.
                float turn = spread > 0 ? Random.Range(-spread, spread) / 10f : 0;
                Launch(control, weapon.munition, turn, control.playerScr.stats.speed + weapon.Row.speedBonus);
            }
            stock.qty -= 1;
            yield return Wait.Seconds(weapon.Row.burstInterval);
        }
        yield return Wait.Seconds(weapon.Row.refill);
        stock.qty = stock.max;
        if (weapon.button is not null)
        {
            weapon.button.Interactable = true;
        }
    }

    private static IEnumerator<Wait?> Reload(Weapon weapon)
    {
        yield return Wait.Seconds(weapon.Row.reload);
        weapon.stock.qty += 1;
    }

    /// <summary>Clones a munition at the plane, turned by <paramref name="turn"/> degrees, and sends it off at <paramref name="speed"/>.</summary>
    private void Launch(ControlManager control, Template template, float turn, float speed)
    {
        var plane = control.playerObj!.Transform;
        var shot = World.Instantiate(template, plane.Position, plane.RotationZ + turn);
        shot.GetComponent<ILaunchable>()?.SetVelocity(speed);
    }

    /// <summary>Every label shows its stock; a button follows its stock unless it waits for its burst's refill.</summary>
    private void RefreshPanel()
    {
        foreach (var weapon in weapons)
        {
            var stock = weapon.stock;
            if (weapon.button is { } button && !weapon.Row.buttonWaitsForRefill)
            {
                if (stock.qty > 0 && !button.Interactable)
                {
                    button.Interactable = true;
                }
                else if (stock.qty == 0 && button.Interactable)
                {
                    button.Interactable = false;
                }
            }
            if (weapon.label is not null)
            {
                weapon.label.Value = stock.Shown.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
