using System.Numerics;
using System.Runtime.InteropServices;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Vantor.Engine.Physics;

/// <summary>
/// Turns touching into begin events, one per pair of colliders each time they start to touch, and holds
/// them until they are delivered after the step. The library's callbacks only note what happened here;
/// nothing in the world changes while it steps.
/// </summary>
internal sealed class ContactTracker
{
    // Touching shape pairs per collider pair, as the library reports them; a collider may have several shapes.
    private readonly Dictionary<long, int> touching = [];
    private readonly List<PendingContact> pending = [];
    private HashSet<long> kinematicBefore = [];
    private HashSet<long> kinematicNow = [];

    public bool OnBegin(AetherContact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, KeyOf(a, b), out _);
            if (count++ == 0)
            {
                ContactGeometry.Describe(contact, out var point, out var normal);
                pending.Add(new PendingContact(a, b, point, normal));
            }
        }
        // Returning false would switch the contact off for the step and make the library report it again.
        return true;
    }

    public void OnEnd(AetherContact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            var key = KeyOf(a, b);
            ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count) && --count <= 0)
            {
                touching.Remove(key);
            }
        }
    }

    /// <summary>Notes that two colliders the library does not pair (kinematic or static on both sides) touch in this step.</summary>
    public void TouchWithoutLibrary(Collider2D a, Collider2D b, Vector2 point, Vector2 normal)
    {
        var key = KeyOf(a, b);
        if (kinematicNow.Add(key) && !kinematicBefore.Contains(key))
        {
            pending.Add(new PendingContact(a, b, point, normal));
        }
    }

    /// <summary>Ends a step's own overlap pass: pairs not seen in it have separated.</summary>
    public void EndOverlapPass()
    {
        (kinematicBefore, kinematicNow) = (kinematicNow, kinematicBefore);
        kinematicNow.Clear();
    }

    /// <summary>Calls the contact handlers of both sides of each begin, skipping pairs where a side has left meanwhile.</summary>
    public void Dispatch(World world)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (a, b, point, normal) = pending[i];
            if (!IsLive(a) || !IsLive(b))
            {
                continue;
            }
            Deliver(world, a, b, point, -normal);
            Deliver(world, b, a, point, normal);
        }
        pending.Clear();
    }

    private static void Deliver(World world, Collider2D self, Collider2D other, Vector2 point, Vector2 normal)
    {
        var contact = new Contact(other.BodyObject, other, self, point, normal);
        world.DeliverContact(self.gameObject, contact);
        var bodyObject = self.BodyObject;
        if (bodyObject != self.gameObject)
        {
            world.DeliverContact(bodyObject, contact);
        }
    }

    private static bool IsLive(Collider2D collider) => collider.IsInWorld && collider.IsActiveAndEnabled && !collider.gameObject.IsRemoved;

    private static long KeyOf(Collider2D a, Collider2D b)
    {
        int low = Math.Min(a.Id, b.Id);
        int high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }
}
