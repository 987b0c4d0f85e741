using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine;

/// <summary>
/// A clone of a pooled template with what it looked like when it was built: every object of its tree (name, tag,
/// layer, active flag, local placement) and a copy of every component's fields. Putting that back makes the clone
/// a new one again; a clone whose tree or components changed while it was used cannot be put back and is dropped.
/// </summary>
internal sealed class PooledObject
{
    private readonly GameObject[] members;
    private readonly SavedObject[] saved;
    private readonly Component[][] components;
    private readonly Component[][] copies;

    private PooledObject(Template template, List<GameObject> tree)
    {
        Template = template;
        members = [.. tree];
        saved = new SavedObject[members.Length];
        components = new Component[members.Length][];
        copies = new Component[members.Length][];
        for (int i = 0; i < members.Length; i++)
        {
            var obj = members[i];
            var t = obj.Transform;
            saved[i] = new SavedObject(obj.Name, obj.Tag, obj.Layer, obj.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale);
            components[i] = [.. obj.Components];
            copies[i] = new Component[components[i].Length];
            for (int c = 0; c < components[i].Length; c++)
            {
                copies[i][c] = components[i][c].CopyState();
            }
        }
    }

    public Template Template { get; }

    /// <summary>
    /// Records a freshly built clone of <paramref name="template"/>. Bodies and colliders qualify: their physics-world
    /// state goes with their removal and is made anew on the next use. Null when its tree has a joint, which refers to other bodies.
    /// </summary>
    public static PooledObject? Record(Template template, GameObject root, List<GameObject> scratch)
    {
        scratch.Clear();
        root.CollectTree(scratch);
        foreach (var obj in scratch)
        {
            foreach (var component in obj.Components)
            {
                if (component is HingeJoint2D)
                {
                    return null;
                }
            }
        }
        return new PooledObject(template, scratch);
    }

    /// <summary>True while the clone's tree and components are still the ones it was built with.</summary>
    public bool IsIntact(List<GameObject> tree)
    {
        if (tree.Count != members.Length)
        {
            return false;
        }
        for (int i = 0; i < members.Length; i++)
        {
            var list = tree[i].Components;
            if (tree[i] != members[i] || list.Count != components[i].Length)
            {
                return false;
            }
            for (int c = 0; c < list.Count; c++)
            {
                if (list[c] != components[i][c])
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Takes the clone out of the world it was removed from; it waits detached for its next use.</summary>
    public void Detach()
    {
        foreach (var obj in members)
        {
            obj.World = null;
        }
    }

    /// <summary>Puts every object and component back as it was built; the root's placement is the caller's.</summary>
    public GameObject Renew()
    {
        for (int i = 0; i < members.Length; i++)
        {
            var obj = members[i];
            var s = saved[i];
            obj.Restore(s.Name, s.Tag, s.Layer, s.Active);
            obj.Transform.LocalPosition = s.Position;
            obj.Transform.LocalRotation = s.Rotation;
            obj.Transform.LocalScale = s.Scale;
            var list = components[i];
            for (int c = 0; c < list.Length; c++)
            {
                list[c].RestoreState(copies[i][c]);
            }
        }
        return members[0];
    }

    private readonly record struct SavedObject(string Name, string Tag, int Layer, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale);
}
