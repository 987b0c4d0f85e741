using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;

namespace Vantor.Game.Replays;

/// <summary>
/// A pilot made of a few rules, to play whole runs headless through the player's intentions: it reads
/// where the plane and the units are, and answers with a stick and the weapons to fire, as a player
/// would. It draws nothing from the run's random source; its own small variety comes from its seed.
/// </summary>
public sealed class ScriptedPilot(PilotStyle style, int seed) : IRunPilot
{
    // How far before an edge the turn back begins, in turning circles of the plane, plus a margin.
    private const float EdgeCircles = 2.4f;
    private const float EdgeMargin = 3f;
    private const float CeilingMargin = 4f;
    private const float FloorMargin = 2.8f;
    private const float CannonPeriod = 0.6f;
    private const float BombPeriod = 0.35f;
    private const float AvoidDistance = 6f;

    private readonly Random own = new(seed);
    private readonly float cruise = style switch
    {
        PilotStyle.Cautious => 11f,
        PilotStyle.Bomber => 7f,
        _ => 6f,
    } + (float)new Random(seed).NextDouble() * 2f;

    private int direction = 1;
    private float cannonWait;
    private float bombWait;
    private float nukeWait = 20f;
    private float missileWait = 5f;
    private float flareWait = 8f;

    public PilotStyle Style { get; } = style;

    public (Vector2 Stick, IntentFlags Flags) Decide(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var control = ControlManager.self;
        if (control is null || !control.playerObj.Exists() || control.dead)
        {
            return (Vector2.Zero, IntentFlags.None);
        }
        float dt = world.Clock.DeltaTime;
        cannonWait -= dt;
        bombWait -= dt;
        nukeWait -= dt;
        missileWait -= dt;
        flareWait -= dt;

        var plane = control.playerScr;
        var at = plane.transform.Position2D;
        float sea = control.seaLevelObj.Transform.Position.Y;
        float radius = plane.stats.speed / MathF.Max(plane.turnSpeed * MathF.PI / 180f, 0.1f);
        float edge = EdgeCircles * radius + EdgeMargin;
        if (at.X > ControlManager.FlightAreaRight - edge)
        {
            direction = -1;
        }
        else if (at.X < ControlManager.FlightAreaLeft + edge)
        {
            direction = 1;
        }

        var target = Nearest(world, at, out int crowd);
        float heading = Cruise(at, sea);
        var flags = IntentFlags.None;
        if (target is { } unit)
        {
            var to = unit - at;
            bool ahead = MathF.Sign(to.X) == direction || MathF.Abs(to.X) < 1f;
            if (Style == PilotStyle.Strafing && ahead && MathF.Abs(to.X) < 22f && at.Y > sea + FloorMargin + 2f)
            {
                // A dive no steeper than 40° at the unit; the floor rule below pulls out.
                float dive = MathF.Atan2(to.Y, MathF.Abs(to.X)) * 180f / MathF.PI;
                dive = Math.Clamp(dive, -40f, 10f);
                heading = direction > 0 ? dive : 180f - dive;
            }
            float nose = plane.plaA * MathF.PI / 180f;
            var along = new Vector2(MathF.Cos(nose), MathF.Sin(nose));
            float distance = to.Length();
            if (distance < 16f && Vector2.Dot(along, to / MathF.Max(distance, 0.01f)) > 0.97f && cannonWait <= 0)
            {
                flags |= IntentFlags.Cannon;
                cannonWait = CannonPeriod;
            }
            if (Style != PilotStyle.Strafing || own.Next(4) == 0)
            {
                float height = at.Y - unit.Y;
                float lead = plane.stats.speed * MathF.Sqrt(2f * MathF.Max(height, 0.1f) / 9.81f);
                if (height > 2f && MathF.Abs(to.X * direction - lead) < 1.2f && bombWait <= 0 && control.bomb.qty > 0)
                {
                    flags |= IntentFlags.Bomb;
                    bombWait = BombPeriod;
                }
            }
            if (crowd >= 4 && nukeWait <= 0 && control.nuke.qty > 0)
            {
                flags |= IntentFlags.Nuke;
                nukeWait = 15f;
            }
        }
        if (missileWait <= 0 && control.missile.qty > 0 && control.missileTargetObj.Exists())
        {
            flags |= IntentFlags.Missile;
            missileWait = 3f;
        }
        if (flareWait <= 0)
        {
            flags |= IntentFlags.Flare;
            flareWait = 6f + own.Next(6);
        }
        if (NearestAircraft(world, at) is { } aircraft)
        {
            var to = aircraft - at;
            float distance = to.Length();
            float nose = plane.plaA * MathF.PI / 180f;
            float along = Vector2.Dot(new Vector2(MathF.Cos(nose), MathF.Sin(nose)), to / MathF.Max(distance, 0.01f));
            if (distance < 14f && along > 0.97f && cannonWait <= 0)
            {
                flags |= IntentFlags.Cannon;
                cannonWait = CannonPeriod;
            }
            if (distance < AvoidDistance)
            {
                // Out of its way: up when it is below, down when above.
                float away = to.Y < 0 ? 35f : -35f;
                heading = direction > 0 ? away : 180f - away;
            }
        }
        heading = Reverse(heading, plane.plaA, at, sea, radius);
        heading = Guard(heading, at, sea);
        float r = heading * MathF.PI / 180f;
        return (new Vector2(-MathF.Cos(r), MathF.Sin(r)), flags);
    }

    /// <summary>Level flight the way it is going, climbing or sinking gently towards its cruising height.</summary>
    private float Cruise(Vector2 at, float sea)
    {
        float climb = Math.Clamp((sea + cruise - at.Y) * 6f, -30f, 30f);
        return direction > 0 ? climb : 180f - climb;
    }

    /// <summary>
    /// A turn back goes round the side with room: over the top when low, under when high, by leading the
    /// nose the chosen way rather than leaving the way to the plane.
    /// </summary>
    private static float Reverse(float wanted, float nose, Vector2 at, float sea, float radius)
    {
        float off = Controls.TurnSteering.SignedAngle(nose, wanted);
        if (MathF.Abs(off) <= 100f)
        {
            return wanted;
        }
        bool goingRight = MathF.Cos(wanted * MathF.PI / 180f) > 0;
        float middle = (sea + ControlManager.FlightAreaTop) / 2f;
        bool overTheTop = at.Y < middle && at.Y + 2f * radius < ControlManager.FlightAreaTop - CeilingMargin;
        // Turning left from flying right goes anticlockwise over the top; from flying left, clockwise.
        float sign = goingRight == overTheTop ? -1f : 1f;
        return nose + sign * 60f;
    }

    /// <summary>Away from the sea and the ceiling, whatever else it wants.</summary>
    private float Guard(float heading, Vector2 at, float sea)
    {
        if (at.Y < sea + FloorMargin + 1.5f)
        {
            return direction > 0 ? 45f : 135f;
        }
        if (at.Y > ControlManager.FlightAreaTop - CeilingMargin)
        {
            return direction > 0 ? -30f : 210f;
        }
        return heading;
    }

    private static Vector2? NearestAircraft(World world, Vector2 at)
    {
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            bool alive = obj.GetComponent<EnemyPlane>() is { isDead: false } || obj.GetComponent<EnemyHelicopter>() is { isDead: false };
            if (obj.IsRemoved || !alive)
            {
                continue;
            }
            var p = obj.Transform.Position2D;
            float d = Vector2.Distance(p, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    private static Vector2? Nearest(World world, Vector2 at, out int crowd)
    {
        crowd = 0;
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsRemoved || obj.GetComponent<Enemy>() is not { isDead: false } unit)
            {
                continue;
            }
            var p = unit.transform.Position2D;
            float d = Vector2.Distance(p, at);
            if (d < 10f)
            {
                crowd++;
            }
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }
}
