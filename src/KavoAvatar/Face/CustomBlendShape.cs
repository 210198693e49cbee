using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Deforms one skinned mesh with a weight array (0..1 per blend shape): through the renderer's blend-shape
/// weights (CPU path) or with a compute shader that writes the blended rest pose into the mesh's vertex buffer (GPU path).</summary>
/// <remarks>
/// Built by a binder at each refresh and released before the next one. A weight that is NaN or infinite is applied
/// as 0 on both paths, so it never reaches the mesh. Main thread only; the compute dispatches are queued in order on
/// the engine's command stream.
/// </remarks>
public sealed partial class CustomBlendShape
{
    public const string TAG = "CustomBlendShape";

    /// <summary>The smallest delta component that counts as moving a vertex.</summary>
    public const float DIFF = 0.0001f;

    /// <summary>Weights below this are not dispatched on the GPU path.</summary>
    public const float MIN_GPU_WEIGHT = 0.005f;

    private readonly SkinnedMeshRenderer _skinnedMeshRenderer;
    private readonly Mesh _originMesh;
    private readonly int _blendShapeCount;
    private readonly IReadOnlyDictionary<int, int> _blendShapeIndex2AIIndex;
    private readonly ComputeShader? _blendShapeShader;
    private readonly bool _useGpu;
    private readonly float[] _firstFrameWeights;

    /// <summary>Builds the applier for <paramref name="skinnedMeshRenderer"/>'s shared mesh; GPU data only when a shader is given.</summary>
    /// <param name="skinnedMeshRenderer">The renderer whose shared mesh is deformed.</param>
    /// <param name="blendShapeShader">This applier's own copy of the blend-shape compute shader, or none for the CPU path;
    /// the applier owns it and destroys it in <see cref="destory"/>.</param>
    /// <param name="blendShapeIndex2AIIndex">Blend-shape index to coefficient index, for the kernel choice.</param>
    public CustomBlendShape(SkinnedMeshRenderer skinnedMeshRenderer, ComputeShader? blendShapeShader, IReadOnlyDictionary<int, int> blendShapeIndex2AIIndex)
    {
        _skinnedMeshRenderer = skinnedMeshRenderer;
        _originMesh = skinnedMeshRenderer.SharedMesh ?? throw new ArgumentException("the renderer has no mesh", nameof(skinnedMeshRenderer));
        _blendShapeCount = _originMesh.BlendShapeCount;
        _blendShapeIndex2AIIndex = blendShapeIndex2AIIndex;
        _blendShapeShader = blendShapeShader;
        _indexsLength = new int[_blendShapeCount];
        _firstFrameWeights = new float[_blendShapeCount];
        for (int s = 0; s < _blendShapeCount; s++)
        {
            // As the engine resolves weights: a first frame of weight 0 counts as full at 100.
            float frameWeight = _originMesh.GetBlendShapeFrameCount(s) > 0 ? _originMesh.GetBlendShapeFrameWeight(s, 0) : 100f;
            _firstFrameWeights[s] = frameWeight > 0f ? frameWeight : 100f;
        }
        if (blendShapeShader is not null) _useGpu = prepareGpuData(blendShapeShader);
        KLog.d(TAG, "_gpuVertexStrde:" + _gpuVertexStrde + " _gpuVertexOffset:" + _gpuVertexOffset);
    }

    /// <summary>The mesh this applier deforms.</summary>
    public Mesh originMesh => _originMesh;

    /// <summary>True when the compute shader deforms the mesh.</summary>
    public bool useGpu => _useGpu;

    /// <summary>Sets the renderer's weight of every blend shape to its weight times 100.</summary>
    public void updateCustomBlendShapeOriginal(float[] weights)
    {
        int count = Math.Min(weights.Length, _blendShapeCount);
        for (int s = 0; s < count; s++) _skinnedMeshRenderer.SetBlendShapeWeight(s, Finite(weights[s]) * 100f);
    }

    /// <summary>The factor by which the mesh as drawn carries blend shape <paramref name="blendShape"/>'s first-frame deltas
    /// under the weight <paramref name="weight"/> (0..1), so that a point can follow a vertex exactly as it is drawn.</summary>
    /// <remarks>The GPU path adds the weight itself, from <see cref="MIN_GPU_WEIGHT"/> up; the CPU path hands the renderer
    /// the weight times 100, which the engine divides by the frame's weight. Shapes of several frames are followed by
    /// their first frame only.</remarks>
    public float drawnFactor(int blendShape, float weight)
    {
        if ((uint)blendShape >= (uint)_blendShapeCount) return 0f;
        float w = Finite(weight);
        if (_useGpu) return w >= MIN_GPU_WEIGHT ? w : 0f;
        return w * 100f / _firstFrameWeights[blendShape];
    }

    /// <summary>True when the mesh as drawn carries a vertex delta of this size: the GPU path leaves out the vertices a
    /// shape moves by at most <see cref="DIFF"/> in every component.</summary>
    public bool drawsDelta(Vector3 delta) =>
        !_useGpu || MathF.Abs(delta.X) > DIFF || MathF.Abs(delta.Y) > DIFF || MathF.Abs(delta.Z) > DIFF;

    /// <summary>The kernel for blend shape <paramref name="blendIndex"/>: 1 (positions only) for brows, blinks and the LOW
    /// graphics level, 0 (positions and normals) otherwise.</summary>
    public int checkKernalIndex(int blendIndex)
    {
        if (GraphicLevelManager.getInstance().getLevel() == GraphicLevel.LOW) return KernelAddFast;
        return _blendShapeIndex2AIIndex.TryGetValue(blendIndex, out int k) && k is 0 or 1 or 8 or 9 ? KernelAddFast : KernelAdd;
    }

    /// <summary>Releases the GPU buffers and the shader copy.</summary>
    public void destory()
    {
        EngineObject.Destroy(_blendShapeShader);
        if (!_useGpu) return;
        _blendShapeVerticesArray?.Dispose();
        _blendShapeNormalsArray?.Dispose();
        _blendShapeIndexsArray?.Dispose();
        _gpuVertexBuffer?.Dispose();
        _verticesBuffer?.Dispose();
        _tempResultVerticesBuffer?.Dispose();
        _normalsBuffer?.Dispose();
        _tempResultNormalsBuffer?.Dispose();
    }

    private static float Finite(float weight) => float.IsFinite(weight) ? weight : 0f;
}
