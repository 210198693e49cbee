using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Which of the 52 coefficients move which blend shapes of which meshes of a role, and which move nothing: what
/// users of avatars from other tools look at to mend their mappings.</summary>
/// <remarks>Made when a role is initialised, from its binders (refreshed then, if they were not yet) and its VRM
/// expression driver; written to the log then, and shown per role by the overlay. Main thread only.</remarks>
public sealed class AvatarBindingReport
{
    public const string TAG = "AvatarBindingReport";

    /// <summary>A blend shape a coefficient moves: its mesh's node, its name as the model has it, and the VRM expression
    /// it moves through, if any.</summary>
    public sealed record Target(string Mesh, string BlendShape, string? Expression)
    {
        public override string ToString() => Expression is null ? Mesh + ": " + BlendShape : Mesh + ": " + BlendShape + " (VRM '" + Expression + "')";
    }

    private readonly List<Target>[] _targets;
    private readonly List<string> _meshLines = new();

    private AvatarBindingReport(List<Target>[] targets) => _targets = targets;

    /// <summary>What each coefficient moves, by frame index.</summary>
    public IReadOnlyList<IReadOnlyList<Target>> Targets => _targets;

    /// <summary>How many coefficients move something.</summary>
    public int BoundCount => _targets.Count(t => t.Count > 0);

    /// <summary>The coefficients that move nothing, in frame order.</summary>
    public IReadOnlyList<string> Unbound => Enumerable.Range(0, BlendShapeDefine.EXPRESSION_NUM).Where(k => _targets[k].Count == 0)
        .Select(k => BlendShapeDefine.EXPRESSION_NAMES[k]).ToArray();

    /// <summary>The report of a role's binders and VRM expression driver.</summary>
    public static AvatarBindingReport Of(IEnumerable<BlendShapeBinder> binders, VrmExpressionDriver? driver)
    {
        var targets = Enumerable.Range(0, BlendShapeDefine.EXPRESSION_NUM).Select(_ => new List<Target>()).ToArray();
        var report = new AvatarBindingReport(targets);
        foreach (var binder in binders)
        {
            if (!binder.IsAlive) continue;
            if (!binder.hasRefreshed) binder.refreshBlendshapeData();
            if (binder.skinnedMeshRenderer?.SharedMesh is not { } mesh) continue;
            var names = binder.GetComponent<ImportedBlendShapeNames>();
            var bound = new List<string>();
            for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
            {
                int s = binder.getBoundBlendShape(k);
                if (s < 0 || s >= mesh.BlendShapeCount) continue;
                var name = names?.originalOf(s, mesh) ?? mesh.GetBlendShapeName(s);
                targets[k].Add(new Target(binder.Name, name, null));
                bound.Add(BlendShapeDefine.EXPRESSION_NAMES[k] + " -> " + name);
            }
            report._meshLines.Add("mesh '" + binder.Name + "': " + (bound.Count == 0 ? "nothing binds" : string.Join(", ", bound)));
        }
        if (driver is not null) report.AddExpressions(driver);
        return report;
    }

    private void AddExpressions(VrmExpressionDriver driver)
    {
        var driven = new List<string>();
        var idle = new List<string>();
        foreach (var expression in driver.expressions)
        {
            if (VrmExpressionDriver.ruleOf(expression.name) is not { } rule)
            {
                idle.Add(expression.name);
                continue;
            }
            var moved = expression.renderers.Select((r, b) => r is { IsAlive: true, SharedMesh: { } mesh } && expression.blendShapes[b] < mesh.BlendShapeCount
                ? new Target(r.Name, mesh.GetBlendShapeName(expression.blendShapes[b]), expression.name) : null).OfType<Target>().ToArray();
            foreach (int k in rule.Coefficients.Distinct()) _targets[k].AddRange(moved);
            driven.Add(expression.name + " <- " + string.Join(" + ", rule.Coefficients.Distinct().Order().Select(k => BlendShapeDefine.EXPRESSION_NAMES[k]))
                + " (" + (moved.Length == 0 ? "no blend shape" : string.Join(", ", moved.Select(t => t.Mesh + ": " + t.BlendShape))) + ")");
        }
        _meshLines.Add("VRM expressions: " + (driven.Count == 0 ? "none driven" : string.Join("; ", driven))
            + (idle.Count == 0 ? "" : "; not driven: " + string.Join(", ", idle)));
    }

    /// <summary>The report as log lines for the role named <paramref name="role"/>: a summary, then one line per mesh.</summary>
    public IEnumerable<string> Lines(string role)
    {
        var unbound = Unbound;
        yield return "bindings of " + role + ": " + BoundCount + " of " + BlendShapeDefine.EXPRESSION_NUM + " coefficients move blend shapes"
            + (unbound.Count == 0 ? "" : "; bound nowhere: " + string.Join(", ", unbound));
        foreach (var line in _meshLines) yield return "bindings of " + role + ", " + line;
    }

    /// <summary>Writes the report to the log, at info level.</summary>
    public void log(string role)
    {
        foreach (var line in Lines(role)) KLog.i(TAG, line);
    }
}
