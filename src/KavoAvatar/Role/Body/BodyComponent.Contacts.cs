using Kavo.Engine;

namespace KavoAvatar;

// Contacts of the role's colliders, logged as they begin.
public partial class BodyComponent
{
    /// <summary>Log tags of contact lines: a collision, and a collider entering a trigger.</summary>
    public const string COLLISION_TAG = "collision:";
    public const string TRIGGER_TAG = "collider";

    protected override void OnCollisionEnter(Collider other) => KLog.d(COLLISION_TAG, other.Node.Name);

    protected override void OnTriggerEnter(Collider other) => KLog.d(TRIGGER_TAG, other.Node.Name);
}
