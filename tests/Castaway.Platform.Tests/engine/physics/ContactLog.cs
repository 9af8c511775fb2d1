using Castaway.Platform;

namespace Castaway.Platform.Tests.Physics;

/// <summary>Writes down every physics message its object receives, as "enter:Other", "exit:Other", "hit:Other".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> events = new();

    protected override void OnTriggerEnter(Collider other) => events.Add("enter:" + other.gameObject.name);
    protected override void OnTriggerExit(Collider other) => events.Add("exit:" + other.gameObject.name);
    protected override void OnCollisionEnter(Collision collision) => events.Add("hit:" + collision.gameObject.name);
}
