using System.Numerics;

namespace Kavo.Engine;

public sealed partial class SkinnedMeshRenderer
{
    private BlendShapeApplier? _applier;
    private int _appliedWeightsVersion = -1;
    private bool _deformed;
    private Matrix4x4[] _palette = [];

    internal override Mesh? DrawnMesh => _sharedMesh;

    /// <summary>The blend-shaped stream 0 of this renderer; none while every weight is 0.</summary>
    public DeformedVertices? DeformedVertices => _deformed ? _applier?.Output : null;

    internal override Renderer? SharedVertexSource(Mesh mesh) =>
        VertexSource is { IsAlive: true, VertexSource: null } source && source != this
        && source.DrawnMesh is { IsAlive: true } theirs && theirs.VertexCount == mesh.VertexCount ? source : null;

    internal override RendererDrawData Prepare(Mesh mesh)
    {
        UpdateBlendShapes(mesh);
        var world = Node.LocalToWorldMatrix;
        return new RendererDrawData(mesh, world, UpdatePalette(mesh, world), DeformedVertices);
    }

    /// <summary>True when the weights or the mesh changed since the blend shapes were last applied.</summary>
    /// <remarks>Main thread; afterwards <see cref="ApplyBlendShapes"/> touches only this renderer's own state.</remarks>
    internal bool BlendShapesStale
    {
        get
        {
            if (_sharedMesh is not { IsAlive: true, BlendShapeCount: > 0 } mesh) return false;
            FitWeights();
            return _applier is null || _applier.MeshVersion != mesh.Version || _appliedWeightsVersion != WeightsVersion;
        }
    }

    /// <summary>Applies the current weights to this renderer's copy of stream 0; safe beside other renderers doing the same.</summary>
    internal void ApplyBlendShapes()
    {
        if (_sharedMesh is { } mesh) UpdateBlendShapes(mesh);
    }

    /// <summary>Re-applies the weights on the CPU when they or the mesh changed since the last frame.</summary>
    private void UpdateBlendShapes(Mesh mesh)
    {
        if (mesh.BlendShapeCount == 0)
        {
            _applier = null;
            _deformed = false;
            return;
        }
        bool rebuilt = false;
        if (_applier is null || _applier.MeshVersion != mesh.Version)
        {
            _applier = new BlendShapeApplier(mesh);
            rebuilt = true;
        }
        var weights = BlendShapeWeights;
        if (!rebuilt && _appliedWeightsVersion == WeightsVersion) return;
        _appliedWeightsVersion = WeightsVersion;
        _deformed = _applier.Apply(weights);
    }

    /// <summary>World-space skinning matrices (bind pose, then bone), or none when the mesh is not skinned.</summary>
    private Matrix4x4[]? UpdatePalette(Mesh mesh, Matrix4x4 rendererWorld)
    {
        var bindPoses = mesh.BindPoseSpan;
        if (!mesh.HasBoneWeights || bindPoses.Length == 0 || _bones.Length == 0) return null;
        if (_palette.Length != bindPoses.Length) _palette = new Matrix4x4[bindPoses.Length];
        for (int i = 0; i < bindPoses.Length; i++)
        {
            var bone = i < _bones.Length ? _bones[i] : null;
            // A missing bone leaves its vertices at rest relative to the renderer.
            _palette[i] = bone is { IsAlive: true } ? bindPoses[i] * bone.LocalToWorldMatrix : rendererWorld;
        }
        return _palette;
    }

    /// <summary>Writes the current pose and blend-shape weights into <paramref name="target"/> on the CPU.</summary>
    /// <remarks>
    /// Every bone influence counts (the GPU uses the four largest). Positions, normals and tangents are in the
    /// renderer node's local space; UVs, colours and sub-meshes are copied; the target has no skin and no blend shapes.
    /// </remarks>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mesh = _sharedMesh;
        target.Clear();
        if (mesh is null || !mesh.IsAlive) return;

        int count = mesh.VertexCount;
        var stream = new float[count * MeshLayout.Stream0Floats];
        var applier = new BlendShapeApplier(mesh);
        if (applier.Apply(BlendShapeWeights)) applier.Output.Stream0.CopyTo(stream, 0);
        else MeshLayout.WriteStream0(mesh, stream);

        var rendererWorld = Node.LocalToWorldMatrix;
        var toLocal = Node.WorldToLocalMatrix;
        var palette = UpdatePalette(mesh, rendererWorld);
        var counts = mesh.BonesPerVertex;
        var weights = mesh.AllBoneWeights;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var tangents = new Vector4[count];
        int start = 0;
        for (int v = 0; v < count; v++)
        {
            var s = stream.AsSpan(v * MeshLayout.Stream0Floats, MeshLayout.Stream0Floats);
            var p = new Vector3(s[0], s[1], s[2]);
            var n = new Vector3(s[3], s[4], s[5]);
            var t = new Vector3(s[6], s[7], s[8]);
            Vector3 wp, wn, wt;
            if (palette is null)
            {
                wp = Vector3.Transform(p, rendererWorld);
                wn = Vector3.TransformNormal(n, rendererWorld);
                wt = Vector3.TransformNormal(t, rendererWorld);
            }
            else
            {
                wp = wn = wt = Vector3.Zero;
                float sum = 0f;
                for (int k = 0; k < counts[v]; k++)
                {
                    var influence = weights[start + k];
                    if ((uint)influence.BoneIndex >= (uint)palette.Length) continue;
                    var m = palette[influence.BoneIndex];
                    wp += Vector3.Transform(p, m) * influence.Weight;
                    wn += Vector3.TransformNormal(n, m) * influence.Weight;
                    wt += Vector3.TransformNormal(t, m) * influence.Weight;
                    sum += influence.Weight;
                }
                if (sum > 0f)
                {
                    wp /= sum;
                }
                else
                {
                    wp = Vector3.Transform(p, rendererWorld);
                    wn = Vector3.TransformNormal(n, rendererWorld);
                    wt = Vector3.TransformNormal(t, rendererWorld);
                }
                start += counts[v];
            }
            positions[v] = Vector3.Transform(wp, toLocal);
            normals[v] = Vec3.SafeNormalize(Vector3.TransformNormal(wn, toLocal));
            tangents[v] = new Vector4(Vec3.SafeNormalize(Vector3.TransformNormal(wt, toLocal)), s[9]);
        }

        target.Vertices = positions;
        if (mesh.NormalSpan.Length == count) target.Normals = normals;
        if (mesh.TangentSpan.Length == count) target.Tangents = tangents;
        if (mesh.UVSpan.Length == count) target.UV = mesh.UV;
        if (mesh.ColorSpan.Length == count) target.Colors = mesh.Colors;
        target.SetSubMeshCount(mesh.SubMeshCount);
        for (int i = 0; i < mesh.SubMeshCount; i++) target.SetTriangles(mesh.GetTriangles(i), i);
    }

    protected override void OnDestroyed()
    {
        _applier = null;
        base.OnDestroyed();
    }
}
