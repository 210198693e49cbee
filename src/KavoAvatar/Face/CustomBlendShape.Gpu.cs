using System.Numerics;
using System.Runtime.InteropServices;
using Kavo.Engine;

namespace KavoAvatar;

public sealed partial class CustomBlendShape
{
    private const int KernelAdd = 0, KernelAddFast = 1, KernelReset = 2, KernelWriteBack = 3;
    private const int ThreadGroupSize = 64;

    private readonly int[] _indexsLength;
    private GraphicsBuffer? _verticesBuffer;
    private GraphicsBuffer? _tempResultVerticesBuffer;
    private GraphicsBuffer? _normalsBuffer;
    private GraphicsBuffer? _tempResultNormalsBuffer;
    private GraphicsBuffer? _blendShapeVerticesArray;
    private GraphicsBuffer? _blendShapeNormalsArray;
    private GraphicsBuffer? _blendShapeIndexsArray;
    private GraphicsBuffer? _gpuVertexBuffer;
    private int _gpuVertexStrde;
    private int _gpuVertexOffset;
    private int _vertexCount;

    // What the mesh's vertex buffer holds: the rest pose (as uploaded, or after an all-zero frame) or a deformation
    // written for one mesh version and graphics level. A re-upload of the mesh brings the rest pose back.
    private bool _restPoseInBuffer = true;
    private int _writtenMeshVersion;
    private GraphicLevel _writtenLevel;

    /// <summary>Number of packed vertices that blend shape <paramref name="blendIndex"/> contributes on the GPU path.</summary>
    public int packedVertexCount(int blendIndex) => _indexsLength[blendIndex];

    /// <summary>True when the deformation written last is gone from the vertex buffer (the mesh was uploaded again) or
    /// was made for another graphics level, so the same weights must be applied again.</summary>
    public bool needsReapply(GraphicLevel level) =>
        _useGpu && !_restPoseInBuffer && (_originMesh.Version != _writtenMeshVersion || level != _writtenLevel);

    /// <summary>Adds the packed deltas of every blend shape weighted at least 0.005 to the rest pose, in the mesh's vertex buffer.</summary>
    /// <remarks>A frame with nothing to add while the buffer holds the rest pose dispatches nothing.</remarks>
    public void updateCustomBlendShapeByGPU(float[] weights)
    {
        if (!_useGpu) return;
        int count = Math.Min(weights.Length, _blendShapeCount);
        bool any = false;
        for (int s = 0; s < count && !any; s++) any = _indexsLength[s] > 0 && Finite(weights[s]) >= MIN_GPU_WEIGHT;
        if (!any && _restPoseInBuffer) return;

        var shader = _blendShapeShader!;
        shader.Dispatch(KernelReset, _vertexCount / ThreadGroupSize + 1, 1, 1);
        int offset = 0;
        for (int s = 0; s < _blendShapeCount; s++)
        {
            int n = _indexsLength[s];
            float weight = s < count ? Finite(weights[s]) : 0f;
            if (n > 0 && weight >= MIN_GPU_WEIGHT)
            {
                shader.SetFloat("weight", weight);
                shader.SetInt("blendShapeIndex", s);
                shader.SetInt("vertexIndexLength", n);
                shader.SetInt("offset", offset);
                shader.Dispatch(checkKernalIndex(s), n / ThreadGroupSize + 1, 1, 1);
            }
            // The start of the next shape's packed range, whether this one was dispatched or not.
            offset += n;
        }
        shader.Dispatch(KernelWriteBack, _vertexCount / ThreadGroupSize + 1, 1, 1);
        _restPoseInBuffer = !any;
        _writtenMeshVersion = _originMesh.Version;
        _writtenLevel = GraphicLevelManager.getInstance().getLevel();
    }

    private bool prepareGpuData(ComputeShader shader)
    {
        if (shader.Kernels.Count <= KernelWriteBack)
        {
            KLog.w(TAG, "compute shader " + shader.Name + " has " + shader.Kernels.Count + " kernels, the blend-shape pass needs 4; mesh "
                + _originMesh.Name + " is deformed on the CPU");
            return false;
        }
        var mesh = _originMesh;
        _vertexCount = mesh.VertexCount;
        if (_vertexCount == 0) return false;
        _gpuVertexBuffer = mesh.GetVertexBuffer(0);
        _gpuVertexStrde = mesh.GetVertexBufferStride(0);
        _gpuVertexOffset = mesh.GetVertexAttributeOffset(VertexAttribute.Position);

        var positions = mesh.VertexSpan;
        var normals = RestNormals(mesh);
        _verticesBuffer = Vector3Buffer(positions);
        _tempResultVerticesBuffer = Vector3Buffer(positions);
        _normalsBuffer = Vector3Buffer(normals);
        _tempResultNormalsBuffer = Vector3Buffer(normals);
        for (int k = 0; k <= KernelWriteBack; k++)
        {
            shader.SetBuffer(k, "vertices", _verticesBuffer);
            shader.SetBuffer(k, "tempResultVertices", _tempResultVerticesBuffer);
            shader.SetBuffer(k, "normals", _normalsBuffer);
            shader.SetBuffer(k, "tempResultNormals", _tempResultNormalsBuffer);
            shader.SetBuffer(k, "resultVertices", _gpuVertexBuffer);
            shader.SetBuffer(k, "resultNormals", _gpuVertexBuffer);
        }
        shader.SetInt("vertexCount", _vertexCount);

        var packed = PackDeltas(mesh);
        if (packed.Indices.Count == 0) return true;
        _blendShapeIndexsArray = new GraphicsBuffer(GraphicsBufferTarget.Structured, packed.Indices.Count, sizeof(int));
        _blendShapeIndexsArray.SetData<int>(CollectionsMarshal.AsSpan(packed.Indices));
        _blendShapeVerticesArray = Vector3Buffer(CollectionsMarshal.AsSpan(packed.Positions));
        _blendShapeNormalsArray = Vector3Buffer(CollectionsMarshal.AsSpan(packed.Normals));
        for (int k = 0; k <= KernelWriteBack; k++)
        {
            shader.SetBuffer(k, "vertexIndexs", _blendShapeIndexsArray);
            shader.SetBuffer(k, "blendShapeVertices", _blendShapeVerticesArray);
            shader.SetBuffer(k, "blendShapeNormals", _blendShapeNormalsArray);
        }
        shader.SetInt("vertexStride", _gpuVertexStrde / 4);
        return true;
    }

    /// <summary>Per blend shape, in order: the vertices its first frame moves by more than <see cref="DIFF"/> in some
    /// component, with their position and normal deltas. Later frames and tangent deltas take no part.</summary>
    private (List<int> Indices, List<Vector3> Positions, List<Vector3> Normals) PackDeltas(Mesh mesh)
    {
        var indices = new List<int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int s = 0; s < _blendShapeCount; s++)
        {
            if (mesh.GetBlendShapeFrameCount(s) == 0) continue;
            var frame = mesh.GetBlendShapeFrame(s, 0);
            var dv = frame.Vertices;
            var dn = frame.Normals;
            int before = indices.Count;
            for (int i = 0; i < dv.Length; i++)
            {
                var d = dv[i];
                if (MathF.Abs(d.X) <= DIFF && MathF.Abs(d.Y) <= DIFF && MathF.Abs(d.Z) <= DIFF) continue;
                indices.Add(i);
                positions.Add(d);
                normals.Add(i < dn.Length ? dn[i] : Vector3.Zero);
            }
            _indexsLength[s] = indices.Count - before;
        }
        return (indices, positions, normals);
    }

    // The normals the mesh's vertex stream holds: its own, or up for a mesh without normals.
    private static Vector3[] RestNormals(Mesh mesh)
    {
        var normals = mesh.NormalSpan;
        if (normals.Length == mesh.VertexCount) return normals.ToArray();
        var up = new Vector3[mesh.VertexCount];
        Array.Fill(up, Vector3.UnitY);
        return up;
    }

    private static GraphicsBuffer Vector3Buffer(ReadOnlySpan<Vector3> data)
    {
        var buffer = new GraphicsBuffer(GraphicsBufferTarget.Structured, data.Length, 12);
        buffer.SetData(data);
        return buffer;
    }
}
