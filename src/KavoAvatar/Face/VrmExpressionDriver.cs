using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Drives the VRM expressions of a model from another tool from each expression frame, by
/// <see cref="VrmExpressionTable"/>: each expression's weight moves the blend shapes it binds, summed per blend shape.</summary>
/// <remarks>Added when the model is adapted, for models whose meshes have no blend shapes named after the coefficients.
/// Writes the renderers' weights on every frame; allocates nothing per frame. Main thread only.</remarks>
public sealed class VrmExpressionDriver : ExpressionAvatarBehaviour
{
    public const string TAG = "VrmExpressionDriver";

    /// <summary>The model's expressions with their binds (stored).</summary>
    public List<VrmExpressionBinding> expressions = new();

    private SkinnedMeshRenderer[] _renderers = [];
    // Per renderer: the summed weight of each blend shape, and the blend shapes some expression moves (the others are
    // left as they are); per expression and bind: the renderer's place.
    private float[][] _sums = [];
    private int[][] _moved = [];
    private int[][] _slots = [];
    private VrmExpressionTable.Rule?[] _rules = [];
    private bool _reportedShortFrame;

    /// <summary>The driver for <paramref name="model"/>'s expressions, on <paramref name="root"/>.</summary>
    public static VrmExpressionDriver AddTo(Node root, IReadOnlyList<ImportedExpression> model)
    {
        var driver = root.AddComponent<VrmExpressionDriver>();
        foreach (var expression in model)
        {
            driver.expressions.Add(new VrmExpressionBinding
            {
                name = expression.Name,
                isBinary = expression.IsBinary,
                renderers = expression.Binds.Select(b => b.Renderer).ToArray(),
                blendShapes = expression.Binds.Select(b => b.BlendShape).ToArray(),
                weights = expression.Binds.Select(b => b.Weight).ToArray(),
            });
        }
        return driver;
    }

    /// <summary>The rule that drives expression <paramref name="name"/>, or none.</summary>
    public static VrmExpressionTable.Rule? ruleOf(string name) => VrmExpressionTable.Rules.GetValueOrDefault(name);

    protected override void Awake()
    {
        _renderers = expressions.SelectMany(e => e.renderers).Where(r => r is not null).Distinct().ToArray();
        _sums = _renderers.Select(r => new float[r.SharedMesh?.BlendShapeCount ?? 0]).ToArray();
        _slots = expressions.Select(e => e.renderers.Select(r => Array.IndexOf(_renderers, r)).ToArray()).ToArray();
        _rules = expressions.Select(e => ruleOf(e.name)).ToArray();
        _moved = _renderers.Select((r, i) => expressions
            .SelectMany((e, x) => e.blendShapes.Where((s, b) => _slots[x][b] == i && s < _sums[i].Length))
            .Distinct().Order().ToArray()).ToArray();
    }

    public override void OnExpression(float[] values)
    {
        if (values is null || !BinderDiagnostics.acceptsFrame(values, TAG, nameof(OnExpression), Node, ref _reportedShortFrame)) return;
        foreach (var sums in _sums) Array.Clear(sums);
        for (int x = 0; x < expressions.Count; x++)
        {
            var expression = expressions[x];
            if (_rules[x] is not { } rule) continue;
            float weight = rule.Weight(values);
            if (expression.isBinary) weight = weight > 0.5f ? 1f : 0f;
            if (weight == 0f) continue;
            for (int b = 0; b < expression.blendShapes.Length; b++)
                if (_slots[x][b] is >= 0 and var r && expression.blendShapes[b] < _sums[r].Length) _sums[r][expression.blendShapes[b]] += weight * expression.weights[b];
        }
        for (int r = 0; r < _renderers.Length; r++)
        {
            if (!_renderers[r].IsAlive) continue;
            foreach (int s in _moved[r]) _renderers[r].SetBlendShapeWeight(s, Math.Min(_sums[r][s], 1f) * 100f);
        }
    }
}

/// <summary>One VRM expression of a model: the blend shapes it moves and how far at its full weight.</summary>
public sealed class VrmExpressionBinding
{
    /// <summary>Its name: a VRM 1.0 preset name or the model's own.</summary>
    public string name = "";

    /// <summary>Whether it is either off or on.</summary>
    public bool isBinary;

    /// <summary>Per bind: the renderer, its blend shape and the weight (0..1) at the full expression.</summary>
    public SkinnedMeshRenderer[] renderers = [];
    public int[] blendShapes = [];
    public float[] weights = [];
}
