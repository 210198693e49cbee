namespace KavoAvatar;

/// <summary>The creation record of a role: what the host asked for, and timing marks of the creation stages.</summary>
/// <remarks>Built by the room at role enter and kept by the role for its camera set-up. Main thread only.</remarks>
public sealed class RoleCreateSettings
{
    public const string TAG = "RoleCreateSettings";

    /// <summary>The host's role ID.</summary>
    public RoleID roleID;

    /// <summary>Asset path of the model.</summary>
    public string? modelPath;

    /// <summary>Initial properties and packages; role creation leaves it empty.</summary>
    public KavoRoleProperties? roleProperties;

    /// <summary>Render target settings.</summary>
    public KavoRoleCameraSettings cameraSettings = new();

    /// <summary>True between <see cref="markCreate"/> and <see cref="markFinish"/>.</summary>
    public bool isRecording;

    /// <summary>Milliseconds of UTC time at <see cref="markCreate"/>.</summary>
    public long createStartTime;

    /// <summary>Milliseconds of UTC time at the latest mark.</summary>
    public long latestTime;

    /// <summary>A record for a role enter; the property lists are counted by the room but not stored here.</summary>
    public static RoleCreateSettings createOne(RoleID roleID, string? modelPath, int displayID, int captureWidth, int captureHeight,
        bool exportTexture, IReadOnlyList<string?>? propertyIDs, IReadOnlyList<string?>? propertyValues) => new()
    {
        roleID = roleID,
        modelPath = modelPath,
        cameraSettings = new KavoRoleCameraSettings
        {
            displayID = displayID,
            renderWidth = captureWidth,
            renderHeight = captureHeight,
            isUniqueLayer = true,
            exportTexture = exportTexture,
        },
    };

    /// <summary>The current UTC time in whole milliseconds.</summary>
    public static long getTime() => DateTime.UtcNow.Ticks / 10000;

    /// <summary>Starts the timing marks.</summary>
    public void markCreate()
    {
        createStartTime = latestTime = getTime();
        isRecording = true;
        KLog.d(TAG, "onCreate [" + roleID + "]");
    }

    /// <summary>Logs the milliseconds since the previous mark and since <see cref="markCreate"/>.</summary>
    public void markOnProgress(string msg)
    {
        long now = getTime();
        KLog.d(TAG, "onProgress [" + msg + "] prev: " + (now - latestTime) + ", total: " + (now - createStartTime) + ",id: " + roleID);
        latestTime = now;
    }

    /// <summary>Ends the timing marks.</summary>
    public void markFinish()
    {
        long now = getTime();
        isRecording = false;
        KLog.d(TAG, "onFinish [" + roleID + "] prev: " + (now - latestTime) + ", total: " + (now - createStartTime));
    }
}
