using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The body's texture combiner: the skin level mix of the head's torso, the body's torso, the arms and the legs.</summary>
/// <remarks>The body draws no overlay layers; their paths are only recorded. Main thread only.</remarks>
public sealed class BodyCombiner : BaseCombiner
{
    public const string TAG = "BodyCombiner";

    /// <summary>Edge length of each composed body texture.</summary>
    public const int BODY_TEXTURE_SIZE = 512;

    private const string MainTex = "_MainTex";

    private readonly Node _comp;
    private readonly ComputeShader? _combineShader;
    private readonly Texture?[] _skinList, _armSkinList, _legSkinList;
    private readonly Material? _headTorsoMaterial, _bodyTorsoMaterial, _armMaterial, _legMaterial;
    private Texture? _srcTex, _dstTex, _armSrcTex, _armDstTex, _legSrcTex, _legDstTex;
    private Texture? _bodyOriginTex, _bodyTorsoOriginTex, _armOriginTex, _legOriginTex;

    /// <summary>A combiner over the body's skin materials below <paramref name="comp"/>; composes once.</summary>
    /// <param name="bodyTextures">The four skin levels of both torso materials; arms and legs have their own (copied, as the face's).</param>
    public BodyCombiner(Node comp, ComputeShader? combineShader, Texture?[]? bodyTextures, Texture?[]? armTextures, Texture?[]? legTextures)
    {
        needCompress = true;
        _comp = comp;
        _headTorsoMaterial = loadMaterial("Torso", "KAVO_Shape");
        _bodyTorsoMaterial = loadMaterial("Torso", "KAVO_Body_Mesh");
        _armMaterial = loadMaterial("KAVO_Arm_Shader_01", "KAVO_Body_Mesh");
        _legMaterial = loadMaterial("KAVO_Legs_Shader_01", "KAVO_Body_Mesh");
        _combineShader = combineShader;
        _skinList = bodyTextures?.ToArray() ?? [];
        _armSkinList = armTextures?.ToArray() ?? [];
        _legSkinList = legTextures?.ToArray() ?? [];
        if (_skinList.Length > 0) SelectSkinLevels(1, 2);
        if (_armSkinList.Length > 0) KLog.d(TAG, "updateData: _armSkinList not null");
        if (_legSkinList.Length > 0) KLog.d(TAG, "updateData: _legSkinList not null");
        KLog.d(TAG, "updateData: shader:" + (combineShader?.Name ?? "null") + ", " + string.Join(", ", _skinList.Select(t => t?.Name ?? "null")));
        updateTexture();
    }

    protected override string Tag => TAG;

    /// <summary>The four body materials: head torso, body torso, arm, leg (each may be none).</summary>
    public (Material? HeadTorso, Material? BodyTorso, Material? Arm, Material? Leg) materials => (_headTorsoMaterial, _bodyTorsoMaterial, _armMaterial, _legMaterial);

    /// <summary>The second material below <paramref name="matNodeName"/> whose name contains <paramref name="matID"/> when there are
    /// two or more, else the first, else none.</summary>
    public Material? loadMaterial(string matID, string matNodeName)
    {
        var found = MaterialsLoader.loadMaterials(_comp, [matID], matNodeName);
        return found.Count >= 2 ? found[1] : found.FirstOrDefault();
    }

    public override void updateMakeUp(string id, string value)
    {
        if (id == SKIN_COLOR_ID) updateSkinData(id, value);
        else updateCommonData(id, value);
        updateTexture();
        KLog.d(TAG, "updateMakeUp: end");
    }

    protected override void SelectSkinLevels(int source, int destination)
    {
        if (_skinList.Length > 0) (_srcTex, _dstTex) = (Level(_skinList, source), Level(_skinList, destination));
        if (_armSkinList.Length > 0) (_armSrcTex, _armDstTex) = (Level(_armSkinList, source), Level(_armSkinList, destination));
        if (_legSkinList.Length > 0) (_legSrcTex, _legDstTex) = (Level(_legSkinList, source), Level(_legSkinList, destination));
    }

    // A part without a skin list keeps the textures its material was authored with.
    protected override void updateTexture_FragShader()
    {
        if (_skinList.Length > 0)
        {
            SetPair(_headTorsoMaterial, _srcTex, _dstTex);
            SetPair(_bodyTorsoMaterial, _srcTex, _dstTex);
        }
        if (_armSkinList.Length > 0) SetPair(_armMaterial, _armSrcTex, _armDstTex);
        if (_legSkinList.Length > 0) SetPair(_legMaterial, _legSrcTex, _legDstTex);
    }

    private void SetPair(Material? material, Texture? source, Texture? destination)
    {
        if (material is null) return;
        material.SetTexture(MainTex, source);
        material.SetTexture("_DstTex", destination);
        material.SetFloat("_BlendScale", _blendScale);
    }

    protected override void updateTexture_ComputeShader()
    {
        if (_combineShader is null)
        {
            KLog.w(TAG, "updateTexture: combineShader is null.");
            return;
        }
        _bodyOriginTex = Keep(_bodyOriginTex, updateSingleTexture(_headTorsoMaterial, _bodyOriginTex, _srcTex, _dstTex));
        _bodyTorsoOriginTex = Keep(_bodyTorsoOriginTex, updateSingleTexture(_bodyTorsoMaterial, _bodyTorsoOriginTex, _srcTex, _dstTex));
        _armOriginTex = Keep(_armOriginTex, updateSingleTexture(_armMaterial, _armOriginTex, _armSrcTex, _armDstTex));
        _legOriginTex = Keep(_legOriginTex, updateSingleTexture(_legMaterial, _legOriginTex, _legSrcTex, _legDstTex));
    }

    /// <summary>Composes one part's pair at 512 × 512 and makes it the material's main texture.</summary>
    /// <returns>The composed texture; <paramref name="originTex"/> without a material; none without a pair.</returns>
    public Texture? updateSingleTexture(Material? material, Texture? originTex, Texture? srcTex, Texture? dstTex)
    {
        if (material is null)
        {
            KLog.w(TAG, "updateSingleTexture: material mat is null.");
            return originTex;
        }
        Texture? composed = null;
        if (srcTex is not null && dstTex is not null)
        {
            var combiner = new TexCombiner();
            combiner.BeginRender(_combineShader, BODY_TEXTURE_SIZE);
            combiner.BlendTexture(srcTex, dstTex, _blendScale);
            composed = combiner.EndRender(needCompress);
        }
        else
        {
            KLog.w(TAG, "updateTexture_ComputeShader, skin data is empty");
        }
        material.SetTexture(MainTex, composed);
        return composed;
    }

    // The newly composed texture replaces the part's previous one, which the combiner owns.
    private static Texture? Keep(Texture? previous, Texture? result)
    {
        if (result is not { IsAlive: true }) return previous;
        if (previous is not null && previous != result) EngineObject.DestroyImmediate(previous);
        return result;
    }
}
