using Kavo.Engine;

namespace KavoAvatar;

/// <summary>An expression behaviour that writes every frame straight into the renderer's blend-shape weights.</summary>
/// <remarks>
/// Each blend shape follows the first coefficient, in frame order, whose name its own name contains (case-insensitive),
/// bound once when the component is created; a blend shape without one is reset to 0 on every frame. Main thread only.
/// </remarks>
public class SimpleBlendShapeBinder : ExpressionAvatarBehaviour
{
    public const string TAG = "SimpleBlendShapeBinder";

    protected SkinnedMeshRenderer? _skinnedMeshRenderer;
    protected int _blendShapeCount;
    protected List<int> _blendShapeIndex2AIIndex = new();

    private bool _reportedShortFrame;

    protected override void Awake()
    {
        _skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
        var mesh = _skinnedMeshRenderer?.SharedMesh;
        _blendShapeCount = mesh?.BlendShapeCount ?? 0;
        _blendShapeIndex2AIIndex = new List<int>(_blendShapeCount);
        for (int s = 0; s < _blendShapeCount; s++) _blendShapeIndex2AIIndex.Add(FirstCoefficientIn(mesh!.GetBlendShapeName(s)));
        if (_blendShapeCount == 0) BinderDiagnostics.reportInert(TAG, Node, mesh);
    }

    /// <summary>Sets every blend shape's weight from its coefficient (times 100), or to 0 when it has none.</summary>
    /// <remarks>A frame shorter than 52 values is ignored with one warning per binder.</remarks>
    public override void OnExpression(float[] values)
    {
        if (values is null || _skinnedMeshRenderer is not { IsAlive: true } renderer) return;
        if (!BinderDiagnostics.acceptsFrame(values, TAG, nameof(OnExpression), Node, ref _reportedShortFrame)) return;
        for (int s = 0; s < _blendShapeCount; s++)
        {
            int k = _blendShapeIndex2AIIndex[s];
            float weight = k >= 0 && k < values.Length ? _handleOptRules(k, values[k], values) * 100f : 0f;
            renderer.SetBlendShapeWeight(s, float.IsFinite(weight) ? weight : 0f);
        }
    }

    /// <summary>The weight of coefficient <paramref name="aiIndex"/>; kept as it came unless a variant reshapes it.</summary>
    protected virtual float _handleOptRules(int aiIndex, float currentWeight, float[] originDegree) => currentWeight;

    private static int FirstCoefficientIn(string blendShapeName)
    {
        var lower = blendShapeName.ToLowerInvariant();
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
            if (lower.Contains(BlendShapeDefine.LowerCaseNames[k], StringComparison.Ordinal)) return k;
        return -1;
    }
}
