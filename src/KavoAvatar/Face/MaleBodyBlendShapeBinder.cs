namespace KavoAvatar;

/// <summary>The face binder of the male body: among several matches a coefficient prefers the blend shape marked "man".</summary>
public class MaleBodyBlendShapeBinder : BodyBlendShapeBinder
{
    protected override void _updateBlendShapeConfigMap() =>
        bindByGenderMarker("man", "Male prefab doesn't include the AIExpression's blendshape name:");
}
