namespace KavoAvatar;

/// <summary>The face binder: the base mapping rule, with every coefficient reshaped by the humanlike post-processor.</summary>
public class ZadAduviDaravIdezer : BlendShapeBinder
{
    protected readonly HumanlikeBlendShapePostProcesser _postProcesser = new();

    protected override float _handleOptRules(int aiIndex, float currentWeight, float[] originDegree) =>
        _postProcesser.handleOptRules(aiIndex, currentWeight, originDegree);
}
