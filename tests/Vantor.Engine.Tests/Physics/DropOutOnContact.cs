using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

/// <summary>Takes its object's box out of the physics world at its first contact, as a destroyed aircraft would.</summary>
internal sealed class DropOutOnContact : Component
{
    public override void OnContact(Contact contact) => GetComponent<BoxCollider2D>()!.Enabled = false;
}
