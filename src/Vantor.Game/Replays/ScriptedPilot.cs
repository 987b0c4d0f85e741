using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Content;
using Vantor.Game.Controls;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;

namespace Vantor.Game.Replays;

/// <summary>
/// A pilot made of a few rules, to play whole runs headless through the player's intentions: it reads
/// where the plane and the units are, and answers with the heading to fly and the weapons to fire, as a player
/// would. It draws nothing from the run's random source; its own small variety comes from its seed.
/// </summary>
public sealed class ScriptedPilot(PilotStyle style, int seed) : IRunPilot
{
    // How far before an edge the turn back begins, in turning circles of the plane, plus a margin.
    private const float EdgeCircles = 2.4f;
    private const float EdgeMargin = 3f;
    private const float CeilingMargin = 4f;
    private const float FloorMargin = 2.8f;
    private const float AvoidDistance = 6f;
    private const float FlareReach = 5f;
    // Enemies come in past the right edge; like a player defending the city, the pilot turns back this far short of it.
    private const float PatrolShort = 15f;
    // A helicopter's guns reach about this far, and it fires at a plane within about this slope of level.
    private const float HelicopterReach = 15f;
    private const float HelicopterCone = 0.36f;

    private readonly Random own = new(seed);
    private readonly float cruise = style switch
    {
        PilotStyle.Cautious => 11f,
        PilotStyle.Bomber => 7f,
        _ => 6f,
    } + (float)new Random(seed).NextDouble() * 2f;

    // The flight area of the level being flown, read each decision.
    private Content.BattlefieldLayout.FlightArea area = new();
    private int direction = 1;

    // Per weapon of the armory, in its order: how long until the pilot may use it again.
    private float[] waits = [];

    public PilotStyle Style { get; } = style;

    public (SteerIntent Steer, IntentFlags Flags) Decide(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var control = world.Service<ControlManager>();
        var level = world.Service<RunLevel>();
        if (control is null || level is null || !control.playerObj.Exists() || control.dead)
        {
            return (SteerIntent.None, IntentFlags.None);
        }
        area = level.battlefield.flightArea;
        float dt = world.Clock.DeltaTime;
        var weapons = control.Armory.weapons;
        if (waits.Length != weapons.Count)
        {
            waits = new float[weapons.Count];
            for (int i = 0; i < weapons.Count; i++)
            {
                waits[i] = weapons[i].Row.pilotFirst;
            }
        }
        for (int i = 0; i < waits.Length; i++)
        {
            waits[i] -= dt;
        }

        var plane = control.playerScr;
        var at = plane.transform.Position2D;
        float sea = control.seaLevelObj.Transform.Position.Y;
        float radius = plane.stats.speed / MathF.Max(plane.turnSpeed * MathF.PI / 180f, 0.1f);
        float edge = EdgeCircles * radius + EdgeMargin;
        if (at.X > area.right - PatrolShort - edge)
        {
            direction = -1;
        }
        else if (at.X < area.left + edge)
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
                float dive = RunMath.Atan2(to.Y, MathF.Abs(to.X)) * 180f / MathF.PI;
                dive = Math.Clamp(dive, -40f, 10f);
                heading = direction > 0 ? dive : 180f - dive;
            }
            float nose = plane.plaA * MathF.PI / 180f;
            var along = new Vector2(RunMath.Cos(nose), RunMath.Sin(nose));
            float distance = to.Length();
            bool aimed = distance < 16f && Vector2.Dot(along, to / MathF.Max(distance, 0.01f)) > 0.97f;
            // A strafing pilot drops only now and then; the draw is made once a frame with a unit in sight.
            bool mayDrop = Style != PilotStyle.Strafing || own.Next(4) == 0;
            float height = at.Y - unit.Y;
            float lead = plane.stats.speed * MathF.Sqrt(2f * MathF.Max(height, 0.1f) / 9.81f);
            bool over = mayDrop && height > 2f && MathF.Abs(to.X * direction - lead) < 1.2f;
            for (int i = 0; i < weapons.Count; i++)
            {
                var weapon = weapons[i];
                bool use = weapon.Row.pilot switch
                {
                    PilotTactic.Aim => aimed,
                    PilotTactic.Drop => over && weapon.stock.qty > 0,
                    PilotTactic.Crowd => crowd >= 4 && weapon.stock.qty > 0,
                    _ => false,
                };
                if (use && waits[i] <= 0)
                {
                    flags |= weapon.Flag;
                    waits[i] = weapon.Row.pilotPeriod;
                }
            }
        }
        bool locked = control.Targeting.missileTargetObj.Exists();
        for (int i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            if (weapon.Row.pilot == PilotTactic.Lock && waits[i] <= 0 && weapon.stock.qty > 0 && locked)
            {
                flags |= weapon.Flag;
                waits[i] = weapon.Row.pilotPeriod;
            }
            else if (weapon.Row.pilot == PilotTactic.Decoy
                && (waits[i] <= 0 || (weapon.stock.qty >= weapon.stock.max && MissileClosing(world, control.playerObj!, at))))
            {
                flags |= weapon.Flag;
                waits[i] = weapon.Row.pilotPeriod + own.Next(6);
            }
        }
        if (NearestHelicopter(world, at) is { } rotor)
        {
            // A helicopter fires level to its side: out of that line, up when it is below or the sea is near.
            var to = rotor - at;
            if (MathF.Abs(to.X) < HelicopterReach && MathF.Abs(to.Y) < MathF.Abs(to.X) * HelicopterCone + 0.8f)
            {
                float away = to.Y < 0 || at.Y < sea + 6f ? 30f : -30f;
                heading = direction > 0 ? away : 180f - away;
            }
        }
        if (NearestAircraft(world, at) is { } aircraft)
        {
            var to = aircraft - at;
            float distance = to.Length();
            float nose = plane.plaA * MathF.PI / 180f;
            float along = Vector2.Dot(new Vector2(RunMath.Cos(nose), RunMath.Sin(nose)), to / MathF.Max(distance, 0.01f));
            if (distance < 14f && along > 0.97f)
            {
                for (int i = 0; i < weapons.Count; i++)
                {
                    if (weapons[i].Row.pilot == PilotTactic.Aim && waits[i] <= 0)
                    {
                        flags |= weapons[i].Flag;
                        waits[i] = weapons[i].Row.pilotPeriod;
                    }
                }
            }
            if (distance < AvoidDistance)
            {
                // Out of its way: up when it is below, down when above.
                float away = to.Y < 0 ? 35f : -35f;
                heading = direction > 0 ? away : 180f - away;
            }
        }
        if (Dodge(world, plane, at, sea) is float dodge)
        {
            // The dodge has weighed the sea already; only the last margin above it overrules the dodge.
            heading = at.Y < sea + DodgeFloor ? Guard(dodge, at, sea) : dodge;
        }
        else
        {
            heading = Reverse(heading, plane.plaA, at, sea, radius);
            heading = Guard(heading, at, sea);
        }
        return (SteerIntent.Toward(heading), flags);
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
    private float Reverse(float wanted, float nose, Vector2 at, float sea, float radius)
    {
        float off = Controls.TurnSteering.SignedAngle(nose, wanted);
        if (MathF.Abs(off) <= 100f)
        {
            return wanted;
        }
        bool goingRight = RunMath.Cos(wanted * MathF.PI / 180f) > 0;
        float middle = (sea + area.top) / 2f;
        bool overTheTop = at.Y < middle && at.Y + 2f * radius < area.top - CeilingMargin;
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
        if (at.Y > area.top - CeilingMargin)
        {
            return direction > 0 ? -30f : 210f;
        }
        return heading;
    }

    /// <summary>
    /// A heading out of the way of any aircraft, flying or falling, that would come within reach in the
    /// next moments, found by trying a few headings and keeping the one that passes it widest; none when
    /// nothing comes close on the present heading.
    /// </summary>
    private float? Dodge(World world, Player.Player plane, Vector2 at, float sea)
    {
        float nose = plane.plaA;
        if (ClosestPass(world, plane, at, nose, sea, out bool near) >= DodgeReach || !near)
        {
            return null;
        }
        float best = nose;
        float widest = float.MinValue;
        for (int i = 0; i < DodgeTurns.Length; i++)
        {
            float candidate = nose + DodgeTurns[i];
            float pass = ClosestPass(world, plane, at, candidate, sea, out _) - MathF.Abs(DodgeTurns[i]) / 400f;
            if (pass > widest)
            {
                widest = pass;
                best = candidate;
            }
        }
        return best;
    }

    // Headings tried, off the nose in degrees, and how near an aircraft may pass before the pilot dodges.
    private static readonly float[] DodgeTurns = [0f, 30f, -30f, 60f, -60f, 100f, -100f, 150f, -150f];
    private const float DodgeReach = 2.2f;
    private const float DodgeLook = 2.5f;
    private const float DodgeStep = 0.1f;
    private const float DodgeFloor = 1.5f;

    /// <summary>
    /// The nearest any aircraft comes within <see cref="DodgeLook"/> s if the plane turns towards
    /// <paramref name="heading"/> at its turn rate: a flying one keeps its course, a shot-down fighter
    /// turns on down as it falls; a path into the sea or out of the flight area counts as a hit.
    /// </summary>
    private float ClosestPass(World world, Player.Player plane, Vector2 at, float heading, float sea, out bool near)
    {
        near = false;
        float nearest = float.MaxValue;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsRemoved || !Threat(obj, out var course))
            {
                continue;
            }
            var them = obj.Transform.Position2D;
            if (Vector2.Distance(them, at) > 14f)
            {
                continue;
            }
            near = true;
            var me = at;
            float mine = plane.plaA;
            float theirs = course.Heading;
            for (float t = DodgeStep; t <= DodgeLook; t += DodgeStep)
            {
                mine = Turn(mine, heading, plane.turnSpeed);
                me += Along(mine) * (plane.stats.speed * DodgeStep);
                if (course.Falling)
                {
                    theirs = Turn(theirs, EnemyPlane.DiveHeading, course.TurnRate);
                }
                them += course.Speed > 0 ? Along(theirs) * (course.Speed * DodgeStep) : course.Drift * DodgeStep;
                bool outside = me.Y < sea + 1f || me.Y > area.top - 1f
                    || me.X < area.left + 1f || me.X > area.right - 1f;
                float d = outside ? 0f : Vector2.Distance(me, them);
                nearest = MathF.Min(nearest, d);
            }
        }
        return nearest;
    }

    private static float Turn(float from, float to, float rate) =>
        from + Math.Clamp(Controls.TurnSteering.SignedAngle(from, to), -rate * DodgeStep, rate * DodgeStep);

    private static Vector2 Along(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(RunMath.Cos(r), RunMath.Sin(r));
    }

    /// <summary>How an aircraft in the way moves: a fighter by heading and speed, a helicopter by its drift.</summary>
    private readonly record struct Course(float Heading, float Speed, float TurnRate, bool Falling, Vector2 Drift);

    /// <summary>Whether <paramref name="obj"/> is an aircraft that still crashes what it touches, and how it moves.</summary>
    private static bool Threat(GameObject obj, out Course course)
    {
        course = default;
        if (obj.GetComponent<EnemyPlane>() is { Active: true, sinking: false } fighter)
        {
            course = new Course(fighter.Heading, fighter.stats.speed, fighter.turnSpeed, fighter.isDead, Vector2.Zero);
            return true;
        }
        if (obj.GetComponent<EnemyHelicopter>() is { sinking: false } helicopter && helicopter.col.Enabled)
        {
            course = new Course(0f, 0f, 0f, false, helicopter.rB.Velocity);
            return true;
        }
        return false;
    }

    /// <summary>Whether a missile that hunts the plane is close enough behind or beside it for flares to catch it.</summary>
    private static bool MissileClosing(World world, GameObject player, Vector2 at)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.IsRemoved && obj.GetComponent<Munitions.Missile>() is { IsDead: false } missile && missile.Target == player
                && Vector2.Distance(obj.Transform.Position2D, at) < FlareReach)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2? NearestHelicopter(World world, Vector2 at) =>
        NearestWhere(world, at, static obj => obj.GetComponent<EnemyHelicopter>() is { isDead: false, sinking: false });

    private static Vector2? NearestAircraft(World world, Vector2 at) =>
        NearestWhere(world, at, static obj => obj.GetComponent<EnemyPlane>() is { isDead: false } || obj.GetComponent<EnemyHelicopter>() is { isDead: false });

    private static Vector2? NearestWhere(World world, Vector2 at, Func<GameObject, bool> wanted)
    {
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsRemoved || !wanted(obj))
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
