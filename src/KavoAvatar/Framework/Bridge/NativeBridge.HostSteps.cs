using System.Runtime.InteropServices;
using Kavo.Engine;

namespace KavoAvatar;

// The fifteen handlers in the system's own form: what each callback does on the host's thread.
public sealed unsafe partial class NativeBridge
{
    /// <summary>A role enters: marks it active and queues <see cref="INativeMsgListener.onRoleEnter"/>.</summary>
    /// <remarks>An enter that cannot be queued leaves the role as it was: its later calls must not pass.</remarks>
    public static void roleEnterImpl(RoleID roleID, int displayID, string? modelPath, int renderWidth, int renderHeight,
        bool exportTexture, string?[]? keys, string?[]? values)
    {
        var bridge = s_instance;
        KLog.d(TAG, $"on role enter: {roleID}, exportTexture: {exportTexture}");
        // Marked first, so that a call made right after this one returns finds the role active.
        bool marked = bridge.MarkActive(roleID);
        var enter = new RoleEnterAction(bridge, roleID, displayID, modelPath, renderWidth, renderHeight, exportTexture, keys, values);
        bridge.AddPendingEnter(enter);
        try
        {
            Queue(enter);
        }
        catch
        {
            bridge.CancelPendingEnter(roleID);
            if (marked) bridge.MarkInactive(roleID);
            throw;
        }
        KLog.d(TAG, $"roleEnterImpl finish: {roleID}");
    }

    /// <summary>An expression frame; dropped for an inactive role.</summary>
    public static void roleExpressionImpl(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ)
    {
        var bridge = s_instance;
        if (!bridge.isRoleIDActive(roleID))
        {
            WarnRoleNotActive(s_expressionsNotActive, roleID);
            return;
        }
        Queue(ExpressionAction.Rent(bridge, roleID, values, angleX, angleY, angleZ));
    }

    /// <summary>A landmark frame; the bridge owns the C-heap block from here on and frees it once.</summary>
    /// <remarks>Dropped, and the block freed at once, for an inactive role.</remarks>
    public static void roleLandmarkInfoImpl(RoleID roleID, int type, nint landmarkInfo)
    {
        var bridge = s_instance;
        if (!bridge.isRoleIDActive(roleID))
        {
            NativeMemory.Free((void*)landmarkInfo);
            WarnRoleNotActive(s_landmarksNotActive, roleID);
            return;
        }
        if (landmarkInfo == 0)
        {
            KLog.w(TAG, "on landmark error, no landmark block for role: " + roleID);
            return;
        }
        Queue(new LandmarkAction(bridge, roleID, type, landmarkInfo));
    }

    /// <summary>A package to apply.</summary>
    public static void applyPackageImpl(RoleID roleID, string? path)
    {
        KLog.d(TAG, $"applyPackageImpl: {roleID}, path:{HostText.Cut(path)}");
        Queue(new PackageAction(s_instance, roleID, path));
    }

    /// <summary>A property change: records the latest value and queues a delivery that picks it up.</summary>
    public static void onPropertyChangeImpl(RoleID roleID, string? key, string? value)
    {
        KLog.d(TAG, $"onPropertyChangeImpl: {roleID} key:{HostText.Cut(key)} value:{HostText.Cut(value)}");
        lock (sPropertyMap) sPropertyMap[new PendingProperty(key, roleID)] = value;
        Queue(new PropertyAction(s_instance, roleID, key));
        KLog.d(TAG, $"onPropertyChangeImpl finish: {roleID}");
    }

    /// <summary>A command for a role.</summary>
    public static void invokeCommandImpl(RoleID roleID, string? cmd, string? param)
    {
        KLog.d(TAG, $"invokeCommand: {HostText.Cut(cmd)}, params: {HostText.Cut(param)} , roleId: {roleID}");
        Queue(new CommandAction(s_instance, roleID, cmd, param));
        KLog.d(TAG, $"invokeCommand finish: {HostText.Cut(cmd)}");
    }

    /// <summary>A switch of the room type.</summary>
    public static void switchRoomImpl(int eRoomType)
    {
        KLog.i(TAG, string.Format("switchRoomImpl enter: {0}", eRoomType));
        Queue(new SwitchRoomAction(s_instance, eRoomType));
    }

    /// <summary>A face-expression record, copied once here.</summary>
    public static void onFaceExpressionImpl(RoleID roleID, in KavoFaceExpression expression) =>
        Queue(new FaceExpressionAction(s_instance, roleID, in expression));

    /// <summary>A role exits: marks it inactive at once, so that later calls for it are dropped.</summary>
    /// <remarks>An enter of the role still waiting in the queue is dropped when it comes up: entering and leaving in
    /// one drain leaves no role either, and a drain cut short by its budget must not build a role already gone.</remarks>
    public static void roleExitImpl(RoleID roleID, int displayID)
    {
        var bridge = s_instance;
        KLog.d(TAG, $"roleExitImpl: {roleID}");
        bridge.MarkInactive(roleID);
        bridge.CancelPendingEnter(roleID);
        Queue(new RoleExitAction(bridge, roleID, displayID));
        KLog.d(TAG, $"roleExitImpl finish: {roleID}");
    }

    /// <summary>A role pauses; dropped for an inactive role.</summary>
    public static void onPauseImpl(RoleID roleID)
    {
        var bridge = s_instance;
        KLog.w(TAG, $"onPauseImpl role: {roleID}");
        if (!bridge.isRoleIDActive(roleID))
        {
            KLog.w(TAG, "on make up error, role id not exit: " + roleID);
            return;
        }
        Queue(new PauseAction(bridge, roleID, resume: false));
        KLog.d(TAG, $"onPauseImpl finish: {roleID}");
    }

    /// <summary>A role resumes; dropped for an inactive role.</summary>
    public static void onResumeImpl(RoleID roleID)
    {
        var bridge = s_instance;
        KLog.w(TAG, $"onResumeImpl role: {roleID}");
        if (!bridge.isRoleIDActive(roleID))
        {
            KLog.w(TAG, "on make up error, role id not exit: " + roleID);
            return;
        }
        Queue(new PauseAction(bridge, roleID, resume: true));
        KLog.d(TAG, $"onResumeImpl finish: {roleID}");
    }

    /// <summary>A role's camera output changes size; dropped for an inactive role.</summary>
    public static void onRoleCameraSizeChangedImp(RoleID roleID, int displayID, int width, int height)
    {
        var bridge = s_instance;
        KLog.w(TAG, $"onRoleCameraSizeChangedImp: {roleID} displayID:{displayID} width:{width} height:{height}");
        if (!bridge.isRoleIDActive(roleID))
        {
            KLog.w(TAG, "on role camera size changed error, role id not exit: " + roleID);
            return;
        }
        Queue(new CameraSizeAction(bridge, roleID, displayID, width, height));
        KLog.d(TAG, $"onRoleCameraSizeChangedImp finish: {roleID}");
    }

    /// <summary>A configuration change; "qualityLevel" and "useComputeShader" have an effect.</summary>
    public static void onConfigChangeImpl(string? key, string? value)
    {
        KLog.i(TAG, "onConfigChangeImpl, key: " + HostText.Cut(key) + " value:" + HostText.Cut(value));
        Queue(new ConfigAction(key, value));
        KLog.i(TAG, "onConfigChangeImpl finish: ");
    }

    /// <summary>Answers a property query at once: "fps" is the measured frame rate, anything else "30".</summary>
    public static string getPropertyImpl(RoleID roleID, string? key)
    {
        KLog.d(TAG, $"getPropertyImpl: {roleID} key:{HostText.Cut(key)}");
        if (key == "fps")
        {
            int fps = MainThreadDispatcher.Instance()?.getFPS() ?? 0;
            KLog.d(TAG, "getPropertyImpl: fps:" + fps);
            return fps.ToString();
        }
        KLog.d(TAG, "getPropertyImpl finish: ");
        return "30";
    }

    /// <summary>Sizes and activates one of the engine's displays at once, on the calling thread.</summary>
    /// <remarks>The engine records the request and applies it at the start of its next frame.</remarks>
    public static void activateDisplayImpl(int displayID, int width, int height)
    {
        KLog.d(TAG, "activateDisplayImpl: displayID:" + displayID + " width:" + width + " height:" + height + " displays:" + Displays.Count);
        if (displayID > 7)
        {
            KLog.d(TAG, "activateDisplayImpl: " + displayID + " is greater than 8");
            return;
        }
        if (displayID >= 0 && displayID < Displays.Count)
        {
            Displays.SetRenderingResolution(displayID, width, height);
            Displays.Activate(displayID);
        }
        KLog.d(TAG, "activateDisplayImpl finish, displays:" + Displays.Count);
    }

    // Frames come at camera rate: a host aimed at a role that is gone gets one line a second per role, with a count.
    private static void WarnRoleNotActive(RoleWarningLimit limit, RoleID roleID)
    {
        if (!limit.TryPass(roleID, WarningClock, out long held)) return;
        if (held == 0) KLog.w(TAG, $"on expression error, role id not exit: {roleID}");
        else KLog.w(TAG, $"on expression error, role id not exit: {roleID} (and {held} more calls since the last line)");
    }
}
