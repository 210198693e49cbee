/*
 * Pairs a shader with property values held by name, in one dictionary per storage type, and a set
 * of keywords. The typed setters go through Set, which stores the value and raises Version, so a
 * reader that remembers the last Version it saw can tell that something changed. The typed getters
 * look only at the values stored here, so a name that was never set gives a default or null even
 * when the shader declares it.
 */
using System.Numerics;

namespace Kavo.Engine;

/// <summary>A shader with property values (floats, ints, colours, vectors, textures by name) and keywords.</summary>
/// <remarks>Every change bumps <see cref="Version"/>. Main thread only.</remarks>
public sealed partial class Material : EngineObject
{
    /// <summary>
    /// The stores are independent: SetFloat and SetInt under one name leave two entries, and
    /// neither replaces the other.
    /// </summary>
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Texture?> _textures = new();
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _renderQueue = -1;

    public Material(Shader shader, string name = "Material") : base(name)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>A copy of another material with the same shader, values and keywords.</summary>
    public Material(Material source) : base(source.Name)
    {
        // Fields are written directly rather than through the setters, so the copy's Version
        // starts at 0 whatever the source's is; versions compare only within one material. The
        // dictionaries are separate afterwards, but both materials refer to the same textures and
        // shader.
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        foreach (var pair in source._floats) _floats[pair.Key] = pair.Value;
        foreach (var pair in source._ints) _ints[pair.Key] = pair.Value;
        foreach (var pair in source._vectors) _vectors[pair.Key] = pair.Value;
        foreach (var pair in source._textures) _textures[pair.Key] = pair.Value;
        _keywords.UnionWith(source._keywords);
    }

    public Shader Shader
    {
        get => _shader;
        set
        {
            // Null throws before anything changes. Stored values and keywords stay when the shader
            // is replaced.
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Increases with every change of shader, values or keywords.</summary>
    public int Version { get; private set; }

    /// <summary>Render queue; reads the shader's when none was set (-1).</summary>
    public int RenderQueue
    {
        // Any negative value counts as unset, while 0 is a real override: after setting 2500 this
        // reads 2500, and after setting -1 it follows the shader again.
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    /// <summary>True when the shader declares the property or a value was set on the material.</summary>
    public bool HasProperty(string name) =>
        _shader.HasProperty(name) || _floats.ContainsKey(name) || _ints.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(_floats, name, value);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => Set(_ints, name, value);

    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    /// <summary>
    /// Colours share the vector store, so SetColor and SetVector under one name overwrite each
    /// other.
    /// </summary>
    public void SetColor(string name, Color value) => Set(_vectors, name, value.ToVector4());

    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : default;

    public void SetVector(string name, Vector4 value) => Set(_vectors, name, value);

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>
    /// A null texture still leaves an entry, so HasProperty stays true for the name.
    /// </summary>
    public void SetTexture(string name, Texture? texture) => Set(_textures, name, texture);

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>The main texture, "_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public void EnableKeyword(string keyword)
    {
        // Add returns false for a keyword already present, so repeating the call leaves Version
        // alone.
        if (_keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The enabled keywords in ordinal order.</summary>
    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    /// <summary>
    /// These are live views of the stores, not snapshots; later sets show through them.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    protected override EngineObject CloneAsset() => new Material(this);

    private void Set<T>(Dictionary<string, T> values, string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        values[name] = value;
        // Rises even when the value is equal to the old one: setting 0.5 twice adds 2.
        Version++;
    }
}
