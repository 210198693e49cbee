using System.Numerics;

namespace Kavo.Engine;

public sealed partial class ComputeShader
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private ComputeBindings[]? _kernelBindings;

    /// <summary>Sets an integer uniform for every kernel.</summary>
    public void SetInt(string name, int value) => _ints[name] = value;

    /// <summary>Sets a float uniform for every kernel.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetBool(string name, bool value) => _ints[name] = value ? 1 : 0;

    /// <summary>Sets a vec4 uniform for every kernel.</summary>
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>Binds a buffer to the kernel's buffer block of that name.</summary>
    public void SetBuffer(int kernelIndex, string name, GraphicsBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (Bindings(kernelIndex, nameof(SetBuffer)) is { } bindings) bindings.BufferMap[name] = buffer;
    }

    /// <summary>Binds a texture to the kernel's image or sampler uniform of that name.</summary>
    public void SetTexture(int kernelIndex, string name, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Bindings(kernelIndex, nameof(SetTexture)) is { } bindings) bindings.TextureMap[name] = texture;
    }

    /// <summary>Local work-group size of a kernel.</summary>
    public (int X, int Y, int Z) GetKernelThreadGroupSizes(int kernelIndex)
    {
        var kernel = _kernels[kernelIndex];
        return (kernel.SizeX, kernel.SizeY, kernel.SizeZ);
    }

    /// <summary>Runs a kernel over <paramref name="groupsX"/> × <paramref name="groupsY"/> × <paramref name="groupsZ"/> work groups.</summary>
    /// <remarks>An unknown kernel or a kernel that does not compile is an engine log error; the dispatch is then skipped.</remarks>
    public void Dispatch(int kernelIndex, int groupsX, int groupsY, int groupsZ)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine has been created");
        if (Bindings(kernelIndex, nameof(Dispatch)) is not { } bindings) return;
        if (groupsX <= 0 || groupsY <= 0 || groupsZ <= 0)
        {
            engine.Log.LogError($"compute shader '{Name}' kernel '{_kernels[kernelIndex].Name}': dispatch of {groupsX}x{groupsY}x{groupsZ} groups skipped");
            return;
        }
        bindings.Ints = _ints;
        bindings.Floats = _floats;
        bindings.Vectors = _vectors;
        engine.Graphics.Device.Dispatch(this, kernelIndex, bindings, groupsX, groupsY, groupsZ);
    }

    /// <summary>A copy with the same code and kernels and no bindings.</summary>
    protected override EngineObject CloneAsset() => new ComputeShader(Name, Code, new List<ComputeKernel>(_kernels));

    protected override void OnDestroyed()
    {
        Engine.Current?.Graphics.Device.Release(this);
        base.OnDestroyed();
    }

    private ComputeBindings? Bindings(int kernelIndex, string operation)
    {
        if ((uint)kernelIndex >= (uint)_kernels.Count)
        {
            Engine.Current?.Log.LogError($"compute shader '{Name}': {operation} with kernel index {kernelIndex}, which does not exist (the shader has {_kernels.Count} kernels); skipped");
            return null;
        }
        _kernelBindings ??= Enumerable.Range(0, _kernels.Count).Select(_ => new ComputeBindings()).ToArray();
        return _kernelBindings[kernelIndex];
    }
}
