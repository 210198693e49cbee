using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Short hair on the skin (beards) as fur shells: the beard's triangles drawn once per layer, each layer with its own
/// instance of the fur material, pushed out by its layer offset and thinned out by a noise texture.</summary>
/// <remarks>
/// The shell is a hidden copy of <see cref="BeardObj"/> whose mesh has one sub-mesh per layer, all made of the beard's
/// triangles. It draws the source renderer's deformed vertices on the graphics device, so it follows every expression
/// in the same frame without a copy through the CPU. "script" make-up properties addressed to "Beard" set the noise and
/// the colours (<see cref="BeardData"/>). The role switches the controller on and off with its camera. Main thread only.
/// </remarks>
public sealed partial class BeardController : ScriptController
{
    public const string TAG = "BeardController";

    /// <summary>The name "script" make-up descriptions address the controller by.</summary>
    public const string SCRIPT_NAME = "Beard";

    // Shader properties of the fur material.
    private const string LayerCountProperty = "_LayerCount";
    private const string TenacityProperty = "_FurTenacity";
    private const string LayerOffsetProperty = "_LayerOffset";
    private const string NoiseProperty = "_FurNoise";
    // Where the fur grows and how long (red, in the source's UVs); optional: a layer keeps the triangles its fur reaches.
    private const string MaskProperty = "_FurMask";
    private const string ColorProperty = "_Color";
    private const string RootColorProperty = "_RootColor";
    private const string SpecularProperty = "_Specular";
    private const string RimColorProperty = "_RimColor";

    /// <summary>The beard's source node, with a skinned mesh renderer.</summary>
    public Node? BeardObj;

    /// <summary>The fur shell material: its "_LayerCount" gives the number of layers, its "_FurTenacity" <see cref="FurTenacity"/>.</summary>
    public Material? BeardMat;

    /// <summary>Index of the beard's sub-mesh in the source mesh.</summary>
    public int BeardSubMeshIndex = 3;

    /// <summary>The fur noise texture; without it no shell is built.</summary>
    public Texture? FurNoise;

    public Color FurColor = new(0, 0, 0, 1);

    public Color FurRootColor = new(0, 0, 0, 1);

    public Color FurSpecularColor = new(1, 1, 1, 1);

    public Color FurRimColor = new(0, 0, 0, 1);

    /// <summary>Number of shell layers; 0 while there is no shell.</summary>
    public int LayerCount;

    /// <summary>The material's "_FurTenacity" at the last build.</summary>
    public float FurTenacity = 1;

    /// <summary>A rebuild is asked for (a new material).</summary>
    public bool needUpdate;

    /// <summary>Rebuild every frame, so that changes of the fur material show at once; the space key toggles it.</summary>
    public bool isEditFur;

    protected override string OnConfigScriptName() => SCRIPT_NAME;

    protected override Type OnConfigJsonDataType() => typeof(BeardData);

    protected override void OnAwake()
    {
        KLog.d(TAG, "Awake");
        UpdateShellRunTime();
    }

    protected override void OnDestroy() => ClearShellRunTime();

    /// <summary>One field of a "script" property: the noise or one of the four colours; other names are ignored.</summary>
    /// <exception cref="FormatException">A colour with fewer than four parts, or a part that is not a number.</exception>
    protected override void OnChangeProperty(string field, string value)
    {
        switch (field)
        {
            case nameof(BeardData.FurNoise):
                // "null" removes the fur, as it removes an attached node: an empty field only means "not given".
                setNoise(value.Equals("null", StringComparison.OrdinalIgnoreCase) ? null : parseTexture(value));
                break;
            case nameof(BeardData.FurColor):
                setFurColor(parseColor(value));
                break;
            case nameof(BeardData.FurRootColor):
                setFurRootColor(parseColor(value));
                break;
            case nameof(BeardData.FurSpecularColor):
                setFurSpecularColor(parseColor(value));
                break;
            case nameof(BeardData.FurRimColor):
                setFurRimColor(parseColor(value));
                break;
        }
    }

    /// <summary>The fur noise: a texture builds the shell when there is none, none removes it.</summary>
    public void setNoise(Texture? noise)
    {
        // Step 1 of the original has nothing to do here: this engine keeps every texture resident at full resolution.
        if (_shell is { IsAlive: true } shell && LayerCount > 0)
        {
            shell.SetActive(noise is not null);
            if (noise is not null)
                foreach (var material in _layerMaterials) material.SetTexture(NoiseProperty, noise);
            else
                ClearShellRunTime();
            FurNoise = noise;
        }
        else
        {
            FurNoise = noise;
            KLog.d(TAG, "UpdateShellRunTime2");
            UpdateShellRunTime();
        }
        Resources.UnloadUnusedAssets();
    }

    public void setFurColor(Color color)
    {
        SetLayerColor(ColorProperty, color);
        FurColor = color;
    }

    public void setFurRootColor(Color color)
    {
        SetLayerColor(RootColorProperty, color);
        FurRootColor = color;
    }

    public void setFurSpecularColor(Color color)
    {
        SetLayerColor(SpecularProperty, color);
        FurSpecularColor = color;
    }

    public void setFurRimColor(Color color)
    {
        SetLayerColor(RimColorProperty, color);
        FurRimColor = color;
    }

    /// <summary>Another fur material; the shell is rebuilt with it in the next frame.</summary>
    public void setMaterial(Material? material)
    {
        BeardMat = material;
        needUpdate = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space))
        {
            isEditFur = !isEditFur;
            KLog.i(TAG, "isEditFur: " + (isEditFur ? "True" : "False"));
        }
        if (isEditFur || needUpdate)
        {
            KLog.d(TAG, "UpdateShellRunTime1");
            UpdateShellRunTime();
            needUpdate = false;
        }
        if (LayerCount > 0 && _shell is { IsAlive: true } && BeardMat is { IsAlive: true } && SourceRenderer() is { } source) ShareVertices(source);
    }

    private void SetLayerColor(string property, Color color)
    {
        if (_shell is not { IsAlive: true }) return;
        foreach (var material in _layerMaterials) material.SetColor(property, color);
    }
}
