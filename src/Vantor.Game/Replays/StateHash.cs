using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.UI;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;

namespace Vantor.Game.Replays;

/// <summary>
/// A fingerprint of a running game: every object of the scene's world (not the screen's widgets, nor
/// the objects that outlive scenes) with its place and turn as stored (relative to its parent) and, with
/// a body, its velocity; the hit points of the plane and the units, the score, the city count and the
/// weapon stocks. Two runs that agree on it once a second have, as far as anyone can see, played the same.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ulong h = Offset;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsRemoved || obj.GetComponent<Widget>() is not null || obj.GetComponent<Canvas>() is not null || RootOf(obj).SurvivesSceneLoad)
            {
                continue;
            }
            // What the run stores, not what is derived from it: the place and turn relative to the parent.
            var t = obj.Transform;
            var p = t.LocalPosition;
            var q = t.LocalRotation;
            h = Mix(h, p.X);
            h = Mix(h, p.Y);
            h = Mix(h, q.X);
            h = Mix(h, q.Y);
            h = Mix(h, q.Z);
            h = Mix(h, q.W);
            if (obj.GetComponent<Rigidbody2D>() is { IsInWorld: true } body)
            {
                h = Mix(h, body.Velocity.X);
                h = Mix(h, body.Velocity.Y);
                h = Mix(h, body.AngularVelocity);
            }
            if (obj.GetComponent<Enemy>() is { } unit)
            {
                h = Mix(h, unit.stats.hp);
            }
            if (obj.GetComponent<EnemyPlane>() is { } fighter)
            {
                h = Mix(h, fighter.stats.hp);
            }
            if (obj.GetComponent<EnemyHelicopter>() is { } helicopter)
            {
                h = Mix(h, helicopter.stats.hp);
            }
            if (obj.GetComponent<Player.Player>() is { } plane)
            {
                h = Mix(h, plane.stats.hp);
                h = Mix(h, plane.stats.speed);
            }
        }
        if (world.Service<ControlManager>() is { } control && control.IsAlive)
        {
            h = Mix(h, control.score);
            h = Mix(h, control.city);
            foreach (var weapon in control.Armory.weapons)
            {
                h = Mix(h, weapon.stock.qty);
                h = Mix(h, weapon.stock.max);
            }
        }
        return h;
    }

    private static GameObject RootOf(GameObject obj)
    {
        var t = obj.Transform;
        while (t.Parent is not null)
        {
            t = t.Parent;
        }
        return t.GameObject;
    }

    private static ulong Mix(ulong h, float value) => Mix(h, (int)BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong h, int value)
    {
        for (int shift = 0; shift < 32; shift += 8)
        {
            h = (h ^ (byte)(value >> shift)) * Prime;
        }
        return h;
    }
}
