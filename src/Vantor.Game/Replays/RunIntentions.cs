using Vantor.Engine;
using Vantor.Game.Controls;
using Vantor.Game.Player;

namespace Vantor.Game.Replays;

/// <summary>
/// Where the run's code asks what the player intends: the <see cref="RunRecorder"/>'s intentions of the
/// frame during a run; outside one (a scene put together by hand) the devices and the stick directly.
/// </summary>
public static class RunIntentions
{
    /// <summary>The steering asked for this frame: the keys', the gamepad's or the on-screen stick's (see <see cref="NBControl.Steer"/>).</summary>
    public static SteerIntent Steer(World world)
    {
        if (world.Service<RunRecorder>() is { } run)
        {
            return run.Current.Steer;
        }
        return world.Service<NBControl>()?.Steer() ?? SteerIntent.None;
    }

    /// <summary>True for the turn keys while held, and for the weapons in the frame they are asked for.</summary>
    public static bool Has(World world, GameAction action)
    {
        var flag = FlagOf(action);
        if (world.Service<RunRecorder>() is { } run)
        {
            return run.Current.Has(flag);
        }
        return flag is IntentFlags.TurnLeft or IntentFlags.TurnRight ? PlayerInput.IsHeld(world, action) : PlayerInput.WasPressed(world, action);
    }

    /// <summary>True when this frame asks for <paramref name="flag"/>; outside a run, never.</summary>
    public static bool Has(World world, IntentFlags flag) => world.Service<RunRecorder>() is { } run && run.Current.Has(flag);

    /// <summary>An on-screen button's wish: during a run it joins the intentions, otherwise <paramref name="direct"/> acts at once.</summary>
    public static void Click(World world, IntentFlags flag, Action direct)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(direct);
        if (world.Service<RunRecorder>() is { } run)
        {
            run.Queue(flag);
        }
        else
        {
            direct();
        }
    }

    public static IntentFlags FlagOf(GameAction action) => action switch
    {
        >= WeaponActions.FirstExtra and < WeaponActions.FirstExtra + WeaponActions.MaxExtra =>
            (IntentFlags)(1 << (9 + (action - WeaponActions.FirstExtra))),
        GameAction.TurnLeft => IntentFlags.TurnLeft,
        GameAction.TurnRight => IntentFlags.TurnRight,
        GameAction.Cannon => IntentFlags.Cannon,
        GameAction.Bomb => IntentFlags.Bomb,
        GameAction.Nuke => IntentFlags.Nuke,
        GameAction.Missile => IntentFlags.Missile,
        GameAction.Flare => IntentFlags.Flare,
        GameAction.Pause => IntentFlags.Pause,
        _ => IntentFlags.None,
    };
}
