namespace KavoAvatar;

/// <summary>The room of the "FBRoom" template: a room whose expression frames are never mirrored.</summary>
public sealed class ReziViridiRoom : BaseRoom
{
    public new const string TAG = "ReziViridiRoom";

    protected override void Start()
    {
        KLog.d(TAG, "ReziViridiRoom start");
        base.Start();
    }

    public override void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ) =>
        deliverExpression(roleID, values, angleX, angleY, angleZ);
}
