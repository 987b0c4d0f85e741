using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

/// <summary>Keeps every contact its object is told about.</summary>
internal sealed class ContactRecorder : Component
{
    public List<Contact> Contacts { get; } = [];

    public override void OnContact(Contact contact) => Contacts.Add(contact);
}
