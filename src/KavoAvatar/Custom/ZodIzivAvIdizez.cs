using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The make-up behaviour of head-bearing models: make-up plus the face and body texture combiners, which receive
/// the "combiner" properties.</summary>
/// <remarks>The combiners are made when the component is created and combine the way <see cref="CombinerConfig"/> says.
/// Main thread only.</remarks>
public class ZodIzivAvIdizez : MakeUpCustom
{
    private static readonly string[] CombinerIds =
    [
        BaseCombiner.BEARD_ID, BaseCombiner.LIP_ID, BaseCombiner.FACEPAINT_ID, BaseCombiner.SKIN_COLOR_ID, BaseCombiner.EYEBROW_ID,
    ];

    /// <summary>The face's four skin levels.</summary>
    public Texture?[] faceTextures = [];

    /// <summary>The four skin levels of both torsos; empty for a model without a body.</summary>
    public Texture?[] bodyTextures = [];

    public Texture?[] armTextures = [];

    public Texture?[] legTextures = [];

    /// <summary>The face's default eyebrow layer, used until the first eyebrow property.</summary>
    public Texture? eyebrowsTexture;

    /// <summary>The face's default lip layer, used until the first lip property.</summary>
    public Texture? lipTexture;

    public ComputeShader? overlayShader;

    /// <summary>The compute shader with the kernels "Blend" and "BlendScale".</summary>
    public ComputeShader? combineShader;

    private FaceCombiner? _faceCombiner;
    private BodyCombiner? _bodyCombiner;

    public FaceCombiner? faceCombiner => _faceCombiner;

    /// <summary>The body combiner; none when <see cref="bodyTextures"/> is empty.</summary>
    public BodyCombiner? bodyCombiner => _bodyCombiner;

    protected override void Awake()
    {
        base.Awake();
        bool compute = CombinerConfig.useComputeShader;
        _faceCombiner = new FaceCombiner(Node, combineShader, faceTextures, eyebrowsTexture, lipTexture, overlayShader);
        if (compute) _faceCombiner.useComputeShader = true;
        _faceCombiner.updateTexture();
        if (bodyTextures is null || bodyTextures.Length == 0)
        {
            KLog.i(TAG, "ZodIzivAvIdizez : bodyTextures is empty");
        }
        else
        {
            _bodyCombiner = new BodyCombiner(Node, combineShader, bodyTextures, armTextures, legTextures);
            if (compute) _bodyCombiner.useComputeShader = true;
            _bodyCombiner.updateTexture();
        }
        CombinerConfig.register(this);
    }

    public override void updateMakeUpMaterial(MakeUpBean property, string value)
    {
        KLog.d(TAG, "_updateMakeUpMaterial");
        if (property.classify == MakeUpBean.CLASSIFY_COMBINER) combinerProperty(property, value);
        else base.updateMakeUpMaterial(property, value);
    }

    /// <summary>Hands a combiner property to the face combiner, then to the body combiner, when its id is one they know.</summary>
    public void combinerProperty(MakeUpBean property, string value)
    {
        KLog.d(TAG, "combinerProperty : id : " + HostText.Cut(property.id) + "value : " + HostText.Cut(value));
        if (_faceCombiner is not null && needUpdateData(property)) _faceCombiner.updateMakeUp(property.id, value);
        if (_bodyCombiner is not null && needUpdateData(property)) _bodyCombiner.updateMakeUp(property.id, value);
    }

    /// <summary>True for the five combiner ids: beard, lip, face paint, skin colour and eyebrow.</summary>
    public bool needUpdateData(MakeUpBean property)
    {
        bool known = Array.IndexOf(CombinerIds, property.id) >= 0;
        KLog.d(TAG, "needUpdateData: " + (known ? "True" : "False") + ", id :" + property.id);
        return known;
    }

    /// <summary>Switches both combiners to the compute (true) or fragment combination and recomposes them.</summary>
    internal void applyCombineMode(bool useComputeShader)
    {
        foreach (var combiner in new BaseCombiner?[] { _faceCombiner, _bodyCombiner })
        {
            if (combiner is null || combiner.useComputeShader == useComputeShader) continue;
            combiner.useComputeShader = useComputeShader;
            combiner.updateTexture();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CombinerConfig.unregister(this);
        _faceCombiner?.OnDestroy();
    }
}
