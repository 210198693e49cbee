using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The full-body role: a head role whose humanoid skeleton follows the host's body and hand landmarks, with a
/// full-body IK solver on top.</summary>
/// <remarks>
/// At creation the model must bring a humanoid <see cref="Animator"/> with every bone the posing reads (<see cref="RequiredBones"/>);
/// a model without them is refused with an error naming them. The first frame the role is active it aligns its IK
/// targets with the rest pose and measures the skeleton; from the first landmark record on, late in every frame after
/// animation, it poses the hips, spine, arms (and legs unless <see cref="UpperBodyOnly"/>), moves the IK targets after
/// each limb and bends the fingers of every hand it has points for. The avatar moves as the user's mirror image. Its
/// default camera is the half-body one; it has no gender morph, no idle expression and no idle camera switch-off.
/// Main thread only.
/// </remarks>
public partial class BodyComponent : DavEdovavedu
{
    public new const string TAG = "BodyComponent";

    public const string CMD_PLAY_ANIMATOR = "cmd_playAnimator";
    public const string CMD_ENABLE_ANIMATOR = "cmd_enableAnimator";
    public const string CMD_REFRESH_ANIMATOR = "cmd_refreshAnimator";

    /// <summary>The face-shape property set at initialisation, with its value.</summary>
    public const string PROPERTY_FACIAL = "faceshape_facial";
    public const string PROPERTY_FACIAL_VALUE = "1.0";

    /// <summary>Root of the model's IK target rig (stored).</summary>
    public Node? targetRoot;

    /// <summary>Interpolation factor of finger rotations (stored); 1 or more sets them at once.</summary>
    public float FingerSmooth = 13f;

    /// <summary>Whether the full-body IK solver runs while landmarks drive the body (stored).</summary>
    public bool useIK = true;

    /// <summary>When set the legs are not posed (stored).</summary>
    public bool UpperBodyOnly = true;

    /// <summary>Smoothing divisor of body bone rotations in degrees (stored): a change of this many degrees or more is
    /// taken at once, a smaller one by its fraction of it.</summary>
    public float lerpframe = 60f;

    /// <summary>Whether the model must map every bone of <see cref="RequiredBones"/> (stored). A model from another tool
    /// needs only <see cref="CoreBones"/>: what it lacks of chest, neck, shoulders, toes and fingers is not posed.</summary>
    public bool requireEveryBone = true;

    /// <summary>Command to body-animation property key.</summary>
    protected readonly Dictionary<string, string> _cmdAnimationMap = new()
    {
        [CMD_PLAY_ANIMATOR] = "body_animation",
        [CMD_ENABLE_ANIMATOR] = "enable_animation",
        [CMD_REFRESH_ANIMATOR] = "refresh_animation",
    };

    /// <summary>The model's humanoid animation component.</summary>
    protected Animator? animator;

    /// <summary>The IK targets found under <see cref="targetRoot"/>.</summary>
    protected HumanSkeleton? _target;

    /// <summary>Whether landmark posing runs: set by a landmark record, cleared when animation takes the body.</summary>
    protected bool _updateBones;

    private FullBodyIK? _ik;
    private bool _measured;

    /// <summary>The IK targets; none before the role was first active.</summary>
    public HumanSkeleton? ikTargets => _target;

    /// <summary>The model's full-body IK solver, if it has one.</summary>
    public FullBodyIK? ikSolver => _ik;

    /// <summary>Whether landmark posing runs.</summary>
    public bool isPosing => _updateBones;

    /// <summary>Refuses a model without the bones the posing reads, then sets the role up in the half-body view.</summary>
    /// <exception cref="InvalidOperationException">The model has no humanoid animator or lacks required bones.</exception>
    public override void init(RoleCreateSettings roleCreateInfo)
    {
        animator = RequireHumanoid(Node, requireEveryBone ? RequiredBones : CoreBones);
        _ik = GetComponent<FullBodyIK>();
        curViewState = ViewState.Half;
        base.init(roleCreateInfo);
    }

    public override void init(string? modelPath)
    {
        base.init(modelPath);
        curViewState = ViewState.Half;
        SetProperty(PROPERTY_FACIAL, PROPERTY_FACIAL_VALUE);
    }

    /// <summary>A body has no gender morph.</summary>
    public override void SetSex()
    {
    }

    /// <summary>A body has no idle expression.</summary>
    public override void createDefaultExpression() => _defaultExpression = null;

    // A body role never switches its camera off for want of input: its camera follows the body, not the face.
    protected override void Update()
    {
    }

    protected override void Start()
    {
        base.Start();
        animator ??= RequireHumanoid(Node, requireEveryBone ? RequiredBones : CoreBones);
        _ik ??= GetComponent<FullBodyIK>();
        initIKTarget();
        initBones();
        initHand();
        _measured = true;
        // Like the posing, the solver waits for the first landmark record; before it, animation owns the body.
        if (_ik is not null) _ik.Enabled = false;
    }

    /// <summary>The posing, late in the frame after animation and before the IK solve.</summary>
    protected override void LateUpdate()
    {
        if (!_updateBones || !_measured) return;
        UpdateBones();
        if (_leftHandDetectPos.Count > 0) UpdateHandBones(true);
        if (_rightHandDetectPos.Count > 0) UpdateHandBones(false);
    }
}
