namespace Kavo.Host.Scenarios;

/// <summary>The fifteen callbacks of the engine as the host calls them, in managed form.</summary>
/// <remarks>The native implementation converts each call to the C form (UTF-8 strings, float and string arrays, records).</remarks>
internal interface IHostCallbacks
{
    void RoleEnter(long roleId, int displayId, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values);
    void Expression(long roleId, float[]? values, float angleX, float angleY, float angleZ);
    void PropertyChange(long roleId, string? key, string? value);
    void RoleExit(long roleId, int displayId);
    void Pause(long roleId);
    void Resume(long roleId);
    void CameraSizeChanged(long roleId, int displayId, int width, int height);
    void ConfigChange(string? key, string? value);
    string? GetProperty(long roleId, string? key);
    void ActivateDisplay(int displayId, int width, int height);
    void ApplyPackage(long roleId, string? path);
    void InvokeCommand(long roleId, string? cmd, string? param);
    void Landmark(long roleId, int type, LandmarkFrame frame);
    void SwitchRoom(int roomType);
    void FaceExpression(long roleId, FaceRecord record);
}

/// <summary>A body and hand landmark frame before it is written into a native block.</summary>
internal sealed record LandmarkFrame(int SubType, int Count, int CountPerPoint, float[] Landmarks, int[] HasHand, float[] LeftHand, float[] RightHand);

/// <summary>A face record before it is written into its native layout.</summary>
internal sealed record FaceRecord(int Index, float AngleX, float AngleY, float AngleZ, float[] Expressions, float[] Landmarks, long TimeStamp, long Seq);
