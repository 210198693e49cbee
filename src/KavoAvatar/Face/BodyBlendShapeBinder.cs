namespace KavoAvatar;

/// <summary>The binder of a full-body avatar's face: the base mapping rule and the humanlike post-processor; its
/// gender variants prefer the blend shapes marked for their gender.</summary>
public class BodyBlendShapeBinder : BlendShapeBinder
{
    protected readonly HumanlikeBlendShapePostProcesser _postProcesser = new();

    /// <summary>The value of the first entry of <paramref name="inputDic"/> in enumeration order, or -1 when it is empty.</summary>
    public int dictFirstValue(Dictionary<string, int> inputDic)
    {
        foreach (var entry in inputDic) return entry.Value;
        return -1;
    }

    protected override float _handleOptRules(int aiIndex, float currentWeight, float[] originDegree) =>
        _postProcesser.handleOptRules(aiIndex, currentWeight, originDegree);

    /// <summary>The gender rule: a coefficient with several matching blend shapes binds to the first whose name contains
    /// <paramref name="marker"/>, else to the first match.</summary>
    /// <remarks>The first match stays bound to the coefficient in the blend-shape-to-coefficient map even when the marker
    /// picks another. A coefficient without any match is logged with <paramref name="missingMessage"/> and its name.</remarks>
    protected void bindByGenderMarker(string marker, string missingMessage)
    {
        var aiToShape = new Dictionary<int, int>();
        var shapeToAi = new Dictionary<int, int>();
        var names = lowerCaseBlendShapeNames();
        var mesh = mSkinnedMeshRenderer?.SharedMesh;
        var matches = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
        {
            string coefficient = BlendShapeDefine.LowerCaseNames[k];
            matches.Clear();
            for (int s = 0; s < names.Length; s++)
                if (names[s].Contains(coefficient, StringComparison.Ordinal)) matches[mesh!.GetBlendShapeName(s)] = s;
            if (matches.Count == 0)
            {
                KLog.d(TAG, missingMessage + BlendShapeDefine.EXPRESSION_NAMES[k]);
                continue;
            }
            int first = dictFirstValue(matches);
            aiToShape[k] = first;
            shapeToAi[first] = k;
            if (matches.Count == 1) continue;
            foreach (var s in matches.Values)
            {
                if (!names[s].Contains(marker, StringComparison.Ordinal)) continue;
                aiToShape[k] = s;
                shapeToAi[s] = k;
                break;
            }
        }
        mAiIndex2BlendShapeIndex = aiToShape;
        mBlendShapeIndex2AIIndex = shapeToAi;
        logBindings();
    }
}
