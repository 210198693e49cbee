using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>On a skinned mesh node (the face): what the targets that follow one of its vertices read every frame, its
/// bones and bind poses, the first-frame deltas of its blend shapes and the weights its expression binder applies.</summary>
/// <remarks>
/// Targets register when the make-up behaviour links them (<see cref="SkinAttachTarget.Init"/>). Bones and bind poses are
/// taken when it starts and again at <see cref="refreshBonesStatus"/> (the face-shape behaviour calls it after moving
/// bones). The blend-shape deltas are the mesh's own immutable frames, held, not copied; they are taken again when the
/// renderer gets another mesh or the mesh's blend-shape list changes (a morph shape adds shapes at run time). Main thread only.
/// </remarks>
public class SkinAttachment : Behaviour
{
    public const string TAG = "SkinAttachment";

    protected SkinnedMeshRenderer? skinnedMeshRenderer;
    protected Node?[] mSkinBones = [];
    protected Matrix4x4[] mSkinBindPoses = [];
    protected BlendShapeFrame?[] mBlendshapeInfo = [];
    protected BlendShapeBinder? _blendShapeBinder;
    protected readonly List<SkinAttachTarget> mSkinAttachTargets = new();

    private Mesh? _infoMesh;
    private int _infoMeshShapes = -1;
    private int _infoVersion;

    protected override void Start()
    {
        GetSkinnedMeshRenderer();
        refreshBonesStatus();
        RefreshBlendShapeInfo();
        _blendShapeBinder = GetComponent<BlendShapeBinder>();
    }

    /// <summary>Registers a linked target; a target already registered is not added twice.</summary>
    public void AddSkinAttachTarget(SkinAttachTarget target)
    {
        if (!mSkinAttachTargets.Contains(target)) mSkinAttachTargets.Add(target);
    }

    public void RemoveSkinAttachTarget(SkinAttachTarget target) => mSkinAttachTargets.Remove(target);

    /// <summary>The targets registered, in the order they registered.</summary>
    public IReadOnlyList<SkinAttachTarget> GetSkinAttachTargets() => mSkinAttachTargets;

    /// <summary>Takes the renderer's bones and its mesh's bind poses as they are now.</summary>
    public void refreshBonesStatus()
    {
        var renderer = GetSkinnedMeshRenderer();
        mSkinBones = renderer?.Bones ?? [];
        mSkinBindPoses = renderer?.SharedMesh?.BindPoses ?? [];
        KLog.d(TAG, "SkinAttachment refreshBonesStatus");
    }

    /// <summary>The skinned renderer of this node, looked up on first use.</summary>
    public SkinnedMeshRenderer? GetSkinnedMeshRenderer() => skinnedMeshRenderer is { IsAlive: true } renderer ? renderer : skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();

    /// <summary>The expression binder of this node, or none.</summary>
    public BlendShapeBinder? GetBlendShapeBinder() => _blendShapeBinder is { IsAlive: true } binder ? binder : _blendShapeBinder = GetComponent<BlendShapeBinder>();

    /// <summary>The first frame of every blend shape of the mesh, in blend-shape order (none for a shape without frames).</summary>
    public IReadOnlyList<BlendShapeFrame?> GetBlendShapeInfo()
    {
        RefreshBlendShapeInfo();
        return mBlendshapeInfo;
    }

    /// <summary>Changes whenever <see cref="GetBlendShapeInfo"/> is taken from another mesh or blend-shape list.</summary>
    public int blendShapeInfoVersion
    {
        get
        {
            RefreshBlendShapeInfo();
            return _infoVersion;
        }
    }

    public Matrix4x4[] getSkinBindPoses() => mSkinBindPoses;

    public Node?[] getSkinBones() => mSkinBones;

    /// <summary>The weights (0..1, one per blend shape) the binder applied last; empty without a binder.</summary>
    public float[] getBlendShapeWeights() => GetBlendShapeBinder()?.getLastWeights() ?? [];

    /// <summary>Does nothing: the make-up behaviour calls it after linking targets, and each target recounts its own
    /// vertex's bones when it starts.</summary>
    public void recountIsolatedBones()
    {
    }

    private void RefreshBlendShapeInfo()
    {
        var mesh = GetSkinnedMeshRenderer()?.SharedMesh;
        int shapes = mesh?.BlendShapeVersion ?? -1;
        if (ReferenceEquals(mesh, _infoMesh) && shapes == _infoMeshShapes) return;
        _infoMesh = mesh;
        _infoMeshShapes = shapes;
        _infoVersion++;
        int count = mesh?.BlendShapeCount ?? 0;
        mBlendshapeInfo = new BlendShapeFrame?[count];
        for (int s = 0; s < count; s++) mBlendshapeInfo[s] = mesh!.GetBlendShapeFrameCount(s) > 0 ? mesh.GetBlendShapeFrame(s, 0) : null;
    }
}
