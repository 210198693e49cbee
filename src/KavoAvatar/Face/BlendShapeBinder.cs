using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Turns expression frames into the blend-shape weights of the skinned mesh on its node and applies them at
/// most once per frame, through the renderer (CPU) or with <see cref="blendShapeShader"/> (GPU).</summary>
/// <remarks>
/// Blend shapes bind to coefficients by name when the binder first becomes active and at every
/// <see cref="refreshBlendshapeData"/>. The weight array also carries weights set by blend-shape name; by-name
/// accessors speak the engine's 0..100 scale, the array 0..1. Main thread only.
/// </remarks>
public partial class BlendShapeBinder : Behaviour
{
    public const string TAG = "BlendShapeBinder";

    /// <summary>The blend-shape compute shader that comes with the model, or none for the CPU path.</summary>
    public ComputeShader? blendShapeShader;

    protected SkinnedMeshRenderer? mSkinnedMeshRenderer;
    protected int mBlendShapeCount;
    protected Dictionary<int, int>? mAiIndex2BlendShapeIndex;
    protected Dictionary<int, int>? mBlendShapeIndex2AIIndex;
    protected Dictionary<string, int> mBsNameToLastDegreeIndexDic = new(StringComparer.Ordinal);
    protected float[]? mLastDegrees;
    protected bool mHaveNewExpression;
    protected CustomBlendShape? mCustomBlendShape;
    protected bool mHasRefreshBlendShapeData;

    private bool _reportedInert;
    private bool _reportedShortFrame;

    /// <summary>The renderer on this node, or none.</summary>
    public SkinnedMeshRenderer? skinnedMeshRenderer => mSkinnedMeshRenderer;

    /// <summary>The applier built at the last refresh, or none while the binder is inert.</summary>
    public CustomBlendShape? customBlendShape => mCustomBlendShape;

    protected override void Awake()
    {
        mSkinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
        mBlendShapeCount = mSkinnedMeshRenderer?.SharedMesh?.BlendShapeCount ?? 0;
    }

    protected override void Start()
    {
        if (!mHasRefreshBlendShapeData) refreshBlendshapeData();
    }

    protected override void LateUpdate() => updateMeshIfNeeded();

    /// <summary>Hands the weights to the applier when they changed since the last frame, or when the GPU's last
    /// deformation is gone from the vertex buffer or was made for another graphics level.</summary>
    internal void updateMeshIfNeeded()
    {
        // A renderer given another mesh (a role's private copy made after the refresh) would leave the GPU path
        // writing into a mesh nobody draws.
        if (mCustomBlendShape is { } stale && !ReferenceEquals(stale.originMesh, mSkinnedMeshRenderer?.SharedMesh)) refreshBlendshapeData();
        if (mCustomBlendShape is not { } applier || mLastDegrees is null) return;
        if (!mHaveNewExpression && !applier.needsReapply(GraphicLevelManager.getInstance().getLevel())) return;
        if (applier.useGpu) applier.updateCustomBlendShapeByGPU(mLastDegrees);
        else applier.updateCustomBlendShapeOriginal(mLastDegrees);
        mHaveNewExpression = false;
    }

    protected override void OnDestroy()
    {
        KLog.d(TAG, "OnDestroy");
        mCustomBlendShape?.destory();
        mCustomBlendShape = null;
    }

    /// <summary>Re-reads the mesh's blend shapes, carries weights over by blend-shape name, rebinds the coefficients and
    /// rebuilds the applier.</summary>
    /// <remarks>Called by whoever changed the mesh's blend-shape list. A node without a skinned mesh, or a mesh without
    /// blend shapes, leaves the binder inert (logged once).</remarks>
    public void refreshBlendshapeData()
    {
        KLog.d(TAG, "refreshBlendshapeData");
        mSkinnedMeshRenderer ??= GetComponent<SkinnedMeshRenderer>();
        _mergeAndUpdateLastDegreeArray();
        _updateBlendShapeConfigMap();
        mCustomBlendShape?.destory();
        mCustomBlendShape = null;
        if (mSkinnedMeshRenderer is { SharedMesh: not null } renderer && mBlendShapeCount > 0)
        {
            var shader = blendShapeShader is { IsAlive: true } asset ? EngineObject.Instantiate(asset) : null;
            mCustomBlendShape = new CustomBlendShape(renderer, shader, mBlendShapeIndex2AIIndex!);
            // The rebuilt mesh shows the carried-over weights without waiting for the next frame of the host.
            mHaveNewExpression = true;
        }
        else
        {
            ReportInert();
        }
        mHasRefreshBlendShapeData = true;
    }

    /// <summary>Stores one coefficient frame (52 values, host order) into the weights of the bound blend shapes.</summary>
    /// <remarks>Ignored before the first refresh; a shorter frame is ignored with one warning per binder.</remarks>
    public void onAIExpression(float[]? aiDegrees)
    {
        if (mAiIndex2BlendShapeIndex is null || mBlendShapeIndex2AIIndex is null || aiDegrees is null || mLastDegrees is null) return;
        if (!BinderDiagnostics.acceptsFrame(aiDegrees, TAG, nameof(onAIExpression), Node, ref _reportedShortFrame)) return;
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
            if (mAiIndex2BlendShapeIndex.TryGetValue(k, out int s)) mLastDegrees[s] = _handleOptRules(k, aiDegrees[k], aiDegrees);
        mHaveNewExpression = true;
    }

    /// <summary>Sets the weight (0..100) of the blend shape named exactly <paramref name="name"/>; applied with the next frame.</summary>
    public void setBlendShapeWeight(string name, float weight)
    {
        if (!mHasRefreshBlendShapeData) refreshBlendshapeData();
        int index = mSkinnedMeshRenderer?.SharedMesh?.GetBlendShapeIndex(name) ?? -1;
        if (index < 0 || mLastDegrees is null || index >= mLastDegrees.Length)
        {
            KLog.w(TAG, "setBlendShapeWeight error, index cannot find: " + name);
            return;
        }
        mLastDegrees[index] = weight / 100f;
        mHaveNewExpression = true;
    }

    /// <summary>The weight (0..100) of the first blend shape named exactly <paramref name="name"/>, or 0.</summary>
    public float getBlendShapeWeight(string name)
    {
        int index = mSkinnedMeshRenderer?.SharedMesh?.GetBlendShapeIndex(name) ?? -1;
        return index >= 0 && mLastDegrees is not null && index < mLastDegrees.Length ? mLastDegrees[index] * 100f : 0f;
    }

    /// <summary>The coefficient name bound to the first bound blend shape named exactly <paramref name="name"/>, or null.</summary>
    public string? getAIName(string name)
    {
        if (mSkinnedMeshRenderer?.SharedMesh is not { } mesh || mBlendShapeIndex2AIIndex is null) return null;
        int count = Math.Min(mesh.BlendShapeCount, mBlendShapeCount);
        for (int s = 0; s < count; s++)
            if (mesh.GetBlendShapeName(s) == name && mBlendShapeIndex2AIIndex.TryGetValue(s, out int k)) return BlendShapeDefine.EXPRESSION_NAMES[k];
        return null;
    }

    /// <summary>Whether the blend shapes have been bound: the first refresh has run.</summary>
    public bool hasRefreshed => mHasRefreshBlendShapeData;

    /// <summary>The blend shape that coefficient <paramref name="aiIndex"/> drives, or -1 (also before the first refresh).</summary>
    public int getBoundBlendShape(int aiIndex) => mAiIndex2BlendShapeIndex is { } map && map.TryGetValue(aiIndex, out int s) ? s : -1;

    /// <summary>The weight array itself (0..1, one per blend shape); empty before the first refresh.</summary>
    public float[] getLastWeights() => mLastDegrees ?? [];

    /// <summary>The weight of blend shape <paramref name="aiIndex"/>'s coefficient; the plain binder keeps it as it came.</summary>
    protected virtual float _handleOptRules(int aiIndex, float currentWeight, float[] originDegree) => currentWeight;

    /// <summary>Diagnostics, written only when <see cref="KEnv.OPEN_BLENDSHAPE_LOG"/> is on.</summary>
    protected static void log(string msg)
    {
        if (KEnv.OPEN_BLENDSHAPE_LOG) KLog.d(TAG, msg);
    }

    private void ReportInert()
    {
        if (_reportedInert) return;
        _reportedInert = true;
        BinderDiagnostics.reportInert(TAG, Node, mSkinnedMeshRenderer?.SharedMesh);
    }
}
