namespace Kavo.Engine.Tests.Physics;

/// <summary>Records "collision:Other" and "trigger:Other" for every contact callback of its node.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Contacts { get; } = new();

    public Action<Collider>? OnContact;

    protected override void OnCollisionEnter(Collider other)
    {
        Contacts.Add("collision:" + other.Name);
        OnContact?.Invoke(other);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Contacts.Add("trigger:" + other.Name);
        OnContact?.Invoke(other);
    }
}
