using System.Globalization;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The role of an avatar with a face rig: expression frames drive its blend-shape binders, its tongue and its
/// neck and head bones; its camera is built from the camera template of its view state.</summary>
/// <remarks>
/// The base of the full-body and face-only roles, which replace some of its hooks. Live frames pass through the idle
/// expression when the role has one (<see cref="playShleepExpre"/>), so that the face keeps moving when tracking is
/// lost; either way the expression entry receives each frame once. Main thread only.
/// </remarks>
public partial class DavEdovavedu : BaseRoleComponent
{
    public const string CMD_SET_VIEWPORT = "cmd_setViewport";
    public const string CMD_UPDATE_CMERA_POS_TYPE = "cmd_updateCameraPosition";
    public const string CMD_ENABLE_TONGUE = "cmd_enableTongue";

    /// <summary>The property that selects the gender morph.</summary>
    public const string PROPERTY_SEX = "shapeplugin_sex";

    /// <summary>The prefix that makes a property a command.</summary>
    public const string CMD_PREFIX = "cmd_";

    /// <summary>Gender of the model; stored with the model asset, chooses the gender morph.</summary>
    public bool isMale = true;

    protected TongueAnimation? _tongueAnimation;
    protected BlendShapeBinder[] _gpuBlendShapeBinder = [];
    protected float _angleX, _angleY, _angleZ;

    /// <summary>The creation record, kept for the camera set-up.</summary>
    protected RoleCreateSettings? record;

    /// <summary>The tongue component of the role node.</summary>
    public TongueAnimation? tongueAnimation => _tongueAnimation;

    /// <summary>Every expression binder of the model, in the order collected at initialisation.</summary>
    public IReadOnlyList<BlendShapeBinder> blendShapeBinders => _gpuBlendShapeBinder;

    /// <summary>Which coefficients move which blend shapes, as made at initialisation; none before it.</summary>
    public AvatarBindingReport? bindingReport => _bindingReport;

    private AvatarBindingReport? _bindingReport;

    /// <summary>The head angles of the last expression frame, in degrees.</summary>
    public (float X, float Y, float Z) headAngles => (_angleX, _angleY, _angleZ);

    /// <summary>Gathers the behaviours, then takes or adds the tongue component.</summary>
    protected override void Awake()
    {
        base.Awake();
        createTongue();
    }

    public override void init(RoleCreateSettings roleCreateInfo)
    {
        record = roleCreateInfo;
        base.init(roleCreateInfo);
        _gpuBlendShapeBinder = collectBinders();
        createTongue();
        SetSex();
        createDefaultExpression();
        _bindingReport = AvatarBindingReport.Of(_gpuBlendShapeBinder, GetComponent<VrmExpressionDriver>());
        _bindingReport.log("role " + roleID + " (" + ModelFiles.describe(modelPath) + ")");
    }

    public override void init(string? modelPath)
    {
        base.init(modelPath);
        _humanoidHead = GetComponent<HumanoidHeadTurn>();
        _gpuBlendShapeBinder = collectBinders();
        SetSex();
    }

    /// <summary>Takes the tongue component of the role node, or adds one.</summary>
    public virtual void createTongue() => _tongueAnimation = GetComponent<TongueAnimation>() ?? Node.AddComponent<TongueAnimation>();

    /// <summary>Sets the gender morph: "shapeplugin_sex" names the boy or girl shape next to the model in its bundle.</summary>
    /// <remarks>A morph that fails is logged; the role goes on without it rather than failing its creation.</remarks>
    public virtual void SetSex()
    {
        if (string.IsNullOrEmpty(modelPath)) return;
        var shape = KavoResourcesProvider.getResources().GetFilePath(modelPath, isMale ? "HeadBoyShape.txt" : "HeadGirlShape.txt");
        if (shape is null) return;
        try
        {
            SetProperty(PROPERTY_SEX, shape);
        }
        catch (AvatarBehaviourException e)
        {
            KLog.e(TAG, "gender morph " + shape + " of role " + roleID + " failed: " + e.Message);
        }
    }

    /// <summary>True when <paramref name="id"/> names a command: it begins with "cmd_".</summary>
    public static bool IsCmd(string? id) => id is not null && id.StartsWith(CMD_PREFIX, StringComparison.Ordinal);

    /// <summary>A property whose key begins with "cmd_" is a command with the value as its parameter.</summary>
    public override void SetProperty(string key, string value)
    {
        if (IsCmd(key)) onCustomCommand(key, value);
        else base.SetProperty(key, value);
    }

    /// <summary>The role's commands: "enableCameraOptimize", "cmd_updateCameraPosition", "cmd_enableTongue" and
    /// "enableDefaultExpression".</summary>
    /// <exception cref="FormatException">"cmd_updateCameraPosition" with a parameter that is not a decimal integer.</exception>
    public override void onCustomCommand(string? cmd, string? param)
    {
        roleChanged();
        base.onCustomCommand(cmd, param);
        switch (cmd)
        {
            case CMD_UPDATE_CMERA_POS_TYPE when param is not null:
                setAvatarSize(int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size)
                    ? size
                    : throw new FormatException(CMD_UPDATE_CMERA_POS_TYPE + " needs a decimal integer, got \"" + HostText.Cut(param) + "\""));
                break;
            case CMD_ENABLE_TONGUE when param is not null:
                _tongueAnimation?.enableAniamtion(param != "false");
                break;
            case CMD_ENABLE_DEFAULT_EXPRESSION:
                enableDefaultExpressionCommand(param);
                break;
        }
    }

    /// <summary>The host's expression frame: through the idle expression when the role has one, else to the expression entry.</summary>
    /// <remarks>Head angles that are not finite are ignored: the head keeps the angles of the last frame.</remarks>
    public override void SetExpressions(float[] values, float angleX, float angleY, float angleZ)
    {
        if (!AreFinite(angleX, angleY, angleZ)) (angleX, angleY, angleZ) = (_angleX, _angleY, _angleZ);
        if (isDefaultExpressionActive && values.Length >= BlendShapeDefine.EXPRESSION_NUM) playShleepExpre(values, angleX, angleY, angleZ);
        else SetExpressions(values, angleX, angleY, angleZ, false);
    }

    /// <summary>The expression entry: the expression behaviours, the binders, the tongue, then the head angles.</summary>
    /// <param name="isFromDefaultExpression">Whether the idle expression made the frame; it changes nothing.</param>
    public void SetExpressions(float[] values, float angleX, float angleY, float angleZ, bool isFromDefaultExpression)
    {
        base.SetExpressions(values, angleX, angleY, angleZ);
        foreach (var binder in _gpuBlendShapeBinder)
            if (binder.IsAlive) binder.onAIExpression(values);
        _tongueAnimation?.playTongueAni(this, values);
        // A NaN would stay in the bones' rotations for good, since each frame turns them from where they are.
        if (!AreFinite(angleX, angleY, angleZ)) return;
        (_angleX, _angleY, _angleZ) = (angleX, angleY, angleZ);
        updateHeadAngle(angleX, angleY, angleZ);
    }

    public override void onPause()
    {
        KLog.d(TAG, "DavEdovavedu, onPause");
        base.onPause();
        _tongueAnimation?.pauseAnimation();
    }

    protected override void OnDestroy()
    {
        KLog.d(TAG, "DavEdovavedu, OnDestroy");
        base.OnDestroy();
        if (_tongueAnimation is { IsAlive: true } tongue) tongue.pauseAnimation();
    }

    private BlendShapeBinder[] collectBinders() => Node.GetComponentsInChildren<BlendShapeBinder>(includeInactive: false);

    protected static bool AreFinite(float x, float y, float z) => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);
}
