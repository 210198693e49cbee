using Kavo.Engine;

namespace KavoAvatar;

// Routing of the host's messages to the role each one names. The mirror, when there is one, copies each message
// right after its delivery to a registered role.
public partial class BaseRoom
{
    /// <summary>Landmark frames of this type are body landmarks; the others are ignored.</summary>
    public const int BODY_LANDMARK_TYPE = 100;

    private const string FaceRecordConversion = "KavoFaceExpression conversion";

    /// <summary>Creates the role; its initial property pairs are applied, in their order, right after it is registered.</summary>
    public virtual void onRoleEnter(RoleID roleID, int displayID, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values)
    {
        notifyAllRoleChanged();
        var propertyKeys = new List<string?>();
        var propertyValues = new List<string?>();
        if (keys is not null && values is not null)
        {
            for (int i = 0; i < keys.Length && i < values.Length; i++)
            {
                if (keys[i] is null) continue;
                propertyKeys.Add(keys[i]);
                propertyValues.Add(values[i]);
            }
        }
        var record = RoleCreateSettings.createOne(roleID, modelPath, displayID, width, height, exportTexture, propertyKeys, propertyValues);
        record.markCreate();
        if (createRoleFromRecord(record) is { } comp) applyInitialProperties(comp, propertyKeys, propertyValues);
        Resources.UnloadUnusedAssets();
        KLog.d(TAG, "on role enter, role id: " + roleID + ", path:" + HostText.Cut(modelPath) + ", property count: " + propertyKeys.Count + ", w: " + width
            + ", h: " + height + ",exportTexture: " + exportTexture);
    }

    /// <summary>Gives the role's layer back, destroys its camera and then its model, and removes it from the table.</summary>
    public virtual void onRoleExit(RoleID roleID, int displayID)
    {
        notifyAllRoleChanged();
        KLog.d(TAG, "on role exit, role id: " + roleID);
        if (_currentRoleComps.TryGetValue(roleID, out var comp)) destroyRole(comp);
        lock (s_roleCompsLock)
        {
            // Removed first, so that the release below can collect what the role held.
            _currentRoleComps.Remove(roleID);
            Resources.UnloadUnusedAssets();
            KLog.d(TAG, "role exit finish");
        }
    }

    public virtual void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ)
    {
        if (deliverExpression(roleID, values, angleX, angleY, angleZ)) udpClient?.SetExpression(values, angleX, angleY, angleZ);
    }

    public virtual void onLandmarkInfo(RoleID roleID, int type, nint landmarkInfo)
    {
        if (type != BODY_LANDMARK_TYPE) return;
        lock (s_rolePoseLock)
        {
            if (findRole(roleID) is not { } comp) return;
            comp.SetPoseInfo(roleID, BODY_LANDMARK_TYPE, landmarkInfo);
            udpClient?.SetLandmarkInfo(landmarkInfo);
        }
    }

    public virtual void onPropertyChange(RoleID roleID, string? key, string? value)
    {
        KLog.d(TAG, "onPropertyChange key = " + HostText.Cut(key) + ";value:" + HostText.Cut(value));
        if (findRole(roleID) is not { } comp)
        {
            KLog.e(TAG, "role not exist, onPropertyChange roleID: " + roleID);
            return;
        }
        if (!applyProperty(comp, key, value) || udpClient is null) return;
        KLog.d(TAG, "onPropertyChange send");
        udpClient.OnPropertyChange(key, value);
    }

    public virtual void setPackage(RoleID roleID, string? path)
    {
        KLog.i(TAG, "set package path: " + HostText.Cut(path));
        if (findRole(roleID) is not { } comp)
        {
            KLog.e(TAG, "role not exist, setPackage roleID: " + roleID);
            return;
        }
        KLog.d(TAG, "comp package path: " + HostText.Cut(path));
        comp.SetPackage(path);
        udpClient?.SetPackage(path);
    }

    /// <summary>Every command for a registered role goes to the role; the room does not look at command names.</summary>
    public virtual void onInvokeCommand(RoleID roleId, string? cmd, string? param)
    {
        if (findRole(roleId) is not { } comp) return;
        comp.onCustomCommand(cmd, param);
        udpClient?.OnInvokeCommand(cmd, param);
    }

    /// <summary>The role stops: neither animated nor rendered until it resumes.</summary>
    public virtual void onPause(RoleID roleID)
    {
        if (findRole(roleID) is not { } comp) return;
        KLog.d(TAG, "on pause: " + roleID);
        comp.onPause();
        if (comp.captureCamera is not { IsAlive: true } camera) return;
        camera.Node.SetActive(false);
        comp.Node.SetActive(false);
    }

    public virtual void onResume(RoleID roleID)
    {
        if (findRole(roleID) is not { } comp) return;
        KLog.d(TAG, "on resume: " + roleID);
        if (comp.captureCamera is { IsAlive: true } camera)
        {
            camera.Node.SetActive(true);
            comp.Node.SetActive(true);
        }
        comp.onResume();
    }

    /// <summary>Places the role's camera again for the new size; an exporting role gets a texture of that size.</summary>
    public virtual void onRoleCameraSizeChanged(RoleID roleID, int displayID, int width, int height)
    {
        KLog.d(TAG, "onRoleCameraSizeChanged: " + displayID + ", w: " + width + ", h: " + height);
        if (findRole(roleID) is not { } comp || comp.captureCamera is not { IsAlive: true } camera) return;
        if (width <= 0 || height <= 0)
        {
            KLog.w(TAG, "display size change ignored, size " + width + "x" + height + " is not positive, role id: " + roleID);
            return;
        }
        if (comp.isExportTexture && exceedsRenderTextureLimit(width, height))
        {
            KLog.e(TAG, "display size change refused, role id: " + roleID + ", size " + width + "x" + height
                + " is above the device's largest render texture (" + SystemInfo.maxRenderTextureSize + "); the old size is kept");
            return;
        }
        CameraAdjustUtils.initPersonCenterCamera(camera.Node, camera, comp.Node, width, height, comp.isExportTexture);
        KLog.d(TAG, "display size change, id: " + displayID + ", w: " + width + ", h: " + height);
    }

    public virtual void onFaceExpression(RoleID roleID, KavoFaceExpression expression)
    {
        if (findRole(roleID) is not { } comp)
        {
            KLog.d(TAG, "BaseRoom::onFaceExpression doesn't Contains Role");
            return;
        }
        try
        {
            comp.SetFaceExpressions(expression);
        }
        catch (Exception e)
        {
            KLog.e(TAG, "onFaceExpression " + FaceRecordConversion + " fail: " + e.Message + ", trace: " + e.StackTrace);
        }
    }

    /// <summary>Rooms are switched by the room manager, never by a room.</summary>
    public void onSwitchRoom(int eRoomType)
    {
    }

    /// <summary>Hands an expression frame to the role under the role-table lock; false when no role took it.</summary>
    protected bool deliverExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ)
    {
        lock (s_roleCompsLock)
        {
            if (findRole(roleID) is not { } comp) return false;
            if (values is null)
            {
                KLog.w(TAG, "expression frame without coefficients ignored, role id: " + roleID);
                return false;
            }
            comp.SetExpressions(values, angleX, angleY, angleZ);
            return true;
        }
    }

    /// <summary>Sets one property on the role, as a host property change does; a pair without key or value is refused.</summary>
    private static bool applyProperty(BaseRoleComponent comp, string? key, string? value)
    {
        if (key is null || value is null)
        {
            KLog.w(TAG, "property without " + (key is null ? "a key" : "a value") + " ignored, role id: " + comp.roleID + ", key: " + HostText.Cut(key)
                + ", value: " + HostText.Cut(value));
            return false;
        }
        comp.SetProperty(key, value);
        return true;
    }

    private static void applyInitialProperties(BaseRoleComponent comp, List<string?> keys, List<string?> values)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            // One failing pair must not keep the others from the new role.
            try
            {
                applyProperty(comp, keys[i], values[i]);
            }
            catch (Exception e)
            {
                KLog.e(TAG, "initial property " + HostText.Cut(keys[i]) + " of role " + comp.roleID + " failed: " + e.GetType().Name + ": " + e.Message);
            }
        }
    }
}
