using System.Globalization;
using Kavo.Engine;

namespace KavoAvatar;

// The body role's commands: the view, the body animation hand-over, and the camera restore of the whole-body view.
public partial class BodyComponent
{
    /// <summary>Camera height and focal length remembered at the last view switch.</summary>
    protected float _cameraPostionY, _cameraForcalLength;

    /// <summary>The head role's commands, then "cmd_setViewport" (0 whole body, 1 half, 2 head) and the animator commands
    /// "cmd_playAnimator", "cmd_enableAnimator" and "cmd_refreshAnimator".</summary>
    /// <exception cref="FormatException">"cmd_setViewport" with a parameter that is not a number.</exception>
    public override void onCustomCommand(string? cmd, string? param)
    {
        KLog.d(TAG, "command:" + cmd + ",param" + param);
        roleChanged();
        base.onCustomCommand(cmd, param);
        if (cmd == CMD_SET_VIEWPORT)
        {
            if (param is not null) setViewport(param);
        }
        else if (cmd is not null && _cmdAnimationMap.TryGetValue(cmd, out var property))
        {
            animatorCommand(cmd, property, param ?? "");
        }
    }

    /// <summary>In the whole-body view, a negative size code restores the focal length and camera height of the last view
    /// switch; any other code does nothing for a body (its framing comes from the view).</summary>
    public override void setAvatarSize(int avatarSize)
    {
        if (avatarSize >= 0 || curViewState != ViewState.Whole || captureCamera is not { IsAlive: true } camera) return;
        camera.FocalLength = _cameraForcalLength;
        var position = camera.Node.Position;
        camera.Node.Position = position with { Y = _cameraPostionY };
    }

    private void setViewport(string param)
    {
        if (!int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out int view))
        {
            // A whole number too large for an int is as much out of range as 3; anything else is not a number.
            if (!long.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                && !System.Numerics.BigInteger.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw new FormatException(CMD_SET_VIEWPORT + " needs a view number 0, 1 or 2, got \"" + param + "\"");
            view = -1;
        }
        if (view is < 0 or > 2)
        {
            KLog.e(TAG, "setViewport param error  : " + param);
            return;
        }
        var state = (ViewState)view;
        if (state == curViewState)
        {
            KLog.d(TAG, "curViewState == viewState     :  viewState = " + state);
            return;
        }
        curViewState = state;
        createCamera(cameraMap[state]);
        SetExpressions(new float[BlendShapeDefine.EXPRESSION_NUM], 0f, 0f, 0f);
        _tongueAnimation?.pauseAnimation();
        if (captureCamera is { IsAlive: true } camera)
        {
            _cameraForcalLength = camera.FocalLength;
            _cameraPostionY = camera.Node.Position.Y;
        }
        KLog.d(TAG, "SetViewport: " + state);
    }

    private void animatorCommand(string cmd, string property, string param)
    {
        if (cmd == CMD_ENABLE_ANIMATOR && param == "true")
        {
            // Animation takes the body: posing and IK stop until the next landmark record.
            _updateBones = false;
            if (_ik is { IsAlive: true, Enabled: true } ik) ik.Enabled = false;
        }
        SetProperty(property, param);
        if (param is "" or "null" or "Idle")
        {
            refreshCamera = false;
            return;
        }
        refreshCamera = param != "false";
        if (refreshCamera && captureCamera is { IsAlive: true, Enabled: false } camera) camera.Enabled = true;
    }
}
