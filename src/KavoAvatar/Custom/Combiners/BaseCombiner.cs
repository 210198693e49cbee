using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Base of the texture combiners: which way they combine, the skin position and the overlay paths they keep.</summary>
/// <remarks>
/// Fragment combination (the default) hands the layers to the skin materials and lets the skin shader mix them under
/// the global keyword "_USE_FRAG_COMBINE"; compute combination composes them into one texture. The keyword is global,
/// so every combiner of the process should combine the same way (<see cref="CombinerConfig"/>). Main thread only.
/// </remarks>
public abstract class BaseCombiner
{
    /// <summary>The global keyword under which the skin shaders mix the layers themselves.</summary>
    public const string FRAG_COMBINE_KEYWORD = "_USE_FRAG_COMBINE";

    /// <summary>The overlay value that removes an overlay.</summary>
    public const string EMPTY_MAKEUP_PATH = "Empty_Makeup_Path";

    public const string SKIN_COLOR_ID = "combinermakeup_skin_color";
    public const string EYEBROW_ID = "combinermakeup_eyebrow";
    public const string LIP_ID = "combinermakeup_lip";
    public const string FACEPAINT_ID = "combinermakeup_facepaint";
    public const string BEARD_ID = "combinermakeup_beard";

    private bool _useComputeShader;

    /// <summary>Overlay texture paths by combiner id, in the order they were added.</summary>
    protected readonly OrderedDictionary<string, string> texPathMap = new(StringComparer.Ordinal);

    /// <summary>Whether the read-back of a composed texture is compressed; the skin position sets it.</summary>
    protected bool needCompress = true;

    /// <summary>The mix of the source and destination skin levels, 0 to 1.</summary>
    protected float _blendScale;

    protected BaseCombiner()
    {
        useComputeShader = false;
    }

    /// <summary>Compute combination when true; setting it switches the global keyword "_USE_FRAG_COMBINE" off (true) or on (false).</summary>
    public bool useComputeShader
    {
        get => _useComputeShader;
        set
        {
            _useComputeShader = value;
            if (value) Shader.DisableKeyword(FRAG_COMBINE_KEYWORD);
            else Shader.EnableKeyword(FRAG_COMBINE_KEYWORD);
        }
    }

    /// <summary>The current blend scale of the skin levels.</summary>
    public float blendScale => _blendScale;

    /// <summary>Whether the next compute read-back is compressed.</summary>
    public bool isCompressed => needCompress;

    /// <summary>The overlay paths by combiner id, in their drawing order.</summary>
    public IReadOnlyDictionary<string, string> overlayPaths => texPathMap;

    protected abstract string Tag { get; }

    /// <summary>Applies one combiner property and recomposes every layer.</summary>
    /// <exception cref="FormatException">A skin value whose parts are not numbers or that has fewer than two parts.</exception>
    public abstract void updateMakeUp(string id, string value);

    /// <summary>Recomposes every layer the selected way.</summary>
    public void updateTexture()
    {
        if (_useComputeShader) updateTexture_ComputeShader();
        else updateTexture_FragShader();
    }

    protected abstract void updateTexture_ComputeShader();

    protected abstract void updateTexture_FragShader();

    /// <summary>Reads a skin value "x,y" and selects the pair of skin levels and the blend scale.</summary>
    /// <exception cref="FormatException">The parts are not numbers, or there are fewer than two.</exception>
    public void updateSkinData(string id, string value)
    {
        if (SkinPosition.Parse(id, value, Tag) is not { } position) return;
        needCompress = position.NeedCompress;
        _blendScale = position.Scale;
        SelectSkinLevels(position.SourceLevel, position.DestinationLevel);
        KLog.d(Tag, position.Describe(value));
    }

    /// <summary>Takes the source and destination textures of the selected levels from the skin lists.</summary>
    protected abstract void SelectSkinLevels(int source, int destination);

    /// <summary>Adds, replaces or (for an absent, empty or "Empty_Makeup_Path" value) removes the overlay path of <paramref name="id"/>.</summary>
    public void updateCommonData(string id, string? value)
    {
        if (string.IsNullOrEmpty(value) || value == EMPTY_MAKEUP_PATH)
        {
            if (texPathMap.Remove(id)) KLog.d(Tag, "updateCommonData remove key id : " + HostText.Cut(id));
            return;
        }
        if (texPathMap.TryGetValue(id, out var old))
        {
            KLog.d(Tag, "updateCommonData replace key id : " + HostText.Cut(id) + " oldValue : " + HostText.Cut(old) + " newVale : " + HostText.Cut(value));
            texPathMap[id] = value;
            return;
        }
        KLog.d(Tag, "updateCommonData add new key id : " + HostText.Cut(id) + " newVale : " + HostText.Cut(value));
        texPathMap.Add(id, value);
    }

    /// <summary>The texture at index <paramref name="level"/> of a skin list, or none.</summary>
    protected static Texture? Level(Texture?[]? list, int level) => list is not null && (uint)level < (uint)list.Length ? list[level] : null;
}
