using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The face's texture combiner: skin level mix, eyebrow, lip, face paint and beard layers on the face's skin
/// materials (the first and second material whose name contains "Skin").</summary>
/// <remarks>Every property recomposes all layers from the current state. Main thread only.</remarks>
public sealed partial class FaceCombiner : BaseCombiner
{
    public const string TAG = "FaceCombiner";
    private const string SkinMaterialName = "Skin";
    private const string MainTex = "_MainTex";

    private readonly Node _comp;
    private readonly ComputeShader? _combineShader;
    private readonly ComputeShader? _overlayShader;
    private Texture?[] _skinList;
    private Texture? _eyebrowTex;
    private Texture? _lipTex;
    private Material? _faceMaterial;
    private Material? _faceBeardMaterial;
    private Texture? _faceOriginTex;
    private Texture2D? _faceCombinerTex;
    private Texture? _srcTex;
    private Texture? _dstTex;

    /// <summary>A combiner over the skin materials below <paramref name="comp"/>; composes once.</summary>
    /// <param name="faceTextures">The four skin levels (copied: releasing the combiner leaves the caller's array alone).</param>
    public FaceCombiner(Node comp, ComputeShader? combineShader, Texture?[]? faceTextures, Texture? eyebrowsTexture, Texture? lipTexture, ComputeShader? overlayShader)
    {
        needCompress = true;
        KLog.d(TAG, string.Format("FaceCombiner, faceTextures length:${0}", faceTextures?.Length ?? 0));
        _comp = comp;
        _combineShader = combineShader;
        _skinList = faceTextures?.ToArray() ?? [];
        _eyebrowTex = eyebrowsTexture;
        _lipTex = lipTexture;
        _overlayShader = overlayShader;
        init();
        updateTexture();
    }

    protected override string Tag => TAG;

    /// <summary>The face's skin material, or none when the model has no material whose name contains "Skin".</summary>
    public Material? faceMaterial => _faceMaterial;

    /// <summary>The second skin material (the beard area), or none.</summary>
    public Material? faceBeardMaterial => _faceBeardMaterial;

    /// <summary>The last texture the compute combination composed, owned by the combiner.</summary>
    public Texture2D? combinedTexture => _faceCombinerTex;

    /// <summary>The compute shader stored with the model for overlays; kept, not used by either combination.</summary>
    public ComputeShader? overlayShader => _overlayShader;

    public void init()
    {
        initMat();
        initSkin();
    }

    /// <summary>Finds the skin materials and remembers the face's main texture.</summary>
    public void initMat()
    {
        var materials = MaterialsLoader.loadMaterials(_comp, [SkinMaterialName], "");
        _faceMaterial = materials.Count > 0 ? materials[0] : null;
        _faceBeardMaterial = materials.Count > 1 ? materials[1] : null;
        _faceOriginTex = _faceMaterial?.GetTexture(MainTex);
        KLog.d(TAG, "init, _faceMaterial:" + (_faceMaterial?.Name ?? "null") + ", _faceBeardMaterial:" + (_faceBeardMaterial?.Name ?? "null"));
        if (_faceMaterial is null) KLog.w(TAG, "init, no material whose name contains " + SkinMaterialName + " below " + _comp.Name + "; nothing is combined");
    }

    /// <summary>Starts at skin level 1, unmixed.</summary>
    public void initSkin()
    {
        _blendScale = 0;
        if (_skinList.Length > 3) SelectSkinLevels(1, 2);
    }

    public override void updateMakeUp(string id, string value)
    {
        if (id == SKIN_COLOR_ID)
        {
            updateSkinData(id, value);
        }
        else
        {
            if (id == EYEBROW_ID)
            {
                _eyebrowTex = null;
                KLog.d(TAG, "set eyebrow, release _eyebrowTex");
            }
            else if (id == LIP_ID)
            {
                _lipTex = null;
                KLog.d(TAG, "set lip, release _lipTex");
            }
            updateCommonData(id, value);
        }
        updateTexture();
        KLog.d(TAG, "updateMakeUp: end");
    }

    protected override void SelectSkinLevels(int source, int destination)
    {
        _srcTex = Level(_skinList, source);
        _dstTex = Level(_skinList, destination);
    }

    /// <summary>The texture of a layer: the model's default eyebrow or lip until the first property of that layer, else the
    /// overlay path's texture; none when there is none or it does not load.</summary>
    public Texture? getTexture(string key)
    {
        if (key == EYEBROW_ID && _eyebrowTex is not null) return _eyebrowTex;
        if (key == LIP_ID && _lipTex is not null) return _lipTex;
        if (!texPathMap.TryGetValue(key, out var path))
        {
            KLog.d(TAG, "have no texture of key:" + HostText.Cut(key));
            return null;
        }
        if (string.IsNullOrEmpty(path))
        {
            KLog.e(TAG, "getTexture, texPath is null");
            return null;
        }
        KLog.d(TAG, "getTexture, texPath: " + HostText.Cut(path));
        try
        {
            return KavoResourcesProvider.getResources().LoadFromFile<Texture>(path);
        }
        catch (Exception failure)
        {
            KLog.e(TAG, "getTexture, set makeup tex error:" + failure.Message);
            return null;
        }
    }

    protected override void updateTexture_FragShader()
    {
        if (_faceMaterial is null) return;
        KLog.d(TAG, "updateTexture_FragShader: start, _faceMaterial:" + _faceMaterial.Name);
        var eyebrow = getTexture(EYEBROW_ID);
        var lip = getTexture(LIP_ID);
        var facepaint = getTexture(FACEPAINT_ID);
        var beard = getTexture(BEARD_ID);
        foreach (var material in SkinMaterials())
        {
            material.SetTexture(MainTex, _srcTex);
            material.SetTexture("_DstTex", _dstTex);
            material.SetFloat("_BlendScale", _blendScale);
            material.SetTexture("_Eyebrow", eyebrow);
            material.SetTexture("_LipTex", lip);
            material.SetTexture("_FacepaintTex", facepaint);
            material.SetTexture("_BeardTex", beard);
        }
        KLog.d(TAG, "updateTexture_FragShader: end");
    }

    /// <summary>Releases what the combiner owns: the skin references and the composed texture.</summary>
    public void OnDestroy()
    {
        _srcTex = null;
        _dstTex = null;
        for (int i = 0; i < _skinList.Length; i++) _skinList[i] = null;
        KLog.d(TAG, "OnDestroy, release render texture");
        if (_faceCombinerTex is not null) EngineObject.DestroyImmediate(_faceCombinerTex);
        _faceCombinerTex = null;
    }

    private IEnumerable<Material> SkinMaterials()
    {
        if (_faceMaterial is not null) yield return _faceMaterial;
        if (_faceBeardMaterial is not null) yield return _faceBeardMaterial;
    }
}
