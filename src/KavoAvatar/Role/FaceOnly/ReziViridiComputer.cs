using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Places the face-only avatar over the user's face: moves the model's root bone so that nine vertices of the
/// face mesh lie on the role camera's rays through the matching face points of a face record.</summary>
/// <remarks>
/// Sits on the node of the face's skinned mesh, two levels below the role node that owns the camera. Prepares its data
/// when it first becomes active (the face-only role prepares it at initialisation, so that a model that does not fit is
/// refused there); without a renderer, a root bone or a camera placement does nothing. No allocation per face record.
/// Main thread only.
/// </remarks>
public sealed partial class ReziViridiComputer : Behaviour
{
    public const string TAG = "ReziViridiComputer";

    /// <summary>The vertices of the face mesh that are placed, in pair order.</summary>
    private static readonly int[] AvatarIndexs = [4435, 1694, 5232, 78, 63, 60, 5443, 3892, 3916];

    /// <summary>The face points paired with <see cref="AvatarIndexs"/>, in the same order.</summary>
    private static readonly int[] LandmarkIndexs = [79, 109, 127, 128, 129, 130, 144, 139, 140];

    private SkinnedMeshRenderer? meshRenderer;
    private Node? mRootBone;
    private Node?[] mSkinBones = [];
    private Matrix4x4[] mSkinBindPoses = [];
    private Camera? mCamera;
    private int[]? mAvatarIndexs;
    private int[]? mLandmarkIndexs;
    private int[][] mIsolatedBonesList = [];
    private float[][] mIsolatedBonesWeightsList = [];
    private Vector3[]? mCurrentVertexs;

    // Per record: the ray direction through each face point, shared by the eight pairs the point is in.
    private readonly Vector3[] _rayDirections = new Vector3[AvatarIndexs.Length];

    /// <summary>The mesh vertex indices that are placed.</summary>
    public static ReadOnlySpan<int> AvatarVertexIndices => AvatarIndexs;

    /// <summary>The face point indices paired with <see cref="AvatarVertexIndices"/>.</summary>
    public static ReadOnlySpan<int> FacePointIndices => LandmarkIndexs;

    /// <summary>True once the data of the face mesh are prepared.</summary>
    public bool isPrepared => mCurrentVertexs is not null;

    /// <summary>The node moved to place the avatar: the face renderer's root bone.</summary>
    public Node? rootBone => mRootBone;

    /// <summary>The camera rays are cast from: the role's camera; none until the role has one.</summary>
    public Camera? placementCamera => mCamera is { IsAlive: true } ? mCamera : null;

    /// <summary>World positions of the nine vertices in the pose of the last placement.</summary>
    public ReadOnlySpan<Vector3> currentVertexs => mCurrentVertexs;

    protected override void Start()
    {
        try
        {
            prepare();
        }
        catch (InvalidOperationException e)
        {
            KLog.e(TAG, e.Message);
        }
        if (isPrepared) findCameraIfGone();
    }

    /// <summary>Reads the face mesh once: renderer, root bone, bones, bind poses, the index tables and each placed vertex's
    /// bones and weights.</summary>
    /// <exception cref="InvalidOperationException">The face mesh lacks a placed vertex, or its vertices have no bone weights.</exception>
    public void prepare()
    {
        if (isPrepared) return;
        meshRenderer = GetComponent<SkinnedMeshRenderer>();
        if (meshRenderer?.SharedMesh is not { IsAlive: true } mesh)
        {
            KLog.w(TAG, "no skinned face mesh on node " + Node.Name + ": face records will not place the avatar");
            return;
        }
        int highest = AvatarIndexs.Max();
        if (mesh.VertexCount <= highest)
            throw new InvalidOperationException("the face mesh \"" + mesh.Name + "\" of node " + Node.Name + " has " + mesh.VertexCount
                + " vertices, too few for placement vertex " + highest);
        if (!mesh.HasBoneWeights)
            throw new InvalidOperationException("the face mesh \"" + mesh.Name + "\" of node " + Node.Name + " has no bone weights to place its vertices by");
        mRootBone = meshRenderer.RootBone;
        mSkinBones = meshRenderer.Bones;
        mSkinBindPoses = mesh.BindPoses;
        findCameraIfGone();
        mAvatarIndexs = (int[])AvatarIndexs.Clone();
        mLandmarkIndexs = (int[])LandmarkIndexs.Clone();
        (mIsolatedBonesList, mIsolatedBonesWeightsList) = vertexWeights(mesh, mAvatarIndexs);
        mCurrentVertexs = new Vector3[mAvatarIndexs.Length];
    }

    /// <summary>Moves the root bone so that the placed vertices line up with the record's face points (the mean of the
    /// 36 pair triangulations); pairs without a finite result are logged and left out.</summary>
    public void UpdateFacePosition(in KavoFaceExpression expression)
    {
        if (mAvatarIndexs is null || mLandmarkIndexs is null || mCurrentVertexs is null) return;
        for (int t = 0; t < mCurrentVertexs.Length; t++) mCurrentVertexs[t] = countCurrentPoint(t);
        if (meshRenderer is not { IsAlive: true } || mRootBone is not { IsAlive: true } root) return;
        if (findCameraIfGone() is not { } camera) return;

        for (int t = 0; t < mLandmarkIndexs.Length; t++) _rayDirections[t] = rayDirection(getScreenPoint(expression, mLandmarkIndexs[t]));
        var cameraPosition = camera.Node.Position;
        var rootPosition = root.Position;
        var sum = Vector3.Zero;
        int counted = 0;
        for (int a = 0; a < mLandmarkIndexs.Length; a++)
        {
            for (int b = a + 1; b < mLandmarkIndexs.Length; b++)
            {
                var position = triangulate(_rayDirections[a], mCurrentVertexs[a], _rayDirections[b], mCurrentVertexs[b], cameraPosition, rootPosition);
                if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
                {
                    KLog.d(TAG, "new position, value have nan");
                    continue;
                }
                sum += position;
                counted++;
            }
        }
        if (counted > 0) root.Position = sum / counted;
    }

    /// <summary>World position of placed vertex <paramref name="targetIndex"/> in the current pose: its rest position
    /// skinned by its bones (blend shapes left out).</summary>
    public Vector3 countCurrentPoint(int targetIndex)
    {
        if (mAvatarIndexs is null || meshRenderer?.SharedMesh is not { IsAlive: true } mesh) return Vector3.Zero;
        var vertices = mesh.VertexSpan;
        int vertex = mAvatarIndexs[targetIndex];
        if ((uint)vertex >= (uint)vertices.Length) return Vector3.Zero;
        var rest = vertices[vertex];
        var bones = mIsolatedBonesList[targetIndex];
        var weights = mIsolatedBonesWeightsList[targetIndex];
        var skinned = Vector3.Zero;
        for (int i = 0; i < bones.Length; i++)
        {
            int bone = bones[i];
            if ((uint)bone >= (uint)mSkinBones.Length || (uint)bone >= (uint)mSkinBindPoses.Length || mSkinBones[bone] is not { } node) continue;
            skinned += weights[i] * Vector3.Transform(rest, mSkinBindPoses[bone] * node.LocalToWorldMatrix);
        }
        return skinned;
    }

    /// <summary>The root-bone position that puts the avatar's point <paramref name="a3d"/> on the ray through
    /// <paramref name="aInScreen"/>, at 1/1.2 of the distance the pair triangulates and 0.02 lower.</summary>
    /// <returns>A vector with non-finite components where the pair cannot be triangulated, or without a camera or root bone.</returns>
    public Vector3 countAvatarPosition(Vector2 aInScreen, Vector3 a3d, Vector2 bInScreen, Vector3 b3d)
    {
        if (mCamera is not { IsAlive: true } camera || mRootBone is not { IsAlive: true } root) return new Vector3(float.NaN);
        return triangulate(rayDirection(aInScreen), a3d, rayDirection(bInScreen), b3d, camera.Node.Position, root.Position);
    }

    // The role builds its camera after the model, and builds a new one for another framing.
    private Camera? findCameraIfGone()
    {
        if (mCamera is not { IsAlive: true }) mCamera = Node.Parent?.Parent?.GetComponentInChildren<Camera>();
        return mCamera;
    }

    private static (int[][] Bones, float[][] Weights) vertexWeights(Mesh mesh, int[] vertices)
    {
        var counts = mesh.BonesPerVertex;
        var all = mesh.AllBoneWeights;
        var bones = new int[vertices.Length][];
        var weights = new float[vertices.Length][];
        for (int t = 0; t < vertices.Length; t++)
        {
            int start = 0;
            for (int v = 0; v < vertices[t]; v++) start += counts[v];
            int count = counts[vertices[t]];
            bones[t] = new int[count];
            weights[t] = new float[count];
            for (int i = 0; i < count; i++) (bones[t][i], weights[t][i]) = (all[start + i].BoneIndex, all[start + i].Weight);
        }
        return (bones, weights);
    }
}
