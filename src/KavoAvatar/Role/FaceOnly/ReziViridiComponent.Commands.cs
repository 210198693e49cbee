using System.Globalization;
using Kavo.Engine;

namespace KavoAvatar;

// The role's commands: the view state, the placement test and the camera zoom by size.
public sealed partial class ReziViridiComponent
{
    /// <summary>The command that places the avatar by a fixed test record.</summary>
    public const string CMD_MOVE_HEAD = "cmd_MoveHead";

    /// <summary>Focal length (millimetres) of the camera at size 100.</summary>
    public const float MAX_SIZE_FOCAL_LENGTH = 180f;

    /// <summary>Camera height at size 100.</summary>
    public const float MAX_SIZE_CAMERA_HEIGHT = 2f;

    /// <summary>The head role's commands, then "cmd_setViewport" (0 whole, 1 half, 2 head) and "cmd_MoveHead".</summary>
    /// <exception cref="FormatException">"cmd_setViewport" or "cmd_updateCameraPosition" with a parameter that is not a decimal integer.</exception>
    public override void onCustomCommand(string? cmd, string? param)
    {
        base.onCustomCommand(cmd, param);
        if (cmd == CMD_SET_VIEWPORT && param is not null)
        {
            int view = int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)
                ? parsed
                : throw new FormatException(CMD_SET_VIEWPORT + " needs a decimal integer, got \"" + HostText.Cut(param) + "\"");
            if (view is >= 0 and <= 2) SetViewport((ViewState)view);
            else KLog.e(TAG, string.Format(CultureInfo.InvariantCulture, "setViewport param error  : {0}", view));
        }
        else if (cmd == CMD_MOVE_HEAD && mReziViridiComputer is { } computer)
        {
            moveHeadTest(computer);
        }
    }

    /// <summary>Frames the role by the camera of <paramref name="viewState"/>; the whole view also resets the face to neutral.</summary>
    public void SetViewport(ViewState viewState)
    {
        if (viewState == curViewState) return;
        curViewState = viewState;
        createCamera(cameraMap[viewState]);
        if (viewState == ViewState.Whole) SetExpressions(new float[BlendShapeDefine.EXPRESSION_NUM], 0f, 0f, 0f);
        KLog.d(TAG, "SetViewport: " + viewState);
    }

    /// <summary>Zooms the camera by a size (clamped to 0..100): focal length and height move from the model's values at
    /// size 0 towards 180 mm and 2 at size 100.</summary>
    public override void setAvatarSize(int avatarSize)
    {
        if (captureCamera is not { IsAlive: true } camera) return;
        float f = Math.Clamp(avatarSize, 0, 100) / 100f;
        camera.FocalLength = mCameraForcalLength + f * (MAX_SIZE_FOCAL_LENGTH - mCameraForcalLength);
        var position = camera.Node.Position;
        camera.Node.Position = position with { Y = mCameraPostionY + f * (MAX_SIZE_CAMERA_HEIGHT - mCameraPostionY) };
    }

    // Face point 96 at (0.1, 0.4) and face point 126 at (0, 0.4); none of them is placed, so the placed points coincide.
    private void moveHeadTest(ReziViridiComputer computer)
    {
        var record = new KavoFaceExpression { index = 0, angleX = 20f, angleY = 20f, angleZ = 20f };
        record.landmarks[192] = 0.1f;
        record.landmarks[193] = 0.4f;
        record.landmarks[253] = 0.4f;
        SetExpressions(new float[BlendShapeDefine.EXPRESSION_NUM], 24f, 24f, 24f);
        computer.UpdateFacePosition(record);
    }
}
