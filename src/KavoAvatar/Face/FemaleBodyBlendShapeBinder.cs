namespace KavoAvatar;

/// <summary>The face binder of the female body: among several matches a coefficient prefers the blend shape marked "girl".</summary>
public class FemaleBodyBlendShapeBinder : BodyBlendShapeBinder
{
    protected override void _updateBlendShapeConfigMap() =>
        bindByGenderMarker("girl", "Female prefab doesn't include the AIExpression's blendshape name:");
}
