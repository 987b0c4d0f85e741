using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Presentation;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// Building blocks of the effect templates: the effect's root, which removes it when it is over
/// and lets its particles follow its size, and the pictures and emitters hung under it.
/// </summary>
internal static class EffectParts
{
    /// <summary>The root of an effect that lasts at most <paramref name="seconds"/>.</summary>
    public static GameObject Root(string name, float seconds)
    {
        var root = new GameObject(name);
        root.AddComponent(new EffectScale());
        root.AddComponent(new EffectLifetime { seconds = seconds });
        return root;
    }

    /// <summary>A picture that grows and fades once; see <see cref="EffectPulse"/>.</summary>
    public static EffectPulse Pulse(GameObject parent, Sprite sprite, int order, EffectPulse pulse, Vector2 offset = default, float turn = 0)
    {
        var obj = Child(parent, sprite.Name, offset);
        obj.Transform.LocalRotationZ = turn;
        pulse.sprite = obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order, Color = pulse.startColor });
        return obj.AddComponent(pulse);
    }

    /// <summary>A ring lying flat on the water or the ground: a pulse under a holder squashed to <paramref name="flatness"/> of its height.</summary>
    public static EffectPulse FlatPulse(GameObject parent, Sprite sprite, int order, float flatness, EffectPulse pulse)
    {
        var holder = Child(parent, "Flat", Vector2.Zero);
        holder.Transform.LocalScale = new Vector3(1, flatness, 1);
        return Pulse(holder, sprite, order, pulse);
    }

    /// <summary>An emitter that plays once from the start, or after <paramref name="delay"/> seconds.</summary>
    public static ParticleEmitter Emitter(GameObject parent, ParticleEmitter emitter, Vector2 offset = default, float delay = 0)
    {
        var obj = Child(parent, emitter.Sprite?.Name ?? "Particles", offset);
        emitter.Loop = false;
        emitter.WorldDirection = true;
        emitter.PlayOnAwake = delay <= 0;
        obj.AddComponent(emitter);
        if (delay > 0)
        {
            obj.AddComponent(new EffectDelay { emitter = emitter, delay = delay });
        }
        return emitter;
    }

    /// <summary>A tongue of fire standing at <paramref name="offset"/>; see <see cref="FlameFlicker"/>.</summary>
    public static FlameFlicker Flame(GameObject parent, Sprite sprite, int order, Vector2 offset, FlameFlicker flame)
    {
        var obj = Child(parent, "Flame", offset);
        flame.sprite = obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        return obj.AddComponent(flame);
    }

    public static GameObject Child(GameObject parent, string name, Vector2 offset)
    {
        var child = new GameObject(name);
        child.Transform.LocalPosition = new Vector3(offset, 0);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
