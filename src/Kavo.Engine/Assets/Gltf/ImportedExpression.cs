namespace Kavo.Engine;

/// <summary>An expression a model from another tool defines (a VRM expression): the blend shapes it moves and how far.</summary>
/// <param name="Name">The expression's name: a VRM 1.0 preset name ("aa", "blink", "happy", ...) or the model's own.</param>
/// <param name="IsBinary">Whether the expression is either off or on (a weight above 0.5 counts as full).</param>
/// <param name="Binds">The blend shapes it moves.</param>
public sealed record ImportedExpression(string Name, bool IsBinary, IReadOnlyList<ImportedMorphBind> Binds);

/// <summary>One blend shape of an expression: at the full expression it has <paramref name="Weight"/> (0..1).</summary>
public sealed record ImportedMorphBind(SkinnedMeshRenderer Renderer, int BlendShape, float Weight);
