namespace KavoAvatar;

public partial class BlendShapeBinder
{
    /// <summary>Makes a new weight array for the mesh's current blend shapes, each keeping the weight its name had.</summary>
    protected virtual void _mergeAndUpdateLastDegreeArray()
    {
        var mesh = mSkinnedMeshRenderer?.SharedMesh;
        mBlendShapeCount = mesh?.BlendShapeCount ?? 0;
        var weights = new float[mBlendShapeCount];
        var names = new Dictionary<string, int>(mBlendShapeCount, StringComparer.Ordinal);
        for (int i = 0; i < mBlendShapeCount; i++)
        {
            string name = mesh!.GetBlendShapeName(i);
            if (mLastDegrees is not null && mBsNameToLastDegreeIndexDic.TryGetValue(name, out int old) && old < mLastDegrees.Length)
                weights[i] = mLastDegrees[old];
            names[name] = i;
        }
        mBsNameToLastDegreeIndexDic = names;
        mLastDegrees = weights;
    }

    /// <summary>Rebuilds both index maps: the base rule binds every blend shape whose name contains a coefficient name
    /// (case-insensitive); later matches overwrite earlier ones in both directions.</summary>
    protected virtual void _updateBlendShapeConfigMap()
    {
        var aiToShape = new Dictionary<int, int>();
        var shapeToAi = new Dictionary<int, int>();
        var names = lowerCaseBlendShapeNames();
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
        {
            string coefficient = BlendShapeDefine.LowerCaseNames[k];
            for (int s = 0; s < names.Length; s++)
            {
                if (!names[s].Contains(coefficient, StringComparison.Ordinal)) continue;
                aiToShape[k] = s;
                shapeToAi[s] = k;
            }
        }
        mAiIndex2BlendShapeIndex = aiToShape;
        mBlendShapeIndex2AIIndex = shapeToAi;
        logBindings();
    }

    /// <summary>The mesh's blend-shape names lower-cased, in index order.</summary>
    protected string[] lowerCaseBlendShapeNames()
    {
        var mesh = mSkinnedMeshRenderer?.SharedMesh;
        var names = new string[mBlendShapeCount];
        for (int s = 0; s < names.Length; s++) names[s] = mesh!.GetBlendShapeName(s).ToLowerInvariant();
        return names;
    }

    protected void logBindings()
    {
        if (!KEnv.OPEN_BLENDSHAPE_LOG || mAiIndex2BlendShapeIndex is null) return;
        var mesh = mSkinnedMeshRenderer?.SharedMesh;
        foreach (var (k, s) in mAiIndex2BlendShapeIndex)
            log(BlendShapeDefine.EXPRESSION_NAMES[k] + " -> " + mesh?.GetBlendShapeName(s) + " (" + s + ")");
    }
}
